using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Antlr4.Runtime.Misc;

namespace Zorvex.Grammar;

/// <summary>
/// Runs one rule of the script parser in two stages. The first uses the cheap prediction that
/// ignores the caller's context (SLL) and gives up at the first error, silently; a script that
/// parses this way has exactly the tree the full prediction would build. Only when it gives up,
/// because the script has an error or needs the full context somewhere, the rule runs again from
/// the same token with the parser's own prediction (full LL), the normal error recovery and the parser's error
/// listeners, so errors are reported and recovered as they always were.
/// </summary>
public static class ScriptParsing
{
    /// <summary>Parses with <paramref name="rule"/> (such as <c>p =&gt; p.statement_list()</c>).</summary>
    public static TContext Parse<TContext>(CSharpParser parser, Func<CSharpParser, TContext> rule)
        where TContext : ParserRuleContext
    {
        ArgumentNullException.ThrowIfNull(parser);
        ArgumentNullException.ThrowIfNull(rule);
        var tokens = parser.TokenStream;
        var start = tokens.Index;
        var listeners = parser.ErrorListeners.ToArray();
        var strategy = parser.ErrorHandler;
        var simulator = parser.Interpreter;
        var mode = simulator.PredictionMode;
        var deadEnds = simulator is ScriptPredictionSimulator script && script.ChoosesOnDeadEnd;
        parser.RemoveErrorListeners();
        parser.ErrorHandler = new BailErrorStrategy();
        simulator.PredictionMode = PredictionMode.SLL;
        SetChoosesOnDeadEnd(simulator, false);
        try
        {
            return rule(parser);
        }
        catch (ParseCanceledException)
        {
            // The second stage below.
        }
        finally
        {
            foreach (var listener in listeners)
            {
                parser.AddErrorListener(listener);
            }

            parser.ErrorHandler = strategy;
            simulator.PredictionMode = mode;
            SetChoosesOnDeadEnd(simulator, deadEnds);
        }

        // Reset rewinds the tokens to the start; a parse that began later goes back to its own first token.
        parser.Reset();
        if (start > 0)
        {
            tokens.Seek(start);
        }

        return rule(parser);
    }

    private static void SetChoosesOnDeadEnd(ParserATNSimulator simulator, bool value)
    {
        if (simulator is ScriptPredictionSimulator script)
        {
            script.ChoosesOnDeadEnd = value;
        }
    }
}
