using System.IO;
using Antlr4.Runtime;
using Zorvex.Grammar;

namespace SunnyParcels.Game;

/// <summary>
/// Whether a piece of text is exactly one expression of the script language: it lexes and parses without error as
/// an expression, and nothing follows it. Remote tuning values are pasted into script code, so a value such as
/// "1; GC.DogBarnMultiplier = 9" must be refused before it can become a second statement.
/// </summary>
public static class ScriptExpressionCheck
{
    [ScriptReachable]
    public static bool IsOneExpression(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            var errors = new ErrorCounter();
            var lexer = new CSharpLexer(new AntlrInputStream(text));
            lexer.RemoveErrorListeners();
            lexer.AddErrorListener(errors);
            var tokens = new CommonTokenStream(lexer);
            // Deep nesting would overflow the parser's stack on this thread; such a value is no tuning value anyway.
            if (ScriptNestingGuard.Check(tokens, out int depth) != null || depth > ScriptNestingGuard.CallerStackDepth) return false;
            var parser = new CSharpParser(tokens);
            parser.RemoveErrorListeners();
            parser.AddErrorListener(errors);
            ScriptParsing.Parse(parser, static p => p.expression());
            return errors.Count == 0 && parser.CurrentToken.Type == TokenConstants.EOF;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private sealed class ErrorCounter : IAntlrErrorListener<int>, IAntlrErrorListener<IToken>
    {
        public int Count { get; private set; }

        public void SyntaxError(TextWriter output, IRecognizer recognizer, int offendingSymbol, int line, int charPositionInLine, string msg, RecognitionException e) => Count++;

        public void SyntaxError(TextWriter output, IRecognizer recognizer, IToken offendingSymbol, int line, int charPositionInLine, string msg, RecognitionException e) => Count++;
    }
}
