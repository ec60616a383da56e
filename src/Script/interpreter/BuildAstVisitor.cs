/*
 * Builds evaluation nodes from an ANTLR parse tree, bottom up: an override visits the children it
 * needs by index and hands their nodes to the parent it creates. At and TextAt give null or empty
 * text past the last child, so a tree cut short by error recovery does not fail on an index. Type
 * rules answer with a TypeNode, whose baseType the callers read at once. The visitor has no
 * fields; the state that outlives a visit is in ScriptContext, where a using directive is added as
 * it is visited, so type names visited after it in the same script can already use it.
 */
using Antlr4.Runtime;
using Antlr4.Runtime.Tree;
using Zorvex.Grammar;

namespace Zorvex.Interpreter;

/// <summary>
/// Turns the parse tree of a script into the tree of nodes the interpreter evaluates. Children are read by
/// position; type names are resolved while building, so the finished tree holds run-time types. A rule without
/// a body of its own yields the node of its last child (the visitor's default aggregation).
/// </summary>
public class BuildAstVisitor : CSharpParserBaseVisitor<ASTNode?>
{
    /// <summary>
    /// The exact type comparison matters: ANTLR derives the contexts of a rule's labelled
    /// alternatives from the rule's own context class, and an "is" test would take those away from
    /// their own visits.
    /// </summary>
    public override ASTNode? Visit(IParseTree tree)
    {
        // A bare start of a primary expression is only left by error recovery: it has no visit of its own.
        if (tree.GetType() == typeof(CSharpParser.Primary_expression_startContext))
        {
            var ctx = (ParserRuleContext)tree;
            if (ctx.ChildCount == 1) return VisitChildren(ctx);
            // The child after "(" stands for the whole, so a start holding "(", a sum and ")"
            // gives the node of the sum.
            if (ctx.ChildCount > 1 && ctx.GetChild(0).GetText() == "(") return Visit(ctx.GetChild(1));
            // A start with no children at all ends here too, which stops the build.
            throw new ScriptException("Unhandled expression_start");
        }
        return tree.Accept(this);
    }

    /// <summary>
    /// Null means either an index past the end or a child whose visit yields no node, such as an
    /// empty statement; callers cannot tell the two apart.
    /// </summary>
    private ASTNode? At(IParseTree ctx, int i) => i < ctx.ChildCount ? Visit(ctx.GetChild(i)) : null;

    private static string TextAt(IParseTree ctx, int i) => i < ctx.ChildCount ? ctx.GetChild(i).GetText() : "";

    /// <summary>A large-number literal is a token no rule accepts; it still builds its value where it stands.</summary>
    public override ASTNode? VisitErrorNode(IErrorNode node)
    {
        if (node.Symbol.Type == CSharpLexer.HUGENUMBER_LITERAL)
            return new LitteralNode(null, TypeConversions.ParseLitteral(node.GetText()));
        // Other error tokens yield null. A rule without its own visit takes the result of its last
        // child, so an error token at its end makes that rule null as well.
        return null;
    }

    // ---------------------------------------------------------------- literals and names

    public override ASTNode? VisitLiteral(CSharpParser.LiteralContext context) =>
        new LitteralNode(context, TypeConversions.ParseLitteral(context.GetText()));

    public override ASTNode? VisitIdentifier(CSharpParser.IdentifierContext context) =>
        new IdentifierNode(context, context.GetText());

    /// <summary>
    /// The brackets leave no node of their own: in "(a + b)" child 1 is the sum, and its place in
    /// the tree already expresses the grouping.
    /// </summary>
    public override ASTNode? VisitParenthesisExpressions(CSharpParser.ParenthesisExpressionsContext context) =>
        context.ChildCount == 1 ? VisitChildren(context) : At(context, 1);

    /// <summary>
    /// In "typeof(int)" the type is child 2, after the keyword and "(", so the expression becomes
    /// whatever node the type itself builds.
    /// </summary>
    public override ASTNode? VisitTypeofExpression(CSharpParser.TypeofExpressionContext context) => At(context, 2);

    public override ASTNode? VisitLiteralAccessExpression(CSharpParser.LiteralAccessExpressionContext context) => null;

    /// <summary>
    /// Null keeps a lone ";" out of a statement list, which skips null nodes; as the body of a loop
    /// or an if it leaves that field null.
    /// </summary>
    public override ASTNode? VisitTheEmptyStatement(CSharpParser.TheEmptyStatementContext context) => null;

    // ---------------------------------------------------------------- expressions

    public override ASTNode? VisitPrimary_expression(CSharpParser.Primary_expressionContext context)
    {
        if (context.ChildCount == 1) return VisitChildren(context);
        // Each suffix wraps the node built so far, so "a.b(1)[2]" becomes an indexer over a call
        // over a member access over a.
        ASTNode? current = At(context, 0);
        for (int i = 1; i < context.ChildCount; i++)
        {
            IParseTree child = context.GetChild(i);
            // A child that matches no case, such as an error node with other text, leaves current
            // as it is.
            switch (child)
            {
                case ITerminalNode t when t.GetText() is "++" or "--":
                    current = new PostOperatorNode(context, t.GetText()) { expression = current };
                    break;
                case CSharpParser.Member_accessContext m:
                    {
                        var access = new MemberAccessNode(context, TextAt(m, 1)) { variable = current };
                        if (m.ChildCount == 3)
                        {
                            // A third child is the type argument list, as in "Get<int>";
                            // VisitType_argument_list answers with an ExpressionsListNode, which
                            // the cast relies on.
                            var args = (ExpressionsListNode)Visit(m.GetChild(2))!;
                            // Each type argument must have built a TypeNode. A null entry, or the
                            // member access made for an unresolved dotted name, fails here while
                            // building and not when the call runs.
                            access.genericParametters = args.expressions.Select(e => ((TypeNode)e!).baseType!).ToArray();
                        }
                        current = access;
                        break;
                    }
                case CSharpParser.Method_invocationContext inv:
                    {
                        var call = new MethodCallNode(context) { method = current };
                        // Two children are just "(" and ")", a call without arguments; parametters
                        // then gets nothing added.
                        if (inv.ChildCount > 2)
                        {
                            // For "f(1, 2)" child 1 is the argument list, whose two entries are
                            // spread into parametters; a node that is no list, null included, is
                            // added as one argument.
                            ASTNode? args = Visit(inv.GetChild(1));
                            if (args is ExpressionsListNode list) call.parametters.AddRange(list.expressions);
                            else call.parametters.Add(args);
                        }
                        current = call;
                        break;
                    }
                case CSharpParser.Bracket_expressionContext b:
                    {
                        var index = new IndexerAccessNode(context) { variable = current };
                        // A leading "?" (null-conditional index) is read as a plain index.
                        int first = b.GetChild(0).GetText() == "?" ? 2 : 1;
                        // Steps of two pass over the commas, and the bound leaves out "]": in "[i,
                        // j]" the indices are children 1 and 3 of five, in "?[i]" the index is
                        // child 2 of four.
                        for (int k = first; k < b.ChildCount - 1; k += 2) index.indicesExpression.Add(Visit(b.GetChild(k)));
                        current = index;
                        break;
                    }
            }
        }
        return current;
    }

    public override ASTNode? VisitUnary_expression(CSharpParser.Unary_expressionContext context)
    {
        if (context.ChildCount < 2) return VisitChildren(context);
        // In "(int)x" the children are "(", the type, ")" and the operand, hence indices 1 and 3.
        // A parenthesised value does not come this way, as it is a single child of this rule.
        if (TextAt(context, 0) == "(")
        {
            var type = (TypeNode)At(context, 1)!;
            return new CastOperatorNode(context, type.baseType!) { expression = At(context, 3) };
        }
        return new UnaryOperatorNode(context, TextAt(context, 0)) { expression = At(context, 1) };
    }

    /// <summary>The left-folded chain of a binary-operator rule: operands at even positions, operators between them.</summary>
    public ASTNode? VisitBinaryOperation(ParserRuleContext context)
    {
        // Without an operator the rule is only a level of precedence passed through, and the
        // operand's own node is returned.
        if (context.ChildCount < 2) return VisitChildren(context);
        // Every node of the chain gets the context of the whole rule, so a failure in an operator
        // on a later line is logged with the line where the chain begins.
        ASTNode? node = new BinaryOperatorNode(context, TextAt(context, 1)) { expressionA = At(context, 0), expressionB = At(context, 2) };
        // In "a - b - c" the node above holds a - b, and i = 3 wraps it into (a - b) - c. An
        // operator with no child after it is left out.
        for (int i = 3; i + 1 < context.ChildCount; i += 2)
            node = new BinaryOperatorNode(context, TextAt(context, i)) { expressionA = node, expressionB = At(context, i + 1) };
        return node;
    }

    /// <summary>
    /// Each level of precedence is a grammar rule of its own, so the nesting of the rules settles
    /// what binds tighter and the shared fold only has to keep the order within one level.
    /// </summary>
    public override ASTNode? VisitMultiplicative_expression(CSharpParser.Multiplicative_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitAdditive_expression(CSharpParser.Additive_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitShift_expression(CSharpParser.Shift_expressionContext context) => VisitBinaryOperation(context);
    /// <summary>
    /// For "is" and "as" the right operand has to come back as a TypeNode, since BinaryOperatorNode
    /// casts it when it evaluates.
    /// </summary>
    public override ASTNode? VisitRelational_expression(CSharpParser.Relational_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitEquality_expression(CSharpParser.Equality_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitAnd_expression(CSharpParser.And_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitExclusive_or_expression(CSharpParser.Exclusive_or_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitInclusive_or_expression(CSharpParser.Inclusive_or_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitConditional_and_expression(CSharpParser.Conditional_and_expressionContext context) => VisitBinaryOperation(context);
    public override ASTNode? VisitConditional_or_expression(CSharpParser.Conditional_or_expressionContext context) => VisitBinaryOperation(context);

    /// <summary>"a ?? b" yields a unless it is null (right-nested: a ?? (b ?? c)).</summary>
    public override ASTNode? VisitNull_coalescing_expression(CSharpParser.Null_coalescing_expressionContext context) =>
        context.ChildCount < 3
            ? VisitChildren(context)
            : new BinaryOperatorNode(context, "??") { expressionA = At(context, 0), expressionB = At(context, 2) };

    /// <summary>
    /// Indices 0, 2 and 4 step over "?" and ":"; a branch missing after error recovery becomes
    /// null.
    /// </summary>
    public override ASTNode? VisitConditional_expression(CSharpParser.Conditional_expressionContext context) =>
        context.ChildCount == 1
            ? VisitChildren(context)
            : new ConditionalExpression(context) { condition = At(context, 0), trueExpression = At(context, 2), falseExpression = At(context, 4) };

    /// <summary>
    /// The operator text is kept as written and judged only by AssignmentNode, so an operator it
    /// does not know still builds a tree and fails when it is evaluated.
    /// </summary>
    public override ASTNode? VisitAssignment(CSharpParser.AssignmentContext context) =>
        new AssignmentNode(context, TextAt(context, 1)) { variable = At(context, 0), expression = At(context, 2) };

    /// <summary>
    /// Visits every second child from first up to, but not including, end, which skips the commas;
    /// callers choose the two so that enclosing brackets stay out. "{1, 2}" has five children, so
    /// first 1 and end 4 visit children 1 and 3. A null node is kept, so entries hold their
    /// positions.
    /// </summary>
    private ExpressionsListNode ListOf(ParserRuleContext context, int first, int end)
    {
        var list = new ExpressionsListNode(context);
        for (int i = first; i < end; i += 2) list.expressions.Add(Visit(context.GetChild(i)));
        return list;
    }

    public override ASTNode? VisitExpression_list(CSharpParser.Expression_listContext context) => ListOf(context, 0, context.ChildCount);
    public override ASTNode? VisitArgument_list(CSharpParser.Argument_listContext context) => ListOf(context, 0, context.ChildCount);
    /// <summary>
    /// Starting at 1 passes "&lt;", and the end needs no adjusting: in "&lt;int, string&gt;" the
    /// "&gt;" is child 4, which steps of two from 1 do not reach.
    /// </summary>
    public override ASTNode? VisitType_argument_list(CSharpParser.Type_argument_listContext context) => ListOf(context, 1, context.ChildCount);
    public override ASTNode? VisitCollection_initializer(CSharpParser.Collection_initializerContext context) => ListOf(context, 1, context.ChildCount - 1);
    /// <summary>
    /// For "{}" first and end are both 1, which gives an empty list rather than null.
    /// </summary>
    public override ASTNode? VisitArray_initializer(CSharpParser.Array_initializerContext context) => ListOf(context, 1, context.ChildCount - 1);

    /// <summary>
    /// An entry in braces of its own gives the node of what stands between them, so it stays one
    /// nested entry of the outer list.
    /// </summary>
    public override ASTNode? VisitElement_initializer(CSharpParser.Element_initializerContext context) =>
        context.ChildCount == 1 ? VisitChildren(context) : At(context, 1);

    public override ASTNode? VisitObject_creation_expression(CSharpParser.Object_creation_expressionContext context) =>
        context.ChildCount == 1 ? VisitChildren(context) : At(context, 1);

    /// <summary>
    /// The list is a new one: a list node's entries are copied, so the new owner can change its
    /// list without touching that node. Another node, null included, becomes a single entry.
    /// </summary>
    private static List<ASTNode?> Entries(ASTNode? node) =>
        node is ExpressionsListNode list ? new List<ASTNode?>(list.expressions) : [node];

    /// <summary>
    /// Child 0 is "new" and child 1 the type. The parts after them are read in source order,
    /// because a dimension or rank wraps the type built so far: "new int[3][]" makes int[] from the
    /// dimension, then an array of that from the rank specifier.
    /// </summary>
    public override ASTNode? VisitObjectCreationExpression(CSharpParser.ObjectCreationExpressionContext context)
    {
        var node = new ObjectCreationNode(context);
        var type = (TypeNode)At(context, 1)!;
        node.objectType = type.baseType;
        for (int i = 2; i < context.ChildCount; i++)
        {
            IParseTree child = context.GetChild(i);
            switch (child)
            {
                case CSharpParser.Rank_specifierContext rank:
                    // The rank is the number of commas plus one: "[]" has two children and gives
                    // 1, "[,]" has three and gives 2.
                    node.objectType = TypeConversions.MakeArrayType(node.objectType!, rank.ChildCount - 1);
                    break;
                case CSharpParser.Object_creation_expressionContext call:
                    for (int k = 0; k < call.ChildCount; k++)
                    {
                        IParseTree part = call.GetChild(k);
                        if (part is ITerminalNode && part.GetText() == "(")
                        {
                            // For "(1)" k moves from "(" to the arguments and then to ")", and the
                            // loop's own step goes on to an initializer. For "()" there is nothing
                            // to visit, and parametters keeps the value the node began with.
                            if (k + 1 < call.ChildCount && call.GetChild(k + 1).GetText() != ")")
                            {
                                node.parametters = Entries(Visit(call.GetChild(k + 1)));
                                k++;
                            }
                            k++; // past ")"
                        }
                        else if (part is CSharpParser.Object_or_collection_initializerContext init)
                        {
                            node.arrayInitializer = Entries(Visit(init));
                        }
                        else
                        {
                            throw new ScriptException("Unhandled object creation");
                        }
                    }
                    break;
                case ITerminalNode t when t.GetText() == "[":
                    {
                        var dims = new List<ASTNode?>();
                        i++;
                        // This loop shares i with the outer one and stops on "]", which the outer
                        // step then passes. Without a "]" it ends with the children.
                        while (i < context.ChildCount && context.GetChild(i).GetText() != "]")
                        {
                            IParseTree d = context.GetChild(i);
                            // Dimensions may come as one list or one by one between commas;
                            // Entries flattens both, so "[2, 3]" gives two entries and below an
                            // array type of rank 2.
                            if (d.GetText() != ",") dims.AddRange(Entries(Visit(d)));
                            i++;
                        }
                        node.objectType = TypeConversions.MakeArrayType(node.objectType!, dims.Count);
                        node.arrayDimentions = dims;
                        break;
                    }
                case CSharpParser.Object_or_collection_initializerContext or CSharpParser.Array_initializerContext:
                    node.arrayInitializer = Entries(Visit(child));
                    break;
                default:
                    // A stray token among the parts also lands here, so the build stops rather
                    // than leave a part out.
                    throw new ScriptException("Unhandled object creation");
            }
        }
        return node;
    }

    // ---------------------------------------------------------------- types

    /// <summary>A written type name with its type arguments; null when nothing reachable has that name.</summary>
    public Type? ResolveType(string fullTypePath, List<ASTNode?>? typeParams)
    {
        int n = typeParams?.Count ?? 0;
        // Keywords come first, so that no using can redefine them.
        if (n == 0 && TypeConversions.KeywordType(fullTypePath) is Type keyword) return keyword;
        string path = ScriptContext.ResolveUsing(fullTypePath);
        // Generic types carry their argument count in their .NET name, as in List`1. It is added
        // after the usings are applied, which therefore see the name as written.
        if (n > 0) path += "`" + n;
        Type? type = TypeConversions.ResolveType(path);
        // An unknown name gives null, not an exception, so that a caller can try another reading
        // of it.
        if (type == null || n == 0) return type;
        // The arguments must be resolved by now: MakeGenericType rejects a null among them.
        Type[] args = typeParams!.Select(p => ((TypeNode)p!).baseType!).ToArray();
        return type.MakeGenericType(args);
    }

    public override ASTNode? VisitPredefined_type(CSharpParser.Predefined_typeContext context) =>
        new TypeNode(ResolveType(context.GetText(), null), context);

    /// <summary>
    /// Goes straight to TypeConversions, so the keyword check and the usings of this class's
    /// ResolveType play no part here.
    /// </summary>
    public override ASTNode? VisitSimple_type(CSharpParser.Simple_typeContext context) =>
        new TypeNode(TypeConversions.ResolveType(context.GetText()), context);

    /// <summary>The object and string forms resolve through the keyword table; a name goes on to its own rule.</summary>
    public override ASTNode? VisitClass_type(CSharpParser.Class_typeContext context) =>
        context.GetChild(0) is ITerminalNode keyword && TypeConversions.KeywordType(keyword.GetText()) is Type t
            ? new TypeNode(t, context)
            : VisitChildren(context);

    /// <summary>
    /// When the lookup gives null the TypeNode holds a null baseType, and BinaryOperatorNode then
    /// makes "is" false instead of failing.
    /// </summary>
    public override ASTNode? VisitIsType(CSharpParser.IsTypeContext context) =>
        new TypeNode(TypeConversions.ResolveType(context.GetText()), context);

    public override ASTNode? VisitType_(CSharpParser.Type_Context context)
    {
        if (context.ChildCount > 1)
        {
            // Each further child wraps the type so far: the suffix of "int[,]" has three children
            // and gives rank 2. Changing the TypeNode in place touches nothing else, because this
            // visit has just had it made.
            var type = (TypeNode)At(context, 0)!;
            for (int i = 1; i < context.ChildCount; i++)
                type.baseType = TypeConversions.MakeArrayType(type.baseType!, context.GetChild(i).ChildCount - 1);
            return type;
        }
        // The whole text is tried as one name first. Only when that finds nothing are the children
        // visited, where VisitNamespace_or_type_name separates type arguments from the name.
        Type? resolved = ResolveType(context.GetText(), null);
        return resolved != null ? new TypeNode(resolved, context) : VisitChildren(context);
    }

    public override ASTNode? VisitNamespace_or_type_name(CSharpParser.Namespace_or_type_nameContext context)
    {
        // The identifiers and the type arguments are gathered apart: "A.B<int>" gives the name
        // "A.B" and one argument.
        var names = new List<string>();
        var typeArgs = new List<ASTNode?>();
        for (int i = 0; i < context.ChildCount; i++)
        {
            IParseTree child = context.GetChild(i);
            if (child is CSharpParser.IdentifierContext) names.Add(child.GetText());
            else if (child is CSharpParser.Type_argument_listContext args)
                for (int k = 1; k < args.ChildCount; k += 2) typeArgs.Add(Visit(args.GetChild(k)));
        }
        string name = string.Join(".", names);
        Type? type = ResolveType(name, typeArgs);
        if (type != null) return new TypeNode(type, context);
        // A dotted name that is no type is read as a member of one: "System.Math.PI" is not found
        // as a whole, so it becomes the member PI of System.Math. A name without a dot has nothing
        // to split and fails.
        int dot = name.LastIndexOf('.');
        if (dot < 0) throw new ScriptException("Failed parsing Namespace or Type " + name);
        // Only the last dot is split; when the prefix names no type either, its TypeNode carries
        // null and the build still goes on.
        return new MemberAccessNode(context, name.Substring(dot + 1))
        {
            variable = new TypeNode(ResolveType(name.Substring(0, dot), typeArgs), context),
        };
    }

    /// <summary>
    /// Fails while building, naming what lacks a type, both when the node is no TypeNode and when
    /// its baseType is null.
    /// </summary>
    private static Type RequireType(ASTNode? node, string what) =>
        (node as TypeNode)?.baseType ?? throw new NullReferenceException("No type for " + what);

    // ---------------------------------------------------------------- declarations and functions

    public override ASTNode? VisitLocal_variable_declaration(CSharpParser.Local_variable_declarationContext context)
    {
        ASTNode? typeNode = At(context, 0);
        // A TypeNode decides the type; otherwise the word "function" declares a variable that
        // holds a callable. For the rest it stays null, and the error waits for the loop, where
        // the variable's name is known.
        Type? type = typeNode is TypeNode tn ? tn.baseType : TextAt(context, 0) == "function" ? typeof(ICallable) : null;
        var definitions = new List<LocalVariableDefinition>();
        // Declarators stand at odd indices, with commas between them: in "int a = 1, b" they are
        // children 1 and 3.
        for (int i = 1; i < context.ChildCount; i += 2)
        {
            IParseTree declarator = context.GetChild(i);
            // A declarator "a = 1" has the name, "=" and the value as children; a bare "b" has
            // fewer than two, and its whole text is the name.
            string identifier = declarator.ChildCount < 2 ? declarator.GetText() : declarator.GetChild(0).GetText();
            if (type == null) throw new NullReferenceException("No type for the declaration of " + identifier);
            var definition = new LocalVariableDefinition(context, type, identifier);
            if (declarator.ChildCount >= 2) definition.initializer = At(declarator, 2);
            definitions.Add(definition);
        }
        // A visit can return only one node, so several definitions are wrapped in a statement
        // list, in source order.
        if (definitions.Count == 1) return definitions[0];
        var list = new StatementsListNode(context);
        list.statements.AddRange(definitions);
        return list;
    }

    public override ASTNode? VisitDeclarationStatement(CSharpParser.DeclarationStatementContext context) => At(context, 0);

    public override ASTNode? VisitExpressionStatement(CSharpParser.ExpressionStatementContext context) => At(context, 0);

    /// <summary>
    /// The children are type, name, "=" and default value, so only a count over 3 has a default:
    /// "int n = 5" has four.
    /// </summary>
    private FunctionParam Parameter(ParserRuleContext rule) => new()
    {
        paramType = RequireType(At(rule, 0), "parameter " + TextAt(rule, 1)),
        identifier = TextAt(rule, 1),
        defaultValue = rule.ChildCount > 3 ? At(rule, 3) : null,
    };

    /// <summary>
    /// Follows the nested rules by context type rather than by index, so commas and error tokens
    /// are passed over. A level without children adds nothing, and a function without parameters
    /// gets an empty array.
    /// </summary>
    private FunctionParam[] DeclaredParameters(CSharpParser.Method_declarationContext method)
    {
        var result = new List<FunctionParam>();
        foreach (var fixedParams in method.children?.OfType<CSharpParser.Formal_parameter_listContext>() ?? [])
            foreach (var list in fixedParams.children?.OfType<CSharpParser.Fixed_parametersContext>() ?? [])
                foreach (var p in list.children?.OfType<CSharpParser.Fixed_parameterContext>() ?? [])
                    foreach (var arg in p.children?.OfType<CSharpParser.Arg_declarationContext>() ?? [])
                        result.Add(Parameter(arg));
        return result.ToArray();
    }

    /// <summary>
    /// A signature without an explicitly typed parameter list, as in "() =&gt; 1", gives an empty
    /// array, not null.
    /// </summary>
    private FunctionParam[] LambdaParameters(CSharpParser.Anonymous_function_signatureContext signature)
    {
        var result = new List<FunctionParam>();
        foreach (var list in signature.children?.OfType<CSharpParser.Explicit_anonymous_function_parameter_listContext>() ?? [])
            foreach (var p in list.children?.OfType<CSharpParser.Explicit_anonymous_function_parameterContext>() ?? [])
                result.Add(Parameter(p));
        return result.ToArray();
    }

    /// <summary>
    /// A function declaration becomes the definition of a variable of type ICallable, named after
    /// the function and initialised with its FunctionNode. A return type that builds no TypeNode
    /// leaves returnType null.
    /// </summary>
    public override ASTNode? VisitFunctionDeclarationStatement(CSharpParser.FunctionDeclarationStatementContext context)
    {
        var method = (CSharpParser.Method_declarationContext)context.GetChild(1);
        var function = new FunctionNode(context)
        {
            returnType = (At(context, 0) as TypeNode)?.baseType,
            parametters = DeclaredParameters(method),
        };
        int last = method.ChildCount - 1;
        // An arrow body ends with the arrow, the expression and ";", so the arrow is two before
        // the last child and the expression one before it. Otherwise the last child is the body
        // itself.
        if (last >= 2 && method.GetChild(last - 2) is CSharpParser.Right_arrowContext)
            function.statements = new ReturnNode(method) { returnValue = At(method, last - 1) };
        else
            function.statements = At(method, last);
        return new LocalVariableDefinition(context, typeof(ICallable), TextAt(method, 0)) { initializer = function };
    }

    public override ASTNode? VisitLambda_expression(CSharpParser.Lambda_expressionContext context)
    {
        // In "() => 1" the signature is child 0 and the body child 2; when another child stands
        // before the signature, both move up by one.
        int s = context.GetChild(0) is CSharpParser.Anonymous_function_signatureContext ? 0 : 1;
        var signature = (CSharpParser.Anonymous_function_signatureContext)context.GetChild(s);
        var function = new FunctionNode(context) { parametters = LambdaParameters(signature) };
        IParseTree body = context.GetChild(s + 2);
        // A block body is used as it stands, while an expression body is wrapped in a ReturnNode
        // so that its value becomes the result of the call.
        if (body.ChildCount > 0 && body.GetChild(0) is CSharpParser.BlockContext) function.statements = Visit(body);
        else function.statements = new ReturnNode(context) { returnValue = Visit(body) };
        return function;
    }

    // ---------------------------------------------------------------- statements

    public override ASTNode? VisitBlock(CSharpParser.BlockContext context) => At(context, 1);

    public override ASTNode? VisitStatement_list(CSharpParser.Statement_listContext context)
    {
        var list = new StatementsListNode(context);
        for (int i = 0; i < context.ChildCount; i++)
        {
            ASTNode? node = Visit(context.GetChild(i));
            // Empty statements and stray tokens build no node; leaving them out keeps null entries
            // from the list.
            if (node != null) list.statements.Add(node);
        }
        return list;
    }

    /// <summary>
    /// The children are "if", "(", condition, ")", statement, "else", statement, hence indices 2, 4
    /// and 6; a count over 5 means that an else was written.
    /// </summary>
    public override ASTNode? VisitIfStatement(CSharpParser.IfStatementContext context) => new ConditionalNode(context)
    {
        conditionExpression = At(context, 2),
        thenStatement = At(context, 4),
        elseStatement = context.ChildCount > 5 ? At(context, 6) : null,
    };

    public override ASTNode? VisitWhileStatement(CSharpParser.WhileStatementContext context) =>
        new LoopNode(context, LoopType.WhileLoop) { condition = At(context, 2), statements = At(context, 4) };

    /// <summary>
    /// The body comes before the condition here: "do", body, "while", "(", condition, hence indices
    /// 1 and 4.
    /// </summary>
    public override ASTNode? VisitDoStatement(CSharpParser.DoStatementContext context) =>
        new LoopNode(context, LoopType.DoWhileLoop) { statements = At(context, 1), condition = At(context, 4) };

    public override ASTNode? VisitForStatement(CSharpParser.ForStatementContext context)
    {
        var loop = new LoopNode(context, LoopType.ForLoop);
        // Any of the three header parts may be missing, so i passes a part only if the child there
        // is not already its separator. "for (;;) s" goes through 2, 3 and 4 to the body at 5;
        // with all three parts the body is child 8. A missing part leaves its field unset.
        int i = 2;
        if (TextAt(context, i) != ";") loop.initialization = At(context, i++);
        i++;
        if (TextAt(context, i) != ";") loop.condition = At(context, i++);
        i++;
        if (TextAt(context, i) != ")") loop.increment = At(context, i++);
        i++;
        loop.statements = At(context, i);
        return loop;
    }

    private ASTNode? CommaList(ParserRuleContext context)
    {
        // A lone part is returned bare. "i++, j--" has three children, and the parts at 0 and 2 go
        // into a list, where a null node is kept, unlike in VisitStatement_list.
        if (context.ChildCount == 1) return At(context, 0);
        var list = new StatementsListNode(context);
        for (int i = 0; i < context.ChildCount; i += 2) list.statements.Add(At(context, i));
        return list;
    }

    public override ASTNode? VisitFor_initializer(CSharpParser.For_initializerContext context) => CommaList(context);
    public override ASTNode? VisitFor_iterator(CSharpParser.For_iteratorContext context) => CommaList(context);

    /// <summary>
    /// The children are "foreach", "(", type, name, "in", collection, ")" and body, hence indices
    /// 2, 3, 5 and 7. A loop variable without a resolved type stops the build.
    /// </summary>
    public override ASTNode? VisitForeachStatement(CSharpParser.ForeachStatementContext context)
    {
        string name = TextAt(context, 3);
        return new ForeachLoopNode(context)
        {
            localVariable = new LocalVariableDefinition(context, RequireType(At(context, 2), "foreach variable " + name), name),
            collection = At(context, 5),
            statements = At(context, 7),
        };
    }

    public override ASTNode? VisitSwitchStatement(CSharpParser.SwitchStatementContext context)
    {
        var node = new SwitchBlockNode(context) { conditionExpression = At(context, 2) };
        // Sections begin at child 5, after "switch", "(", the value, ")" and "{", and end before
        // the closing brace; other children between them are skipped.
        for (int i = 5; i < context.ChildCount - 1; i++)
        {
            if (context.GetChild(i) is not CSharpParser.Switch_sectionContext section) continue;
            // The last child of a section is its statements, and the labels stand before it.
            int labels = section.ChildCount - 1;
            for (int k = 0; k < labels; k++)
            {
                IParseTree label = section.GetChild(k);
                if (label is not CSharpParser.Switch_labelContext) continue;
                var entry = new SwitchSection();
                if (label.GetChild(0).GetText() == "default") entry.isDefault = true;
                else entry.label = At(label, 1);
                // Labels that share a body become entries of their own, and only the last gets the
                // statements: "case 1: case 2: f();" gives an empty list for 1 and f() for 2. So 1
                // reaches f() only if evaluation runs on into the next entry.
                entry.statements = k == labels - 1 ? At(section, section.ChildCount - 1) : new StatementsListNode(section);
                node.sections.Add(entry);
            }
        }
        return node;
    }

    public override ASTNode? VisitBreakStatement(CSharpParser.BreakStatementContext context) => new BreakNode(context);

    public override ASTNode? VisitContinueStatement(CSharpParser.ContinueStatementContext context) => new ContinueNode(context);

    /// <summary>
    /// "return;" has two children and "return x;" three, so a count over 2 means a value; null
    /// stands for a return without one.
    /// </summary>
    public override ASTNode? VisitReturnStatement(CSharpParser.ReturnStatementContext context) =>
        new ReturnNode(context) { returnValue = context.ChildCount > 2 ? At(context, 1) : null };

    /// <summary>A using directive takes effect while building, for every later script of the process.</summary>
    public override ASTNode? VisitUsingClassDirective(CSharpParser.UsingClassDirectiveContext context)
    {
        // This happens once per visit of the directive, and nothing here takes it back when a
        // later visit throws.
        ScriptContext.AddUsing(TextAt(context, 1));
        return new NoOpNode(context);
    }

    /// <summary>Every parse-tree node of kind T under <paramref name="context"/>, depth first.</summary>
    public static List<T> FindChildren<T>(IParseTree context, List<T>? found = null) where T : IParseTree
    {
        // A caller may pass a list to gather several searches in one; the matches are appended and
        // the same list is returned.
        found ??= new List<T>();
        // An explicit stack replaces recursion, so a deep parse tree does not use up the thread's
        // stack here.
        var stack = new Stack<IParseTree>();
        stack.Push(context);
        while (stack.Count > 0)
        {
            IParseTree node = stack.Pop();
            // The starting node itself is not reported, and the nodes below a match are still
            // searched.
            if (!ReferenceEquals(node, context) && node is T t) found.Add(t);
            // Children are pushed last to first so that the first is popped first: matches come in
            // source order, a parent ahead of its descendants.
            for (int i = node.ChildCount - 1; i >= 0; i--) stack.Push(node.GetChild(i));
        }
        return found;
    }
}
