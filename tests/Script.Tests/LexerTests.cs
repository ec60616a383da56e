/*
 * Pins how script source is cut into tokens: their names, texts, channels, indexes and positions,
 * and the errors for characters that fit no token. Each test passes source to GrammarHarness.Lex,
 * which returns the tokens and hands back the errors, and the larger tests compare the tokens as
 * one line made by Describe. Hidden tokens stay in the list, because the parser tells adjacent
 * tokens from separated ones by their index.
 */
using Xunit;
using Zorvex.Grammar;

namespace SunnyParcels.Script.Tests;

public class LexerTests
{
    // Tokens off the default channel carry "@channel": 1 white space, 2 comments, 3 directives.
    [Theory]
    // identifiers: "$", "@", "_" start one, "/" continues one
    [InlineData("x/2", "IDENTIFIER:x/2")]
    [InlineData("x / 2", "IDENTIFIER:x WHITESPACES: @1 DIV:/ WHITESPACES: @1 INTEGER_LITERAL:2")]
    [InlineData("2/x", "INTEGER_LITERAL:2 DIV:/ IDENTIFIER:x")]
    [InlineData("@Canvas/Panel/Button", "IDENTIFIER:@Canvas/Panel/Button")]
    [InlineData("$global", "IDENTIFIER:$global")]
    [InlineData("_a", "IDENTIFIER:_a")]
    [InlineData("@if", "IDENTIFIER:@if")]
    [InlineData("@", "IDENTIFIER:@")]
    [InlineData("a$b", "IDENTIFIER:a IDENTIFIER:$b")]
    [InlineData("a//note", "IDENTIFIER:a//note")]
    [InlineData("a/*x*/", "IDENTIFIER:a/ STAR:* IDENTIFIER:x STAR:* DIV:/")]
    [InlineData("\u00E9t\u00E9", "IDENTIFIER:\u00E9t\u00E9")]
    [InlineData("a\u203Fb", "IDENTIFIER:a\u203Fb")]
    // keywords against identifiers
    [InlineData("as ask", "AS:as WHITESPACES: @1 IDENTIFIER:ask")]
    [InlineData("function", "FUNCTION:function")]
    [InlineData("var", "VAR:var")]
    [InlineData("__arglist", "ARGLIST:__arglist")]
    [InlineData("this base class static goto", "IDENTIFIER:this WHITESPACES: @1 IDENTIFIER:base WHITESPACES: @1 IDENTIFIER:class WHITESPACES: @1 IDENTIFIER:static WHITESPACES: @1 IDENTIFIER:goto")]
    [InlineData("params dynamic async yield", "IDENTIFIER:params WHITESPACES: @1 IDENTIFIER:dynamic WHITESPACES: @1 IDENTIFIER:async WHITESPACES: @1 IDENTIFIER:yield")]
    [InlineData("whiles", "IDENTIFIER:whiles")]
    // literals
    [InlineData("1.ToString", "LITERAL_ACCESS:1.ToString")]
    [InlineData("10UL.x", "LITERAL_ACCESS:10UL.x")]
    [InlineData("1.5", "REAL_LITERAL:1.5")]
    [InlineData("1.e5", "LITERAL_ACCESS:1.e5")]
    [InlineData(".5", "REAL_LITERAL:.5")]
    [InlineData("5.", "INTEGER_LITERAL:5 DOT:.")]
    [InlineData("1e10", "REAL_LITERAL:1e10")]
    [InlineData("1.5E-3f", "REAL_LITERAL:1.5E-3f")]
    [InlineData("2f", "REAL_LITERAL:2f")]
    [InlineData("3m", "REAL_LITERAL:3m")]
    [InlineData("10UL", "INTEGER_LITERAL:10UL")]
    [InlineData("7lu", "INTEGER_LITERAL:7lu")]
    [InlineData("0x1F", "HEX_INTEGER_LITERAL:0x1F")]
    [InlineData("0XffL", "HEX_INTEGER_LITERAL:0XffL")]
    [InlineData("0x", "INTEGER_LITERAL:0 IDENTIFIER:x")]
    [InlineData("1.5#3", "HUGENUMBER_LITERAL:1.5#3")]
    [InlineData("'a'", "CHARACTER_LITERAL:'a'")]
    [InlineData("'\\n'", "CHARACTER_LITERAL:'\\n'")]
    [InlineData("'\\x41'", "CHARACTER_LITERAL:'\\x41'")]
    [InlineData("'\\u0041'", "CHARACTER_LITERAL:'\\u0041'")]
    [InlineData("\"a\\tb\\\"c\"", "REGULAR_STRING:\"a\\tb\\\"c\"")]
    [InlineData("@\"a\"\"b\nc\"", "VERBATIUM_STRING:@\"a\"\"b\nc\"")]
    [InlineData("$\"x{y}\"", "IDENTIFIER:$ REGULAR_STRING:\"x{y}\"")]
    // operators: ">>", ">>=" and "=>" stay apart
    [InlineData(">>", "GT:> GT:>")]
    [InlineData(">>=", "GT:> OP_GE:>=")]
    [InlineData("=>", "ASSIGNMENT:= GT:>")]
    [InlineData("<<", "OP_LEFT_SHIFT:<<")]
    [InlineData("<<=", "OP_LEFT_SHIFT_ASSIGNMENT:<<=")]
    [InlineData("a??b", "IDENTIFIER:a OP_COALESCING:?? IDENTIFIER:b")]
    [InlineData("::->", "DOUBLE_COLON::: OP_PTR:->")]
    [InlineData("{}", "OPEN_BRACE:{ CLOSE_BRACE:}")]
    // comments and white space
    [InlineData("///x", "SINGLE_LINE_DOC_COMMENT:///x@2")]
    [InlineData("/**/", "DELIMITED_COMMENT:/**/@2")]
    [InlineData("/** d */", "DELIMITED_DOC_COMMENT:/** d */@2")]
    [InlineData("// a\nb", "SINGLE_LINE_COMMENT:// a@2 WHITESPACES:\n@1 IDENTIFIER:b")]
    [InlineData("/* a\n b */c", "DELIMITED_COMMENT:/* a\n b */@2 IDENTIFIER:c")]
    [InlineData("a\u00A0\u2028b", "IDENTIFIER:a WHITESPACES:\u00A0\u2028@1 IDENTIFIER:b")]
    [InlineData("\u00EF\u00BB\u00BF x", "BYTE_ORDER_MARK:\u00EF\u00BB\u00BF WHITESPACES: @1 IDENTIFIER:x")]
    [InlineData("\u00EF\u00BB\u00BFx", "IDENTIFIER:\u00EF\u00BB\u00BFx")]
    // preprocessor lines
    [InlineData("#region My Region\nx", "SHARP:# REGION:region @3 TEXT:My Region@3 DIRECTIVE_NEW_LINE:\n@3 IDENTIFIER:x")]
    [InlineData("#if false\nx", "SHARP:# IF:if@3 DIRECTIVE_WHITESPACES: @1 FALSE:false@3 DIRECTIVE_NEW_LINE:\n@3 IDENTIFIER:x")]
    [InlineData("#define A // c\n", "SHARP:# DEFINE:define@3 DIRECTIVE_WHITESPACES: @1 CONDITIONAL_SYMBOL:A@3 DIRECTIVE_WHITESPACES: @1 SINGLE_LINE_COMMENT:// c@2 DIRECTIVE_NEW_LINE:\n@3")]
    [InlineData("#line 12 \"f\"", "SHARP:# LINE:line@3 DIRECTIVE_WHITESPACES: @1 DIGITS:12@3 DIRECTIVE_WHITESPACES: @1 STRING:\"f\"@3")]
    [InlineData("#if (!A && B) || C == D != E", "SHARP:# IF:if@3 DIRECTIVE_WHITESPACES: @1 OPEN_PARENS:(@3 BANG:!@3 CONDITIONAL_SYMBOL:A@3 DIRECTIVE_WHITESPACES: @1 OP_AND:&&@3 DIRECTIVE_WHITESPACES: @1 CONDITIONAL_SYMBOL:B@3 CLOSE_PARENS:)@3 DIRECTIVE_WHITESPACES: @1 OP_OR:||@3 DIRECTIVE_WHITESPACES: @1 CONDITIONAL_SYMBOL:C@3 DIRECTIVE_WHITESPACES: @1 OP_EQ:==@3 DIRECTIVE_WHITESPACES: @1 CONDITIONAL_SYMBOL:D@3 DIRECTIVE_WHITESPACES: @1 OP_NE:!=@3 DIRECTIVE_WHITESPACES: @1 CONDITIONAL_SYMBOL:E@3")]
    [InlineData("#pragma warning disable\n", "SHARP:# PRAGMA:pragma @3 TEXT:warning disable@3 DIRECTIVE_NEW_LINE:\n@3")]
    [InlineData("2#3 x\ny", "INTEGER_LITERAL:2 SHARP:# DIGITS:3@3 DIRECTIVE_WHITESPACES: @1 CONDITIONAL_SYMBOL:x@3 DIRECTIVE_NEW_LINE:\n@3 IDENTIFIER:y")]
    [InlineData("#endregion", "SHARP:# ENDREGION:endregion@3")]
    public void Source_cuts_into_tokens(string source, string expected)
    {
        var tokens = GrammarHarness.Lex(source, out var errors);
        // One comparison covers names, texts, channels and order, so a change to any lexer rule
        // that moves a token boundary shows up here.
        Assert.Equal(expected, GrammarHarness.Describe(tokens));
        // A dropped character would leave the token list looking right, so the errors are checked
        // as well.
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("\uFEFFx", "'\uFEFF'")]
    [InlineData("a ` b", "'`'")]
    [InlineData("#if a + b", "'+'")]
    public void Unmatched_characters_are_reported_and_dropped(string source, string quoted)
    {
        var tokens = GrammarHarness.Lex(source, out var errors);
        // One bad character gives one error, and lexing goes on after it.
        var error = Assert.Single(errors);
        // Each message starts with its line and column, so only the part after that is looked for.
        Assert.Contains("token recognition error at: " + quoted, error);
        // Trimming the quotes leaves the bare character, which may not turn up inside a
        // neighbouring token either.
        Assert.DoesNotContain(tokens, t => t.Text.Contains(quoted.Trim('\'')));
    }

    [Fact]
    public void Unknown_escape_breaks_the_string_at_the_backslash()
    {
        // The closing quote then opens a new string, which runs to the end of the line.
        var tokens = GrammarHarness.Lex("\"a\\pb\" x", out var errors);
        // Columns count from zero. The first error covers columns 0 to 3, up to and including the
        // p; b at column 4 is then read as ordinary code, and the quote at column 5 starts the
        // second failure.
        Assert.Equal(["1:0 token recognition error at: '\"a\\p'", "1:5 token recognition error at: '\" x'"], errors);
        // Only b survives: the x and the blank before it are swallowed by the second broken
        // string.
        Assert.Equal("IDENTIFIER:b", GrammarHarness.Describe(tokens));
    }

    [Fact]
    public void Token_index_counts_hidden_tokens_and_lines_count_from_one()
    {
        var tokens = GrammarHarness.Lex("a /*c*/\n  b", out _);
        // The five tokens are a, a blank, the comment, the line break with its two blanks, and b.
        // The list holds no end-of-file token, so the last entry is b.
        Assert.Equal([0, 1, 2, 3, 4], tokens.Select(t => t.TokenIndex));
        var b = tokens[^1];
        // Lines count from one but columns from zero, so two blanks before b give column 2.
        Assert.Equal(("b", 2, 2), (b.Text, b.Line, b.Column));
    }

    [Fact]
    public void Script_ending_inside_a_directive_ends_normally()
    {
        // The directive has no closing line break, so the input ends while the lexer is still
        // reading directive text.
        var tokens = GrammarHarness.Lex("x;\n#region open", out var errors);
        Assert.Empty(errors);
        // The last token is the region's text: no line-break token is made up to close the
        // directive.
        Assert.Equal(CSharpLexer.TEXT, tokens[^1].Type);
    }
}
