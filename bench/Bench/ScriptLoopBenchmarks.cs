using BenchmarkDotNet.Attributes;
using Microsoft.CodeAnalysis.CSharp.Scripting;
using Microsoft.CodeAnalysis.Scripting;
using Zorvex;

namespace SunnyParcels.Bench;

/// <summary>
/// Statement scripts (a loop of 100 turns with locals, assignments, compound assignments and increments) run again
/// once compiled, against peers that run the same loop: DynamicExpresso, which has no statements, gets the loop as
/// a lambda over a range (a compiled expression tree, one delegate call per turn), and the compiler's scripting API
/// gives a compiled delegate of the very loop in C# (called directly, without the script's task), the compiled
/// code's reference. The scripting API's own steady run (task included) is in <see cref="ScriptBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
public class ScriptLoopBenchmarks
{
    public enum Case { Sum, Blend }

    [Params(Case.Sum, Case.Blend)]
    public Case Which { get; set; }

    private static (string ours, string expresso, string roslyn) Texts(Case c) => c switch
    {
        Case.Sum => ("long s = 0; for (int i = 0; i < 100; i++) s += i * x; $result = s;",
            "Enumerable.Range(0, 100).Sum(i => i * x)",
            "long s = 0; for (int i = 0; i < 100; i++) s += i * x; return s;"),
        Case.Blend => ("double a = 1; int k = 0; while (k < 100) { a = a * 0.5 + k; k += 1; } $result = a;",
            "Enumerable.Range(0, 100).Aggregate(1.0, (a, k) => a * 0.5 + k)",
            "double a = 1; int k = 0; while (k < 100) { a = a * 0.5 + k; k += 1; } return a;"),
        _ => throw new ArgumentOutOfRangeException(nameof(c)),
    };

    private Zorvex.Script _ours = null!;
    private ScriptContext _context = null!;
    private DynamicExpresso.Lambda _expresso = null!;
    private Func<long, object> _expressoDelegate = null!;
    private Func<long, object> _roslyn = null!;

    [GlobalSetup]
    public void Setup()
    {
        var (ours, expresso, roslyn) = Texts(Which);
        _context = new ScriptContext();
        _context.Context.DeclareVariable(new LocalVariable("x", typeof(long), 7L));
        _ours = new Zorvex.Script(ours);
        _expresso = new DynamicExpresso.Interpreter(DynamicExpresso.InterpreterOptions.Default | DynamicExpresso.InterpreterOptions.LambdaExpressions)
            .SetVariable("x", 7L).Reference(typeof(Enumerable)).Parse(expresso);
        _expressoDelegate = new DynamicExpresso.Interpreter(DynamicExpresso.InterpreterOptions.Default | DynamicExpresso.InterpreterOptions.LambdaExpressions)
            .Reference(typeof(Enumerable)).ParseAsDelegate<Func<long, object>>(expresso, "x");
        _roslyn = CSharpScript.EvaluateAsync<Func<long, object>>("(System.Func<long, object>)(x => { " + roslyn + " })", ScriptOptions.Default)
            .GetAwaiter().GetResult();
        _ours.Run(_context);
        object? a = _context.Context.GetVariable("$result")?.currentValue, b = _expresso.Invoke(), c = _roslyn(7), e = _expressoDelegate(7);
        if (!Equals(Convert.ToDouble(a), Convert.ToDouble(b)) || !Equals(Convert.ToDouble(a), Convert.ToDouble(c))
            || !Equals(Convert.ToDouble(a), Convert.ToDouble(e)))
            throw new InvalidOperationException($"The peers disagree: {a}, {b}, {c}, {e}");
    }

    [Benchmark(Baseline = true)]
    public object? Ours_Steady() => _ours.Run(_context);

    [Benchmark]
    public object? DynamicExpresso_Steady() => _expresso.Invoke();

    [Benchmark]
    public object? DynamicExpressoDelegate_Steady() => _expressoDelegate(7);

    [Benchmark]
    public object? RoslynDelegate_Steady() => _roslyn(7);
}
