using Antlr4.Runtime;
using Antlr4.Runtime.Atn;
using Antlr4.Runtime.Dfa;

namespace Zorvex.Grammar;

/// <summary>
/// The runtime's adaptive prediction, with one change to what happens when no alternative
/// fits: if some alternatives still fitted the tokens before the bad one, the first of them
/// is taken and the error is reported where that alternative meets the bad token, deeper in
/// the tree. So in "x = 1.5#3;" the assignment is chosen (the lambda "x =>" fitted as far as
/// "=" too) and only the number becomes an error node, instead of the whole statement.
/// </summary>
internal sealed class ScriptPredictionSimulator(Parser parser, ATN atn, DFA[] decisionToDfa, PredictionContextCache sharedContextCache)
    : ParserATNSimulator(parser, atn, decisionToDfa, sharedContextCache)
{
    /// <summary>
    /// Whether a dead end takes the first alternative that still fitted (the default). Off, the
    /// dead end is reported as usual; a first, bail-out parse wants that.
    /// </summary>
    public bool ChoosesOnDeadEnd { get; set; } = true;

    public override int AdaptivePredict(ITokenStream input, int decision, ParserRuleContext outerContext)
    {
        try
        {
            return base.AdaptivePredict(input, decision, outerContext);
        }
        catch (NoViableAltException e) when (ChoosesOnDeadEnd && e.OffendingToken.TokenIndex > e.StartToken.TokenIndex && e.DeadEndConfigs is not null)
        {
            var first = int.MaxValue;
            foreach (var config in e.DeadEndConfigs.configs)
            {
                first = Math.Min(first, config.alt);
            }

            if (first == int.MaxValue)
            {
                throw;
            }

            return first;
        }
    }
}
