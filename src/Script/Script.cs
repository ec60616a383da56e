using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using SunnyParcels.Engine;
using Zorvex.Grammar;
using Zorvex.Interpreter;

namespace Zorvex;

/// <summary>
/// One script: compiled once into a syntax tree, then run any number of times against a context
/// (the global one when none is given).
/// </summary>
public class Script
{
    [Flags]
    public enum CompileOptions
    {
        Default = 0,
        DebugCompile = 1,
        Verbose = 2,
        LastMinute = 4,
        Expression = 8,
        Assignment = 16,
    }

    private string? _sourceCode;
    private readonly CompileOptions _options;
    private ASTNode? _rootNode;
    // The tree's height and straight-line steps, charged to the evaluation guard at every run.
    private int _height;
    private int _steps;

    public Script(string script, CompileOptions options = CompileOptions.Default)
    {
        _sourceCode = script;
        _options = options;
        if ((options & CompileOptions.LastMinute) == 0) Compile();
    }

    /// <summary>Whether the script has a syntax tree to run.</summary>
    public bool IsCompiled => _rootNode != null;

    /// <summary>The root of the syntax tree, null until compiled.</summary>
    public ASTNode? RootNode => _rootNode;

    /// <summary>
    /// The stack of the thread that parses a script nesting deeper than the caller's stack is sure to take
    /// (<see cref="ScriptNestingGuard.CallerStackDepth"/>). It is reserved, not committed: only what the parse
    /// touches is used.
    /// </summary>
    internal const int ParsingStackBytes = 256 * 1024 * 1024;

    /// <summary>
    /// Parses the script and builds its syntax tree. Nesting the caller's stack may not take is parsed on a thread
    /// of its own with a large stack; nesting past <see cref="ScriptNestingGuard.MaxDepth"/> and a tree taller than
    /// evaluation may nest are refused with a <see cref="ScriptException"/> (a <see cref="ScriptDepthException"/>
    /// for the tree), before anything walks them recursively.
    /// </summary>
    public void Compile()
    {
        if (_rootNode != null || _sourceCode == null) return;
        if (string.IsNullOrWhiteSpace(_sourceCode))
        {
            _sourceCode = null;
            return;
        }

        CommonTokenStream tokens;
        int depth;
        try
        {
            var lexer = new CSharpLexer(new AntlrInputStream(_sourceCode));
            lexer.RemoveErrorListeners();
            lexer.AddErrorListener(SyntaxErrorLog.Instance);
            tokens = new CommonTokenStream(lexer);
            // Deep nesting would overflow the parser's stack: refuse it before parsing.
            string? tooDeep = ScriptNestingGuard.Check(tokens, out depth);
            if (tooDeep != null) throw new ScriptException(tooDeep);
        }
        catch (Exception e)
        {
            throw new ScriptException("Failed Parsing script", e);
        }

        ASTNode? root = depth <= ScriptNestingGuard.CallerStackDepth ? Build(tokens) : BuildOnParsingThread(tokens);
        // Every later walk of the tree (measuring, compiling, evaluating) may recurse: a tree taller than evaluation
        // may nest is refused here, measured without recursion.
        int height = TreeShape.Height(root);
        if (height > EvaluationGuard.MaxDepth)
            throw new ScriptDepthException("Script nests too deep: more than " + EvaluationGuard.MaxDepth + " levels of evaluation");
        _rootNode = root;
        _height = height;
        _steps = TreeShape.Steps(root);
        _sourceCode = null;
    }

    private ASTNode? BuildOnParsingThread(CommonTokenStream tokens)
    {
        ASTNode? root = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                root = Build(tokens);
            }
            catch (Exception e)
            {
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        }, ParsingStackBytes)
        {
            IsBackground = true,
            Name = "Script parsing",
        };
        thread.Start();
        thread.Join();
        failure?.Throw();
        return root;
    }

    private ASTNode? Build(CommonTokenStream tokens)
    {
        ParserRuleContext tree;
        try
        {
            var parser = new CSharpParser(tokens);
            parser.RemoveErrorListeners();
            parser.AddErrorListener(SyntaxErrorLog.Instance);
            if ((_options & CompileOptions.Expression) != 0) tree = ScriptParsing.Parse(parser, static p => p.expression());
            else if ((_options & CompileOptions.Assignment) != 0) tree = ScriptParsing.Parse(parser, static p => p.assignment());
            else tree = ScriptParsing.Parse(parser, static p => p.statement_list());
            foreach (IErrorNode error in BuildAstVisitor.FindChildren<IErrorNode>(tree))
                Log.Warning("Script Syntex error line " + error.Symbol.Line + " " + error.GetText());
        }
        catch (Exception e)
        {
            throw new ScriptException("Failed Parsing script", e);
        }

        if ((_options & CompileOptions.DebugCompile) != 0)
        {
            using var writer = new StringWriter();
            DumpAST(tree, writer, 0);
            Log.Info(writer.ToString());
        }

        try
        {
            return new BuildAstVisitor().Visit(tree);
        }
        catch (Exception e)
        {
            throw new ScriptException("Failed Building Script AST", e);
        }
    }

    /// <summary>
    /// The lexer's and the parser's syntax errors, written to the game's log (where a player's log is read) instead
    /// of the console the generated code would write them to.
    /// </summary>
    private sealed class SyntaxErrorLog : IAntlrErrorListener<int>, IAntlrErrorListener<IToken>
    {
        public static readonly SyntaxErrorLog Instance = new();

        public void SyntaxError(TextWriter output, IRecognizer recognizer, int offendingSymbol, int line, int charPositionInLine,
            string msg, RecognitionException e) => Write(line, charPositionInLine, msg);

        public void SyntaxError(TextWriter output, IRecognizer recognizer, IToken offendingSymbol, int line, int charPositionInLine,
            string msg, RecognitionException e) => Write(line, charPositionInLine, msg);

        private static void Write(int line, int column, string message) =>
            Log.Warning("Script Syntex error line " + line + ":" + column + " " + message);
    }

    /// <summary>Writes the indented parse tree; single-child rules fold into their child unless verbose.</summary>
    public void DumpAST(ParserRuleContext? ctx, TextWriter writer, int indentLevel)
    {
        if (ctx == null) return;
        bool verbose = (_options & CompileOptions.Verbose) != 0;
        bool written = ctx.ChildCount > 1 || verbose;
        if (written) writer.Write(new string(' ', indentLevel) + CSharpParser.ruleNames[ctx.RuleIndex] + "\n");
        int childIndent = ctx.ChildCount > 1 ? indentLevel + 4 : indentLevel;
        for (int i = 0; i < ctx.ChildCount; i++)
        {
            IParseTree child = ctx.GetChild(i);
            if (child is ParserRuleContext rule) DumpAST(rule, writer, childIndent);
            else writer.Write(new string(' ', childIndent) + child.GetText() + "\n");
        }
    }

    /// <summary>
    /// The budget of runs and callbacks that are given none (all zero: unlimited). A host that runs scripts it did not
    /// write sets it, so that also the functions those scripts leave behind (event callbacks, hooks) cannot freeze
    /// the game, fill its memory or its log.
    /// </summary>
    [ScriptHidden]
    public static ScriptBudget DefaultBudget
    {
        get => _defaultBudget;
        set
        {
            _defaultBudget = value;
            _defaultIsLimited = value.IsLimited;
        }
    }

    private static ScriptBudget _defaultBudget;
    private static bool _defaultIsLimited;

    /// <summary>The steps of <see cref="DefaultBudget"/> (0: unlimited).</summary>
    [ScriptHidden]
    public static long DefaultStepBudget
    {
        get => DefaultBudget.Steps;
        set => DefaultBudget = DefaultBudget with { Steps = value };
    }

    /// <summary>
    /// Runs the script (compiling it first when needed) under <see cref="DefaultBudget"/> and returns the value
    /// of its root node (the value of an expression or assignment script; null for a statement list).
    /// </summary>
    public object? Run(ScriptContext? context = null) => _defaultIsLimited ? Run(context, _defaultBudget) : RunWithin(context);

    /// <summary>
    /// Runs the script allowing it at most <paramref name="stepBudget"/> evaluation steps (0 or less: no limit of its
    /// own) and the rest of <see cref="DefaultBudget"/>; beyond that the run fails with a
    /// <see cref="ScriptBudgetException"/>. A run inside another run also stays within what the outer run has left.
    /// </summary>
    public object? Run(ScriptContext? context, long stepBudget) => Run(context, DefaultBudget with { Steps = stepBudget });

    /// <summary>
    /// Runs the script within <paramref name="budget"/>: past its steps, its wall-clock time, the bytes it may
    /// allocate or log, the run fails with a <see cref="ScriptBudgetException"/> (of the subclass of that limit).
    /// The time and the allocations are looked at between steps (loop turns, calls, statements), so a single call
    /// into the framework runs to its end; the sizes of the values script operations make are bounded instead
    /// (<see cref="EvaluationGuard.MaxValueLength"/>). A run inside another run also stays within what the outer run
    /// has left.
    /// </summary>
    public object? Run(ScriptContext? context, ScriptBudget budget)
    {
        if (!budget.IsLimited) return RunWithin(context);
        using (EvaluationGuard.Limit(budget)) return RunWithin(context);
    }

    /// <summary>The run within the budget in force: the compiled method when the script has one, else the node delegates.</summary>
    private object? RunWithin(ScriptContext? context)
    {
        context ??= ScriptContext.GlobalContext;
        if (_rootNode == null)
        {
            Compile();
            if (_rootNode == null) return null;
        }
        ExecutionContext scope = context.Context;
        object? result = null;
        bool cold = true;
        EvaluationGuard.State guard = EvaluationGuard.Enter(_height, _steps);
        try
        {
            HotExpression? hot = _hot;
            if (hot != null)
            {
                try
                {
                    cold = !hot.TryRun(scope, out result);
                    // a variable holds another type, or a name finds something else: compiled again after more runs
                    if (cold) Drop();
                }
                catch (Exception)
                {
                    // not passed on from here: evaluating the expression again through the nodes (it changes nothing)
                    // meets the same failure and reports it as the first tier does
                    cold = true;
                }
            }
            if (cold) result = _rootNode.Evaluate(scope);
        }
        finally
        {
            EvaluationGuard.Exit(guard, _height);
        }
        context.ResetFlowControl();
        ScriptContext.CleanupReferences();
        if (cold && ++_coldRuns >= HotExpression.RunsBefore && _hotTries < MaxHotTries) TierUp(scope);
        return result;
    }

    // The second tier (HotExpression): the expression compiled into one method after enough runs through the node
    // delegates, the runs since the script was compiled or its method dropped, and how often it was compiled.
    private HotExpression? _hot;
    private int _coldRuns;
    private int _hotTries;
    // A script whose variables keep changing type, or whose names keep finding other things, stays in the first tier.
    private const int MaxHotTries = 3;

    /// <summary>Whether the script now runs as one compiled method.</summary>
    internal bool IsHot => _hot != null;

    private void Drop()
    {
        _hot = null;
        _coldRuns = 0;
    }

    private void TierUp(ExecutionContext scope)
    {
        _hotTries++;
        _coldRuns = 0;
        try
        {
            _hot = HotExpression.TryCompile(_rootNode!, scope);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _hot = null;
            _hotTries = MaxHotTries;
        }
    }
}
