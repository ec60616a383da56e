/*
 * Pins the trees, error nodes and messages that the script grammar gives for source text. Parse
 * reads a source from an entry rule, the statement list unless another is named, and returns the
 * tree, the errors and the parser; Shape then writes the tree as one line and ErrorNodes picks out
 * the nodes left by syntax errors. The first tables fix what is read, the next ones what is left
 * behind when reading fails, and the last compares the usual two-stage parse with a single full
 * one. The expected strings record what the grammar really does, which in places differs from C#.
 */
using Xunit;
using static SunnyParcels.Script.Tests.GrammarHarness;

namespace SunnyParcels.Script.Tests;

/// <summary>
/// In a shape each node is written as its name followed by its children in brackets. A rule without
/// a label that has a single child is left out and only the child shows: typeof(List) holds plain
/// List, while typeof(a.b) holds (unbound_type_name a . b). Labelled alternatives such as
/// SimpleNameExpression are kept even with one child. An error node appears as &lt;err:text&gt;.
/// </summary>
public class ParserTests
{
    /// <summary>
    /// Nesting shows how tightly operators bind: in the first row j * k is innermost and ||
    /// outermost. Assignment, ?? and ?: group to the right, so a = b = c assigns b = c to a. Some
    /// readings are easy to break: (T)x is a cast, but (int)-1 subtracts 1 from a bracketed int,
    /// and (a)(b) is a call. Likewise a &lt; b &gt; (c) is a generic call, while a &lt; b &gt; c is
    /// two comparisons in one flat node.
    /// </summary>
    [Theory]
    // precedence and grouping
    [InlineData("a || b && c | d ^ e & f == g < h << i + j * k", "(conditional_or_expression (SimpleNameExpression a) || (conditional_and_expression (SimpleNameExpression b) && (inclusive_or_expression (SimpleNameExpression c) | (exclusive_or_expression (SimpleNameExpression d) ^ (and_expression (SimpleNameExpression e) & (equality_expression (SimpleNameExpression f) == (relational_expression (SimpleNameExpression g) < (shift_expression (SimpleNameExpression h) << (additive_expression (SimpleNameExpression i) + (multiplicative_expression (SimpleNameExpression j) * (SimpleNameExpression k)))))))))))")]
    [InlineData("a = b = c", "(assignment (SimpleNameExpression a) = (assignment (SimpleNameExpression b) = (SimpleNameExpression c)))")]
    [InlineData("a ?? b ?? c", "(null_coalescing_expression (SimpleNameExpression a) ?? (null_coalescing_expression (SimpleNameExpression b) ?? (SimpleNameExpression c)))")]
    [InlineData("c ? x : y ? u : v", "(conditional_expression (SimpleNameExpression c) ? (SimpleNameExpression x) : (conditional_expression (SimpleNameExpression y) ? (SimpleNameExpression u) : (SimpleNameExpression v)))")]
    [InlineData("!~-+x", "(unary_expression ! (unary_expression ~ (unary_expression - (unary_expression + (SimpleNameExpression x)))))")]
    [InlineData("&x * *y", "(multiplicative_expression (unary_expression & (SimpleNameExpression x)) * (unary_expression * (SimpleNameExpression y)))")]
    [InlineData("++x--", "(unary_expression ++ (primary_expression (SimpleNameExpression x) --))")]
    [InlineData("a is int? ? b : c", "(conditional_expression (relational_expression (SimpleNameExpression a) is (isType int ?)) ? (SimpleNameExpression b) : (SimpleNameExpression c))")]
    [InlineData("a as string", "(relational_expression (SimpleNameExpression a) as string)")]
    [InlineData("-x = 3", "(assignment (unary_expression - (SimpleNameExpression x)) = (LiteralExpression 3))")]
    [InlineData("(T)x = 3", "(assignment (unary_expression ( T ) (SimpleNameExpression x)) = (LiteralExpression 3))")]
    // right shift and arrows from adjacent tokens
    [InlineData("x >> 2", "(shift_expression (SimpleNameExpression x) (right_shift > >) (LiteralExpression 2))")]
    [InlineData("a >>= 1", "(assignment (SimpleNameExpression a) (right_shift_assignment > >=) (LiteralExpression 1))")]
    // casts against parenthesised expressions
    [InlineData("(T)x", "(unary_expression ( T ) (SimpleNameExpression x))")]
    [InlineData("(a)(b)", "(primary_expression (ParenthesisExpressions ( (SimpleNameExpression a) )) (method_invocation ( (SimpleNameExpression b) )))")]
    [InlineData("(a)-b", "(additive_expression (ParenthesisExpressions ( (SimpleNameExpression a) )) - (SimpleNameExpression b))")]
    [InlineData("(int)-1", "(additive_expression (ParenthesisExpressions ( (MemberAccessExpression int) )) - (LiteralExpression 1))")]
    // generics against comparisons
    [InlineData("a < b > (c)", "(primary_expression (SimpleNameExpression a (type_argument_list < b >)) (method_invocation ( (SimpleNameExpression c) )))")]
    [InlineData("a < b > c", "(relational_expression (SimpleNameExpression a) < (SimpleNameExpression b) > (SimpleNameExpression c))")]
    [InlineData("f(a < b, c > d)", "(primary_expression (SimpleNameExpression f) (method_invocation ( (argument_list (relational_expression (SimpleNameExpression a) < (SimpleNameExpression b)) , (relational_expression (SimpleNameExpression c) > (SimpleNameExpression d))) )))")]
    // lambdas
    [InlineData("x => x + 1", "(lambda_expression x (right_arrow = >) (additive_expression (SimpleNameExpression x) + (LiteralExpression 1)))")]
    [InlineData("(int x, float y = 2) => x", "(lambda_expression (anonymous_function_signature ( (explicit_anonymous_function_parameter_list (explicit_anonymous_function_parameter int x) , (explicit_anonymous_function_parameter float y = (LiteralExpression 2))) )) (right_arrow = >) (SimpleNameExpression x))")]
    [InlineData("() => { }", "(lambda_expression (anonymous_function_signature ( )) (right_arrow = >) (block { }))")]
    // object and array creation
    [InlineData("new List<int>() { 1, 2 }", "(ObjectCreationExpression new (namespace_or_type_name List (type_argument_list < int >)) (object_creation_expression ( ) (collection_initializer { (LiteralExpression 1) , (LiteralExpression 2) })))")]
    [InlineData("new Dictionary<string,int> { { k, v } }", "(ObjectCreationExpression new (namespace_or_type_name Dictionary (type_argument_list < string , int >)) (collection_initializer { (element_initializer { (expression_list (SimpleNameExpression k) , (SimpleNameExpression v)) }) }))")]
    [InlineData("new int[3]", "(ObjectCreationExpression new int [ (LiteralExpression 3) ])")]
    [InlineData("new int[] {}", "(ObjectCreationExpression new int (rank_specifier [ ]) (array_initializer { }))")]
    [InlineData("new int[] { 1, 2 }", "(ObjectCreationExpression new (type_ int (rank_specifier [ ])) (collection_initializer { (LiteralExpression 1) , (LiteralExpression 2) }))")]
    [InlineData("new [] { 1, 2 }", "(ObjectCreationExpression new (rank_specifier [ ]) (array_initializer { (LiteralExpression 1) , (LiteralExpression 2) }))")]
    // typeof, members, literals
    [InlineData("typeof(List)", "(TypeofExpression typeof ( List ))")]
    [InlineData("typeof(a.b)", "(TypeofExpression typeof ( (unbound_type_name a . b) ))")]
    [InlineData("typeof(List<int>)", "(TypeofExpression typeof ( (namespace_or_type_name List (type_argument_list < int >)) ))")]
    [InlineData("typeof(void)", "(TypeofExpression typeof ( void ))")]
    [InlineData("a.b<T>(c)[i]?[j]++", "(primary_expression (SimpleNameExpression a) (member_access . b (type_argument_list < T >)) (method_invocation ( (SimpleNameExpression c) )) (bracket_expression [ (SimpleNameExpression i) ]) (bracket_expression ? [ (SimpleNameExpression j) ]) ++)")]
    [InlineData("1.ToString()", "(primary_expression (LiteralAccessExpression 1.ToString) (method_invocation ( )))")]
    [InlineData("int.MaxValue", "(primary_expression (MemberAccessExpression int) (member_access . MaxValue))")]
    [InlineData("@Canvas/Panel.enabled", "(primary_expression (SimpleNameExpression @Canvas/Panel) (member_access . enabled))")]
    [InlineData("x = y", "(assignment (SimpleNameExpression x) = (SimpleNameExpression y))")]
    [InlineData("1 + 2 3", "(additive_expression (LiteralExpression 1) + (LiteralExpression 2))")]
    public void Expressions_parse_to_shapes(string source, string shape)
    {
        var parsed = Parse(source, Entry.Expression);
        Assert.Equal(shape, Shape(parsed.Tree));
        // Holds for "1 + 2 3" as well: the expression entry stops when an expression is complete
        // and leaves the 3 unread without complaint. Rows such as -x = 3 also pass, so whether a
        // target can be assigned to is not decided by the grammar.
        Assert.Empty(parsed.Errors);
    }

    /// <summary>
    /// A statement can read the same text differently from an expression: a &lt; b &gt; c; declares
    /// c with a generic type. Words that are plain identifiers to the lexer, such as goto, serve as
    /// type names, so goto a; is a declaration. An else belongs to the nearest if. Code below #if
    /// false is still parsed, since directives skip nothing. After a complete statement, a stray }
    /// or a # ends the list and the rest stays unread.
    /// </summary>
    [Theory]
    [InlineData("List<List<int>> v;", "(DeclarationStatement (local_variable_declaration (namespace_or_type_name List (type_argument_list < (namespace_or_type_name List (type_argument_list < int >)) >)) v) ;)")]
    [InlineData("a < b > c;", "(DeclarationStatement (local_variable_declaration (namespace_or_type_name a (type_argument_list < b >)) c) ;)")]
    [InlineData("int f(int a) { return a; }", "(FunctionDeclarationStatement int (method_declaration f ( (arg_declaration int a) ) (block { (EmbeddedStatement (ReturnStatement return (SimpleNameExpression a) ;)) })))")]
    [InlineData("void f() => x;", "(FunctionDeclarationStatement void (method_declaration f ( ) (right_arrow = >) (SimpleNameExpression x) ;))")]
    [InlineData("void f();", "(FunctionDeclarationStatement void (method_declaration f ( ) ;))")]
    [InlineData("void A.B() {}", "(FunctionDeclarationStatement void (method_declaration (method_member_name A . B) ( ) (block { })))")]
    [InlineData("void A<T>.B() {}", "(FunctionDeclarationStatement void (method_declaration (method_member_name A (type_argument_list < T >) . B) ( ) (block { })))")]
    [InlineData("int f(int a = 1, __arglist) {}", "(FunctionDeclarationStatement int (method_declaration f ( (fixed_parameters (arg_declaration int a = (LiteralExpression 1)) , __arglist) ) (block { })))")]
    [InlineData("function g = x => x * 2;", "(DeclarationStatement (local_variable_declaration function (local_variable_declarator g = (lambda_expression x (right_arrow = >) (multiplicative_expression (SimpleNameExpression x) * (LiteralExpression 2))))) ;)")]
    [InlineData("var var = 1;", "(DeclarationStatement (local_variable_declaration var (local_variable_declarator var = (LiteralExpression 1))) ;)")]
    [InlineData("int a = 1, b;", "(DeclarationStatement (local_variable_declaration int (local_variable_declarator a = (LiteralExpression 1)) , b) ;)")]
    [InlineData("int[] a = { 1, 2 };", "(DeclarationStatement (local_variable_declaration (type_ int (rank_specifier [ ])) (local_variable_declarator a = (array_initializer { (LiteralExpression 1) , (LiteralExpression 2) }))) ;)")]
    [InlineData("goto a;", "(DeclarationStatement (local_variable_declaration goto a) ;)")]
    [InlineData("throw e;", "(DeclarationStatement (local_variable_declaration throw e) ;)")]
    [InlineData("using a.b;", "(UsingClassDirective using (namespace_or_type_name a . b) ;)")]
    [InlineData("{ using a.b; }", "(EmbeddedStatement (block { (UsingClassDirective using (namespace_or_type_name a . b) ;) }))")]
    [InlineData("if (a) if (b) x(); else y();", "(EmbeddedStatement (IfStatement if ( (SimpleNameExpression a) ) (IfStatement if ( (SimpleNameExpression b) ) (ExpressionStatement (primary_expression (SimpleNameExpression x) (method_invocation ( ))) ;) else (ExpressionStatement (primary_expression (SimpleNameExpression y) (method_invocation ( ))) ;))))")]
    [InlineData("while (a) { int x; }", "(EmbeddedStatement (WhileStatement while ( (SimpleNameExpression a) ) (block { (DeclarationStatement (local_variable_declaration int x) ;) })))")]
    [InlineData("do x(); while (a);", "(EmbeddedStatement (DoStatement do (ExpressionStatement (primary_expression (SimpleNameExpression x) (method_invocation ( ))) ;) while ( (SimpleNameExpression a) ) ;))")]
    [InlineData("for (;;) {}", "(EmbeddedStatement (ForStatement for ( ; ; ) (block { })))")]
    [InlineData("for (int i = 0, j = 1; i < 3; i++, j++) {}", "(EmbeddedStatement (ForStatement for ( (local_variable_declaration int (local_variable_declarator i = (LiteralExpression 0)) , (local_variable_declarator j = (LiteralExpression 1))) ; (relational_expression (SimpleNameExpression i) < (LiteralExpression 3)) ; (for_iterator (primary_expression (SimpleNameExpression i) ++) , (primary_expression (SimpleNameExpression j) ++)) ) (block { })))")]
    [InlineData("foreach (var x in l) f();", "(EmbeddedStatement (ForeachStatement foreach ( var x in (SimpleNameExpression l) ) (ExpressionStatement (primary_expression (SimpleNameExpression f) (method_invocation ( ))) ;)))")]
    [InlineData("switch (x) { case 1: case 2: f(); break; default: g(); }", "(EmbeddedStatement (SwitchStatement switch ( (SimpleNameExpression x) ) { (switch_section (switch_label case (LiteralExpression 1) :) (switch_label case (LiteralExpression 2) :) (statement_list (EmbeddedStatement (ExpressionStatement (primary_expression (SimpleNameExpression f) (method_invocation ( ))) ;)) (EmbeddedStatement (BreakStatement break ;)))) (switch_section (switch_label default :) (EmbeddedStatement (ExpressionStatement (primary_expression (SimpleNameExpression g) (method_invocation ( ))) ;))) }))")]
    [InlineData("switch (x) { }", "(EmbeddedStatement (SwitchStatement switch ( (SimpleNameExpression x) ) { }))")]
    [InlineData("continue; break; ;", "(statement_list (EmbeddedStatement (ContinueStatement continue ;)) (EmbeddedStatement (BreakStatement break ;)) (EmbeddedStatement (TheEmptyStatement ;)))")]
    [InlineData("return;", "(EmbeddedStatement (ReturnStatement return ;))")]
    [InlineData("x = a?[1];", "(EmbeddedStatement (ExpressionStatement (assignment (SimpleNameExpression x) = (primary_expression (SimpleNameExpression a) (bracket_expression ? [ (LiteralExpression 1) ]))) ;))")]
    [InlineData("#if false\nx = 1;\n#endif", "(statement_list <err:#> (EmbeddedStatement (ExpressionStatement (assignment (SimpleNameExpression x) = (LiteralExpression 1)) ;)))")]
    [InlineData("x = 1; } y = 2;", "(EmbeddedStatement (ExpressionStatement (assignment (SimpleNameExpression x) = (LiteralExpression 1)) ;))")]
    [InlineData("x = 1;\n#if A\ny = 2;", "(EmbeddedStatement (ExpressionStatement (assignment (SimpleNameExpression x) = (LiteralExpression 1)) ;))")]
    public void Statements_parse_to_shapes(string source, string shape)
    {
        var parsed = Parse(source);
        // Only the tree is compared, because the table includes a row whose leading # leaves an
        // error node.
        Assert.Equal(shape, Shape(parsed.Tree));
    }

    /// <summary>
    /// In the second row the semicolon is simply not consumed, so the shape is the same as without
    /// it.
    /// </summary>
    [Theory]
    [InlineData("x = y", Entry.Assignment, "(assignment (SimpleNameExpression x) = (SimpleNameExpression y))")]
    [InlineData("x = 5;", Entry.Assignment, "(assignment (SimpleNameExpression x) = (LiteralExpression 5))")]
    [InlineData("a.b[1] += 2", Entry.Assignment, "(assignment (primary_expression (SimpleNameExpression a) (member_access . b) (bracket_expression [ (LiteralExpression 1) ])) += (LiteralExpression 2))")]
    public void Assignment_entry_needs_no_semicolon_and_ignores_the_rest(string source, Entry entry, string shape)
    {
        var parsed = Parse(source, entry);
        Assert.Equal(shape, Shape(parsed.Tree));
        // Text after the assignment must not be reported.
        Assert.Empty(parsed.Errors);
    }

    // Error nodes are what the compiler turns into warnings, one per node.
    [Theory]
    [InlineData("x = 1 y = 2;", Entry.StatementList, new[] { "<missing ';'>" })]
    [InlineData("x = 1", Entry.StatementList, new[] { "<missing ';'>" })]
    [InlineData("x = 1.5#3;", Entry.StatementList, new[] { "1.5#3" })]
    [InlineData("#region a\nx = 1;", Entry.StatementList, new[] { "#" })]
    [InlineData("switch (x) { case 1: }", Entry.StatementList, new string[0])]
    [InlineData("// only a comment", Entry.StatementList, new string[0])]
    [InlineData("x = 1; } y = 2;", Entry.StatementList, new string[0])]
    [InlineData("if (a) int x = 1;", Entry.StatementList, new[] { "<missing ';'>" })]
    [InlineData("while (a) int x;", Entry.StatementList, new[] { "x" })]
    [InlineData("x = fixed;", Entry.StatementList, new[] { "fixed" })]
    [InlineData("x", Entry.Assignment, new string[0])]
    [InlineData("1 + 2 3", Entry.Expression, new string[0])]
    public void Syntax_errors_leave_error_nodes(string source, Entry entry, string[] errorNodes)
    {
        var parsed = Parse(source, entry);
        // Compared in tree order by text. ANTLR first tries to drop one token and otherwise to
        // insert the one it expected. In "while (a) int x;" dropping x makes the semicolon fit, so
        // x is the error node. In "if (a) int x = 1;" the token after x is "=", so a semicolon is
        // made up after int and x = 1; is read as a statement of its own. A switch section without
        // statements leaves no node at all, although the next test shows that it is reported.
        Assert.Equal(errorNodes, ErrorNodes(parsed.Tree).Select(e => e.GetText()));
    }

    /// <summary>
    /// All of these are read as statement lists. A lone x fails here, though the assignment entry
    /// accepts it without leaving an error node. The switch and comment-only rows matter most: they
    /// leave no error node, so the error list is the only trace of the problem.
    /// </summary>
    [Theory]
    [InlineData("x = 1.5#3;")]
    [InlineData("switch (x) { case 1: }")]
    [InlineData("// only a comment")]
    [InlineData("x")]
    [InlineData("(x) => x;")]
    [InlineData("foreach (x in l) f();")]
    [InlineData("void f<T>() {}")]
    [InlineData("void f(params int[] a) {}")]
    [InlineData("new T { A = 1 };")]
    public void Syntax_errors_are_reported(string source)
    {
        // Only the presence of a message is required, so its wording may change without breaking
        // this test.
        Assert.NotEmpty(Parse(source).Errors);
    }

    /// <summary>
    /// The lexer makes 1.5#3 one token, but no expression rule takes it, so the parser reports it
    /// and keeps it in the tree as an error node. Code that wants the literal's text has to find it
    /// in that place.
    /// </summary>
    [Fact]
    public void Hugenumber_is_the_only_child_of_the_right_hand_expression()
    {
        var parsed = Parse("x = 1.5#3;");
        // Also proves that the error did not split the statement into several assignments.
        var assignment = Assert.Single(Descendants(parsed.Tree).OfType<Zorvex.Grammar.CSharpParser.AssignmentContext>());
        var right = assignment.expression();
        // Checked before the child is fetched: a second child would mean that recovery had taken
        // in the semicolon or made up an operand.
        Assert.Equal(1, right.ChildCount);
        Assert.IsAssignableFrom<Antlr4.Runtime.Tree.IErrorNode>(right.GetChild(0));
    }

    [Fact]
    public void Missing_semicolon_placeholder_takes_the_line_of_the_next_token()
    {
        var parsed = Parse("x = 1\n\ny = 2;");
        // Both assignments must survive around the single placeholder, with no further recovery.
        var missing = Assert.Single(ErrorNodes(parsed.Tree));
        Assert.Equal(("<missing ';'>", 3), (missing.Symbol.Text, missing.Symbol.Line));
    }

    /// <summary>
    /// The lexer never joins two "&gt;" signs, so the grammar accepts them as a shift and then
    /// tests that their indexes follow each other. Hidden tokens count: in "a &gt; &gt; b" the
    /// signs have indexes 2 and 4, and 2 + 1 is not 4, while in "a &gt;&gt; b" they are 2 and 3. A
    /// comment between them separates them just as a blank does.
    /// </summary>
    [Theory]
    [InlineData("a > > b", "(shift_expression (SimpleNameExpression a) (right_shift > >) (SimpleNameExpression b))", "rule right_shift failed predicate: {$first.index + 1 == $second.index}?")]
    [InlineData("a >/**/> b", "(shift_expression (SimpleNameExpression a) (right_shift > >) (SimpleNameExpression b))", "rule right_shift failed predicate: {$first.index + 1 == $second.index}?")]
    [InlineData("x = > y", "(lambda_expression x (right_arrow = >) (SimpleNameExpression y))", "rule right_arrow failed predicate: {$first.index + 1 == $second.index}?")]
    [InlineData("a > >= 1", "(assignment (SimpleNameExpression a) (right_shift_assignment > >=) (LiteralExpression 1))", "rule right_shift_assignment failed predicate: {$first.index + 1 == $second.index}?")]
    public void Separated_tokens_keep_their_reading_and_report_the_failed_test(string source, string shape, string error)
    {
        var parsed = Parse(source, Entry.Expression);
        Assert.Equal(shape, Shape(parsed.Tree));
        // Each message begins with its position and a space, and the slice starts after that first
        // space. Assert.Single is evaluated first, so the index 0 inside the slice is reached only
        // when there is exactly one message.
        Assert.Equal(error, Assert.Single(parsed.Errors)[(parsed.Errors[0].IndexOf(' ') + 1)..]);
        // The test fails after both tokens have been taken, so the tree is complete and only the
        // message tells a separated pair from an adjacent one.
        Assert.Empty(ErrorNodes(parsed.Tree));
    }

    /// <summary>
    /// A statement's line range comes from its first and last token, so blank lines before it do
    /// not count.
    /// </summary>
    [Fact]
    public void Nodes_know_their_first_token_line()
    {
        var parsed = Parse("a = 1;\n\nif (b)\n  c();");
        // Children of the list are the statements in order; index 1 is the if.
        var statement = (Antlr4.Runtime.ParserRuleContext)parsed.Tree.GetChild(1);
        // The label sits two levels down, because a wrapper node that Shape leaves out lies
        // between the statement and its IfStatement.
        Assert.Equal("IfStatement", LabelOf((Antlr4.Runtime.ParserRuleContext)statement.GetChild(0).GetChild(0)));
        Assert.Equal((3, 4), (statement.Start.Line, statement.Stop.Line));
    }

    // The cheap first stage must only ever give the tree the full prediction gives, and a script it gives up on
    // must come out of the second stage with the same tree, error nodes and messages, reported once.
    [Theory]
    [InlineData("$global.Farm/Barn/Cow1.milkRate = 1.5 * (1 + level / 10);\nif (day > 3 && !$global.tutorialDone) { Log.Info(\"day 3\"); }", Entry.StatementList)]
    [InlineData("var price = new List<int>() { 1, 1 * 2, -1 };\nfunction f = x => x * 2 + Math.Max(0, x - 3);", Entry.StatementList)]
    [InlineData("for (int i = 0; i < 9; i++) total += values[i] ?? 0;\n@Canvas/Shop/Button.enabled = coins >= cost ? true : false;", Entry.StatementList)]
    [InlineData("Dictionary<string, int> d = new Dictionary<string, int> { { \"a\", 1 } };\nscale = (float)Math.Pow(1.15, 2) >> 1;", Entry.StatementList)]
    [InlineData("void Reward(int amount = 5) { coins += amount; }\nforeach (var c in cows) { c.milk(); } while (a) { a--; }", Entry.StatementList)]
    [InlineData("a < b > (c); x = a < b > c; f(a < b, c > d); (T)x; (a)(b); (a)-b;", Entry.StatementList)]
    [InlineData("x = 1.5#3;", Entry.StatementList)]
    [InlineData("x = 1 y = 2;\nz = 3;", Entry.StatementList)]
    [InlineData("if (a) int x = 1; while (a) int x; x = fixed;", Entry.StatementList)]
    [InlineData("x = 1; } y = 2;", Entry.StatementList)]
    [InlineData("void f<T>() {} void g(params int[] a) {} new T { A = 1 };", Entry.StatementList)]
    [InlineData("a = (b + (c * (d - e)) / f;", Entry.StatementList)]
    [InlineData("a > > b", Entry.Expression)]
    [InlineData("x = > y", Entry.Expression)]
    [InlineData("1 + 2 3", Entry.Expression)]
    [InlineData("c ? x : y ? u : v", Entry.Expression)]
    [InlineData("a.b[1] += 2", Entry.Assignment)]
    [InlineData("x", Entry.Assignment)]
    public void Two_stage_parse_gives_what_full_prediction_gives(string source, Entry entry)
    {
        // The single stage is the reference: it uses full prediction from the start and so has
        // nothing to fall back from.
        var single = Parse(source, entry, singleStage: true);
        var parsed = Parse(source, entry);
        Assert.Equal(Shape(single.Tree), Shape(parsed.Tree));
        // The messages must agree in text and order too, so nothing noted by an abandoned first
        // stage may remain in the list.
        Assert.Equal(single.Errors, parsed.Errors);
        // Both parsers must stop at the same place. For "1 + 2 3" that is the unread 3, token 6
        // once the blanks are counted; a difference here would not show in the shape.
        Assert.Equal(single.Parser.CurrentToken.TokenIndex, parsed.Parser.CurrentToken.TokenIndex);
        var (first, second) = ((Antlr4.Runtime.ParserRuleContext)single.Tree, (Antlr4.Runtime.ParserRuleContext)parsed.Tree);
        // Start and stop tokens give nodes their lines, and shapes do not show them. Stop can be
        // null for a rule that took no token, in which case both sides have to be null.
        Assert.Equal((first.Start.TokenIndex, first.Stop?.TokenIndex), (second.Start.TokenIndex, second.Stop?.TokenIndex));
        // The parser is left as it was found.
        Assert.IsType<Antlr4.Runtime.DefaultErrorStrategy>(parsed.Parser.ErrorHandler);
        // LL is ANTLR's full prediction. A cheaper mode left switched on would silently change how
        // the next parse on this parser decides.
        Assert.Equal(Antlr4.Runtime.Atn.PredictionMode.LL, parsed.Parser.Interpreter.PredictionMode);
        // A listener taken off for the first stage has to be back, or later errors would not reach
        // it; one added twice would repeat them.
        Assert.Equal(2, parsed.Parser.ErrorListeners.Count);
    }

    /// <summary>
    /// Walks the tree depth first and gives each node before its children, the starting node
    /// included, so matches come in source order. The walk is lazy: nothing is visited until the
    /// caller enumerates, and stopping early skips the rest. Each level adds a nested iterator, so
    /// a deep tree costs more per node, which is fine for the short sources used here.
    /// </summary>
    private static IEnumerable<Antlr4.Runtime.Tree.IParseTree> Descendants(Antlr4.Runtime.Tree.IParseTree node)
    {
        yield return node;
        // Tokens have no children, so the recursion ends at them.
        for (var i = 0; i < node.ChildCount; i++)
        {
            foreach (var child in Descendants(node.GetChild(i)))
            {
                yield return child;
            }
        }
    }
}
