/*
 * Subscribes to the static log event on construction, so create it before the code whose messages
 * matter. Eval, Exec and Var share one Context, which lets a later call see variables declared
 * earlier. Hold it in a using statement, because Dispose runs EngineSetup.Reset.
 */
using SunnyParcels.Engine;
using Zorvex;

namespace SunnyParcels.Script.Tests;

/// <summary>Runs script texts in a fresh context and records what the library logs.</summary>
internal sealed class ScriptFixture : IDisposable
{
    public readonly ScriptContext Context = new();
    public readonly List<(Log.Level Level, string Text)> Lines = new();

    public ScriptFixture()
    {
        Log.EchoToConsole = false;
        Log.LineWritten += OnLine;
    }

    private void OnLine(Log.Level level, string text) => Lines.Add((level, text));

    public object? Eval(string expression) => new Zorvex.Script(expression, Zorvex.Script.CompileOptions.Expression).Run(Context);

    public object? Exec(string statements) => new Zorvex.Script(statements).Run(Context);

    /// <summary>
    /// Gives null both for an undeclared variable and for one holding null.
    /// </summary>
    public object? Var(string name) => Context.Context.GetVariable(name)?.currentValue;

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == Log.Level.Error).Select(l => l.Text);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == Log.Level.Warning).Select(l => l.Text);

    public void Dispose() => EngineSetup.Reset();
}
