using System.Text;
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using Zorvex.Grammar;

namespace SunnyParcels.Script.Tests;

/// <summary>Runs the script lexer and parser the way the compiler does and renders the results.</summary>
public static class GrammarHarness
{
    public enum Entry { StatementList, Assignment, Expression }

    internal sealed record Parsed(IParseTree Tree, CSharpParser Parser, CommonTokenStream Tokens, List<string> Errors);

    public static List<IToken> Lex(string source, out List<string> errors)
    {
        var lexer = new CSharpLexer(new AntlrInputStream(source));
        var recorder = new RecordingListener();
        lexer.RemoveErrorListeners();
        lexer.AddErrorListener(recorder);
        var tokens = new CommonTokenStream(lexer);
        tokens.Fill();
        errors = recorder.Messages;
        return tokens.GetTokens().Where(t => t.Type != TokenConstants.EOF).ToList();
    }

    /// <summary>Tokens as "TYPE:text" (or "TYPE:text@channel" off the default channel).</summary>
    public static string Describe(IEnumerable<IToken> tokens) => string.Join(" ", tokens.Select(t =>
    {
        var name = CSharpLexer.DefaultVocabulary.GetSymbolicName(t.Type);
        return t.Channel == 0 ? $"{name}:{t.Text}" : $"{name}:{t.Text}@{t.Channel}";
    }));

    /// <param name="singleStage">Parse once with full prediction only, as the compiler did before it
    /// tried the cheap prediction first; the results must not differ.</param>
    internal static Parsed Parse(string source, Entry entry = Entry.StatementList, bool singleStage = false)
    {
        var lexer = new CSharpLexer(new AntlrInputStream(source));
        var tokens = new CommonTokenStream(lexer);
        var parser = new CSharpParser(tokens);
        var recorder = new RecordingListener();
        // The console listener stays attached, as in the game; the recorder only observes.
        parser.AddErrorListener(recorder);
        IParseTree tree = singleStage ? entry switch
        {
            Entry.Expression => parser.expression(),
            Entry.Assignment => parser.assignment(),
            _ => parser.statement_list(),
        }
        : entry switch
        {
            Entry.Expression => ScriptParsing.Parse(parser, static p => p.expression()),
            Entry.Assignment => ScriptParsing.Parse(parser, static p => p.assignment()),
            _ => ScriptParsing.Parse(parser, static p => p.statement_list()),
        };
        return new Parsed(tree, parser, tokens, recorder.Messages);
    }

    /// <summary>
    /// The tree in brackets: a rule node as (name children...), named by its label when its
    /// alternative has one; unlabelled rule nodes with a single child are left out, so
    /// "a + b" shows as (additive_expression (SimpleNameExpression a) + (SimpleNameExpression b)).
    /// Error nodes show as &lt;err:text&gt;.
    /// </summary>
    public static string Shape(IParseTree tree)
    {
        var text = new StringBuilder();
        Write(tree, text);
        return text.ToString();
    }

    private static void Write(IParseTree node, StringBuilder text)
    {
        switch (node)
        {
            case IErrorNode error:
                text.Append("<err:").Append(error.GetText()).Append('>');
                return;
            case ITerminalNode terminal:
                text.Append(terminal.GetText());
                return;
        }

        var rule = (ParserRuleContext)node;
        var label = LabelOf(rule);
        if (label is null && rule.ChildCount == 1)
        {
            Write(rule.GetChild(0), text);
            return;
        }

        text.Append('(').Append(label ?? CSharpParser.ruleNames[rule.RuleIndex]);
        for (var i = 0; i < rule.ChildCount; i++)
        {
            text.Append(' ');
            Write(rule.GetChild(i), text);
        }

        text.Append(')');
    }

    /// <summary>The label of a labelled alternative's node, null for other nodes.</summary>
    public static string? LabelOf(ParserRuleContext rule)
    {
        var kind = rule.GetType();
        var ruleKind = kind.BaseType;
        if (ruleKind is null || ruleKind == typeof(ParserRuleContext))
        {
            return null;
        }

        return kind.Name[..^"Context".Length];
    }

    /// <summary>Error nodes anywhere in the tree, in source order.</summary>
    public static List<IErrorNode> ErrorNodes(IParseTree tree)
    {
        var found = new List<IErrorNode>();
        Collect(tree, found);
        return found;
    }

    private static void Collect(IParseTree node, List<IErrorNode> found)
    {
        if (node is IErrorNode error)
        {
            found.Add(error);
            return;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), found);
        }
    }

    private sealed class RecordingListener : IAntlrErrorListener<int>, IAntlrErrorListener<IToken>
    {
        public List<string> Messages { get; } = [];

        public void SyntaxError(TextWriter output, IRecognizer recognizer, int offendingSymbol, int line, int charPositionInLine, string msg, RecognitionException e)
            => Messages.Add($"{line}:{charPositionInLine} {msg}");

        public void SyntaxError(TextWriter output, IRecognizer recognizer, IToken offendingSymbol, int line, int charPositionInLine, string msg, RecognitionException e)
            => Messages.Add($"{line}:{charPositionInLine} {msg}");
    }
}
