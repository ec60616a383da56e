using Antlr4.Runtime;

namespace Zorvex.Grammar;

/// <summary>Builds the display-name table of a vocabulary, as error messages show token types.</summary>
internal static class TokenNameTable
{
    /// <summary>One name per token type from 0 to count - 1: the literal name, else the
    /// symbolic name, else "&lt;INVALID&gt;".</summary>
    public static string[] Generate(IVocabulary vocabulary, int count)
    {
        var names = new string[count];
        for (var type = 0; type < count; type++)
        {
            names[type] = vocabulary.GetLiteralName(type) ?? vocabulary.GetSymbolicName(type) ?? "<INVALID>";
        }

        return names;
    }
}
