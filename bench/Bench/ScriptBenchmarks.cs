using BenchmarkDotNet.Attributes;
using Microsoft.CodeAnalysis.CSharp.Scripting;
using Microsoft.CodeAnalysis.Scripting;
using Zorvex;

namespace SunnyParcels.Bench;

/// <summary>
/// The same expressions and statements through our interpreter, DynamicExpresso and the compiler's scripting API:
/// the cost of compiling and running once, and the steady cost of one more evaluation of a compiled script.
/// DynamicExpresso's steady run is there twice: its parsed lambda invoked (a dynamic invoke), and the same text
/// compiled into a typed delegate that takes <c>x</c> as its parameter and hands its value back as an object (as
/// ours does), called directly: the compiled code's reference.
/// </summary>
[MemoryDiagnoser]
public class ScriptBenchmarks
{
    public sealed class Globals
    {
        public long x = 7;
    }

    public enum Case { Arithmetic, MathCall, StringConcat, Loop }

    [Params(Case.Arithmetic, Case.MathCall, Case.StringConcat, Case.Loop)]
    public Case Which { get; set; }

    private static (string ours, string expresso, string roslyn) Texts(Case c) => c switch
    {
        Case.Arithmetic => ("x * 3 + (x - 1) / 2", "x * 3 + (x - 1) / 2", "x * 3 + (x - 1) / 2"),
        Case.MathCall => ("Math.Max(x, 3) + Math.Sqrt(16.0)", "Math.Max(x, 3) + Math.Sqrt(16.0)", "System.Math.Max(x, 3) + System.Math.Sqrt(16.0)"),
        Case.StringConcat => ("\"n=\" + x + \";\"", "\"n=\" + x + \";\"", "\"n=\" + x + \";\""),
        // statements: DynamicExpresso evaluates expressions only, so it gets the closed form of the same sum
        Case.Loop => ("long s = 0; for (int i = 0; i < 100; i++) s += i * x; $result = s;",
            "x * 4950",
            "long s = 0; for (int i = 0; i < 100; i++) s += i * x; return s;"),
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    private Zorvex.Script _ours = null!;
    private ScriptContext _context = null!;
    private DynamicExpresso.Lambda _expresso = null!;
    private Func<long, object> _expressoDelegate = null!;
    private ScriptRunner<object> _roslyn = null!;
    private readonly Globals _globals = new();

    private Zorvex.Script MakeOurs(string text) =>
        Which == Case.Loop ? new Zorvex.Script(text) : new Zorvex.Script(text, Zorvex.Script.CompileOptions.Expression);

    private static DynamicExpresso.Interpreter MakeExpresso() =>
        new DynamicExpresso.Interpreter().SetVariable("x", 7L).Reference(typeof(Math));

    [GlobalSetup]
    public void Setup()
    {
        var (ours, expresso, roslyn) = Texts(Which);
        _context = new ScriptContext();
        _context.Context.DeclareVariable(new LocalVariable("x", typeof(long), 7L));
        _ours = MakeOurs(ours);
        _expresso = MakeExpresso().Parse(expresso);
        _expressoDelegate = new DynamicExpresso.Interpreter().Reference(typeof(Math)).ParseAsDelegate<Func<long, object>>(expresso, "x");
        object? a = _ours.Run(_context), b = _expresso.Invoke(), c = _expressoDelegate(7);
        if (Which != Case.Loop && (!Equals(a, b) || !Equals(a, c)))
            throw new InvalidOperationException($"The peers disagree: {a}, {b}, {c}");
        _roslyn = CSharpScript.Create<object>(roslyn, ScriptOptions.Default, typeof(Globals)).CreateDelegate();
    }

    [Benchmark]
    public object? Ours_CompileAndRunOnce() => MakeOurs(Texts(Which).ours).Run(_context);

    [Benchmark]
    public object? DynamicExpresso_CompileAndRunOnce() => MakeExpresso().Eval(Texts(Which).expresso);

    [Benchmark]
    public object? Roslyn_CompileAndRunOnce() =>
        CSharpScript.EvaluateAsync<object>(Texts(Which).roslyn, ScriptOptions.Default, _globals, typeof(Globals)).GetAwaiter().GetResult();

    [Benchmark(Baseline = true)]
    public object? Ours_Steady() => _ours.Run(_context);

    [Benchmark]
    public object? DynamicExpresso_Steady() => _expresso.Invoke();

    [Benchmark]
    public object? DynamicExpressoDelegate_Steady() => _expressoDelegate(7);

    [Benchmark]
    public object? Roslyn_Steady() => _roslyn(_globals).GetAwaiter().GetResult();
}
