namespace Zorvex.Grammar;

public partial class CSharpParser
{
    /// <summary>Display name of every token type the parser knows, indexed by type.</summary>
    public static readonly string[] tokenNames = TokenNameTable.Generate(DefaultVocabulary, _SymbolicNames.Length);

    public string[] TokenNames => tokenNames;
}
