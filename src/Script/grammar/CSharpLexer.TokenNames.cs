namespace Zorvex.Grammar;

public partial class CSharpLexer
{
    /// <summary>Display name of every token type the lexer knows, indexed by type.</summary>
    public static readonly string[] tokenNames = TokenNameTable.Generate(DefaultVocabulary, _SymbolicNames.Length);

    public string[] TokenNames => tokenNames;
}
