/*
 * Pins the numbers, names and class shapes that the generated lexer and parser expose, so that a
 * change in the grammar which moves them fails here. The tests share no state: each compares a
 * table or a reflected type with values written out by hand. Token types are checked first for
 * lexer and parser together, then the types that only the parser knows, the table sizes, the
 * lexer's rules, modes and channels, and the parser's rule order. The last tests check what
 * tree-walking code relies on: the base classes of labelled nodes, the visitor's operations and
 * the fields on nodes.
 */
using Antlr4.Runtime;
using Xunit;
using Zorvex.Grammar;

namespace SunnyParcels.Script.Tests;

public class GrammarVocabularyTests
{
    /// <summary>
    /// The parser receives tokens by number, so both vocabularies must agree on each one. A null
    /// literal marks a type without one fixed text, such as IDENTIFIER. The symbolic names are
    /// compared exactly as the grammar spells them, VERBATIUM_STRING included.
    /// </summary>
    [Theory]
    [InlineData(1, "BYTE_ORDER_MARK", "'\u00EF\u00BB\u00BF'")]
    [InlineData(2, "SINGLE_LINE_DOC_COMMENT", null)]
    [InlineData(6, "WHITESPACES", null)]
    [InlineData(7, "SHARP", "'#'")]
    [InlineData(8, "ARGLIST", "'__arglist'")]
    [InlineData(9, "AS", "'as'")]
    [InlineData(33, "NULL", "'null'")]
    [InlineData(50, "FUNCTION", "'function'")]
    [InlineData(54, "WHILE", "'while'")]
    [InlineData(55, "IDENTIFIER", null)]
    [InlineData(56, "LITERAL_ACCESS", null)]
    [InlineData(60, "HUGENUMBER_LITERAL", null)]
    [InlineData(63, "VERBATIUM_STRING", null)]
    [InlineData(64, "OPEN_BRACE", "'{'")]
    [InlineData(65, "CLOSE_BRACE", "'}'")]
    [InlineData(84, "ASSIGNMENT", "'='")]
    [InlineData(86, "GT", "'>'")]
    [InlineData(98, "OP_GE", "'>='")]
    [InlineData(108, "OP_LEFT_SHIFT_ASSIGNMENT", "'<<='")]
    [InlineData(109, "DOUBLE_CURLY_INSIDE", "'{{'")]
    [InlineData(110, "OPEN_BRACE_INSIDE", null)]
    [InlineData(112, "VERBATIUM_DOUBLE_QUOTE_INSIDE", null)]
    [InlineData(113, "DOUBLE_QUOTE_INSIDE", null)]
    [InlineData(116, "CLOSE_BRACE_INSIDE", null)]
    [InlineData(117, "FORMAT_STRING", null)]
    [InlineData(118, "DIRECTIVE_WHITESPACES", null)]
    [InlineData(119, "DIGITS", null)]
    [InlineData(120, "DEFINE", "'define'")]
    [InlineData(124, "LINE", "'line'")]
    [InlineData(125, "ERROR", null)]
    [InlineData(129, "PRAGMA", null)]
    [InlineData(130, "DIRECTIVE_HIDDEN", "'hidden'")]
    [InlineData(131, "CONDITIONAL_SYMBOL", null)]
    [InlineData(132, "DIRECTIVE_NEW_LINE", null)]
    [InlineData(133, "TEXT", null)]
    [InlineData(134, "DOUBLE_CURLY_CLOSE_INSIDE", "'}}'")]
    public void Lexer_and_parser_share_token_numbers_and_names(int type, string symbolic, string? literal)
    {
        foreach (var vocabulary in new[] { CSharpLexer.DefaultVocabulary, CSharpParser.DefaultVocabulary })
        {
            Assert.Equal(symbolic, vocabulary.GetSymbolicName(type));
            Assert.Equal(literal, vocabulary.GetLiteralName(type));
            // The display name is the quoted literal if there is one and the symbolic name if not:
            // type 7 shows as '#' in quotes, type 55 as IDENTIFIER.
            Assert.Equal(literal ?? symbolic, vocabulary.GetDisplayName(type));
        }
    }

    [Fact]
    public void Keywords_are_types_8_to_54_named_after_their_text()
    {
        // The order is the numbering: 47 entries from type 8 fill 8 to 54. "null" stands at index
        // 25 and so is type 33, which agrees with the theory above. A keyword put in the middle
        // would shift each one after it.
        string[] keywords =
        [
            "__arglist", "as", "bool", "break", "by", "byte", "case", "char", "continue", "decimal",
            "default", "do", "double", "else", "false", "fixed", "float", "for", "foreach", "if", "in",
            "int", "is", "long", "new", "null", "object", "out", "ref", "return", "sbyte", "select",
            "short", "string", "switch", "true", "typeof", "uint", "ulong", "ushort", "using", "var",
            "function", "void", "when", "where", "while",
        ];
        for (var i = 0; i < keywords.Length; i++)
        {
            var type = 8 + i;
            Assert.Equal($"'{keywords[i]}'", CSharpLexer.DefaultVocabulary.GetLiteralName(type));
            // Upper-casing would turn __arglist into __ARGLIST, while its symbolic name has no
            // underscores.
            var expected = keywords[i] == "__arglist" ? "ARGLIST" : keywords[i].ToUpperInvariant();
            Assert.Equal(expected, CSharpLexer.DefaultVocabulary.GetSymbolicName(type));
        }
    }

    /// <summary>
    /// These numbers lie above 134, the lexer's highest type. The parser has a symbolic name for
    /// them but no literal, and the lexer's vocabulary answers null.
    /// </summary>
    [Theory]
    [InlineData(135, "DYNAMIC")]
    [InlineData(136, "BASE")]
    [InlineData(137, "SIZEOF")]
    [InlineData(138, "ASYNC")]
    [InlineData(139, "GOTO")]
    [InlineData(140, "PARAMS")]
    [InlineData(167, "THIS")]
    [InlineData(168, "THROW")]
    [InlineData(173, "VOLATILE")]
    [InlineData(174, "ADD")]
    [InlineData(186, "NAMEOF")]
    [InlineData(192, "YIELD")]
    public void Parser_only_types_have_symbolic_names_only(int type, string symbolic)
    {
        Assert.Equal(symbolic, CSharpParser.DefaultVocabulary.GetSymbolicName(type));
        Assert.Null(CSharpParser.DefaultVocabulary.GetLiteralName(type));
        Assert.Null(CSharpLexer.DefaultVocabulary.GetSymbolicName(type));
    }

    [Fact]
    public void Vocabulary_sizes()
    {
        // The cast is needed because the vocabulary is exposed through an interface, while
        // getMaxTokenType is called on the concrete class.
        Assert.Equal(134, ((Vocabulary)CSharpLexer.DefaultVocabulary).getMaxTokenType());
        Assert.Equal(192, ((Vocabulary)CSharpParser.DefaultVocabulary).getMaxTokenType());
        // One more than the highest type, because index 0 is taken by the invalid token; the
        // lexer's 135 against 134 has the same reason.
        Assert.Equal(193, CSharpParser.tokenNames.Length);
        Assert.Equal("YIELD", CSharpParser.tokenNames[192]);
        // TokenNames is read from an instance, so a lexer over empty input is enough; nothing is
        // tokenised.
        var lexer = new CSharpLexer(new AntlrInputStream(""));
        Assert.Equal(135, lexer.TokenNames.Length);
        Assert.Equal("<INVALID>", lexer.TokenNames[0]);
        // The table holds display names: the quoted literal for a brace, the symbolic name for an
        // identifier, which has no literal.
        Assert.Equal("'{'", lexer.TokenNames[CSharpLexer.OPEN_BRACE]);
        Assert.Equal("IDENTIFIER", lexer.TokenNames[CSharpLexer.IDENTIFIER]);
    }

    /// <summary>
    /// Rule indexes start at 0 and token types at 1, so the two must not be mixed. Up to
    /// OP_LEFT_SHIFT_ASSIGNMENT the index is the type less one (107 for type 108), but later they
    /// drift apart: DOUBLE_CURLY_CLOSE_INSIDE is rule 115 and type 134. With 180 rules for 134
    /// types, not every rule has a type of its own.
    /// </summary>
    [Fact]
    public void Lexer_rules_modes_and_channels()
    {
        Assert.Equal(180, CSharpLexer.ruleNames.Length);
        Assert.Equal("BYTE_ORDER_MARK", CSharpLexer.ruleNames[0]);
        Assert.Equal("OP_LEFT_SHIFT_ASSIGNMENT", CSharpLexer.ruleNames[107]);
        Assert.Equal("DOUBLE_CURLY_INSIDE", CSharpLexer.ruleNames[108]);
        Assert.Equal("DOUBLE_CURLY_CLOSE_INSIDE", CSharpLexer.ruleNames[115]);
        Assert.Equal("DIRECTIVE_WHITESPACES", CSharpLexer.ruleNames[118]);
        Assert.Equal("DIRECTIVE_NEW_LINE", CSharpLexer.ruleNames[146]);
        Assert.Equal("TEXT", CSharpLexer.ruleNames[147]);
        Assert.Equal("TEXT_NEW_LINE", CSharpLexer.ruleNames[148]);
        Assert.Equal("InputCharacter", CSharpLexer.ruleNames[149]);
        Assert.Equal("UnicodeClassND", CSharpLexer.ruleNames[179]);
        // A mode's position in this list is its number, so the order is compared as well as the
        // names.
        Assert.Equal(["DEFAULT_MODE", "INTERPOLATION_STRING", "INTERPOLATION_FORMAT", "DIRECTIVE_MODE", "DIRECTIVE_TEXT"], CSharpLexer.modeNames);
        // ANTLR keeps channel 0 for default tokens and 1 for hidden ones, so the grammar's own
        // channels start at 2. GrammarHarness.Describe prints these numbers after the @.
        Assert.Equal(2, CSharpLexer.COMMENTS_CHANNEL);
        Assert.Equal(3, CSharpLexer.DIRECTIVE);
    }

    /// <summary>
    /// A node's RuleIndex is an index into this table, and GrammarHarness.Shape uses it to name
    /// unlabelled nodes. A rule inserted or moved would rename the nodes after it.
    /// </summary>
    [Fact]
    public void Parser_rule_names_in_index_order()
    {
        string[] expected =
        [
            "namespace_or_type_name", "type_", "base_type", "simple_type", "numeric_type", "integral_type",
            "floating_point_type", "class_type", "type_argument_list", "argument_list", "argument", "expression",
            "non_assignment_expression", "assignment", "assignment_operator", "conditional_expression",
            "null_coalescing_expression", "conditional_or_expression", "conditional_and_expression",
            "inclusive_or_expression", "exclusive_or_expression", "and_expression", "equality_expression",
            "relational_expression", "shift_expression", "additive_expression", "multiplicative_expression",
            "unary_expression", "primary_expression", "primary_expression_start", "member_access",
            "bracket_expression", "predefined_type", "expression_list", "object_or_collection_initializer",
            "initializer_value", "collection_initializer", "element_initializer", "member_declarator_list",
            "member_declarator", "unbound_type_name", "generic_dimension_specifier", "isType", "lambda_expression",
            "anonymous_function_signature", "explicit_anonymous_function_parameter_list",
            "explicit_anonymous_function_parameter", "anonymous_function_body", "statement", "embedded_statement",
            "simple_embedded_statement", "block", "local_variable_declaration", "local_variable_type",
            "local_variable_declarator", "local_variable_initializer", "if_body", "switch_section", "switch_label",
            "statement_list", "for_initializer", "for_iterator", "qualified_identifier", "type_parameter_list",
            "class_base", "interface_type_list", "variable_initializer", "return_type", "member_name",
            "method_body", "formal_parameter_list", "fixed_parameters", "fixed_parameter", "parameter_array",
            "array_type", "rank_specifier", "array_initializer", "right_arrow", "right_shift",
            "right_shift_assignment", "literal", "boolean_literal", "string_literal", "keyword",
            "method_declaration", "method_member_name", "arg_declaration", "method_invocation",
            "object_creation_expression", "identifier",
        ];
        // Checks the list typed above, so a name left out is reported as a wrong count before the
        // long comparison runs.
        Assert.Equal(90, expected.Length);
        Assert.Equal(expected, CSharpParser.ruleNames);
    }

    /// <summary>
    /// GrammarHarness.LabelOf recognises a labelled node by its base class being a rule's node and
    /// not ParserRuleContext itself. The direct base is compared, so an extra class in between
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(typeof(CSharpParser.LiteralExpressionContext), typeof(CSharpParser.Primary_expression_startContext))]
    [InlineData(typeof(CSharpParser.BaseAccessExpressionContext), typeof(CSharpParser.Primary_expression_startContext))]
    [InlineData(typeof(CSharpParser.SizeofExpressionContext), typeof(CSharpParser.Primary_expression_startContext))]
    [InlineData(typeof(CSharpParser.UsingClassDirectiveContext), typeof(CSharpParser.StatementContext))]
    [InlineData(typeof(CSharpParser.TheEmptyStatementContext), typeof(CSharpParser.Simple_embedded_statementContext))]
    [InlineData(typeof(CSharpParser.ReturnStatementContext), typeof(CSharpParser.Simple_embedded_statementContext))]
    public void Labelled_alternatives_derive_from_their_rule_node(Type label, Type rule)
    {
        Assert.Equal(rule, label.BaseType);
    }

    /// <summary>
    /// Where a rule's alternatives are labelled, the visitor offers an operation for each label and
    /// none for the rule: VisitUsingClassDirective exists, VisitStatement does not. An unlabelled
    /// rule such as primary_expression keeps its own.
    /// </summary>
    [Fact]
    public void Visitor_has_one_operation_per_label_and_per_unlabelled_rule()
    {
        // For an interface, GetMethods lists only the methods it declares itself, so the general
        // visitor operations it inherits are not in the set. The int type argument has no effect
        // on the names.
        var operations = typeof(ICSharpParserVisitor<int>).GetMethods().Select(m => m.Name).ToHashSet();
        Assert.Contains("VisitLiteralExpression", operations);
        Assert.Contains("VisitPrimary_expression", operations);
        Assert.Contains("VisitUsingClassDirective", operations);
        Assert.DoesNotContain("VisitStatement", operations);
        Assert.DoesNotContain("VisitSimple_embedded_statement", operations);
        Assert.DoesNotContain("VisitPrimary_expression_start", operations);
    }

    /// <summary>
    /// GetField finds public fields by exact, case-sensitive name and gives null for a property, so
    /// this holds both the names and the kind of member. Code that reads these fields from a node
    /// would stop compiling if the labels were renamed in the grammar.
    /// </summary>
    [Fact]
    public void Adjacency_nodes_keep_first_and_second_tokens()
    {
        Assert.NotNull(typeof(CSharpParser.Right_shiftContext).GetField("first"));
        Assert.NotNull(typeof(CSharpParser.Right_arrowContext).GetField("second"));
        Assert.NotNull(typeof(CSharpParser.Primary_expressionContext).GetField("pe"));
    }
}
