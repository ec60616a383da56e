namespace Zorvex.Interpreter;

/// <summary>
/// The fixed measures of a syntax tree that the evaluation guard charges: its height (how deep evaluation nests in
/// it) and its straight-line size (the nodes evaluated once per run or call, without the parts that loops repeat
/// and without the bodies of the functions it contains, which are charged where they run).
/// </summary>
internal static class TreeShape
{
    /// <summary>The nodes a node evaluates directly. A function is a leaf: its body runs as a call of its own.</summary>
    public static IEnumerable<ASTNode?> Children(ASTNode node)
    {
        switch (node)
        {
            case AssignmentNode a: yield return a.variable; yield return a.expression; break;
            case BinaryOperatorNode b: yield return b.expressionA; yield return b.expressionB; break;
            case UnaryOperatorNode u: yield return u.expression; break;
            case PostOperatorNode p: yield return p.expression; break;
            case ConditionalExpression c: yield return c.condition; yield return c.trueExpression; yield return c.falseExpression; break;
            case CastOperatorNode c: yield return c.expression; break;
            case ExpressionsListNode l: foreach (ASTNode? e in l.expressions) yield return e; break;
            case StatementsListNode l: foreach (ASTNode? s in l.statements) yield return s; break;
            case ConditionalNode c: yield return c.conditionExpression; yield return c.thenStatement; yield return c.elseStatement; break;
            case SwitchBlockNode s:
                yield return s.conditionExpression;
                foreach (SwitchSection section in s.sections) { yield return section.label; yield return section.statements; }
                break;
            case LoopNode l: yield return l.initialization; yield return l.condition; yield return l.increment; yield return l.statements; break;
            case ForeachLoopNode f: yield return f.localVariable; yield return f.collection; yield return f.statements; break;
            case ReturnNode r: yield return r.returnValue; break;
            case LocalVariableDefinition d: yield return d.initializer; break;
            case MemberAccessNode m: yield return m.variable; break;
            case MethodCallNode m: yield return m.method; foreach (ASTNode? p in m.parametters) yield return p; break;
            case IndexerAccessNode i: yield return i.variable; foreach (ASTNode? e in i.indicesExpression) yield return e; break;
            case ObjectCreationNode o:
                if (o.parametters != null) foreach (ASTNode? p in o.parametters) yield return p;
                if (o.arrayInitializer != null) foreach (ASTNode? e in o.arrayInitializer) yield return e;
                if (o.arrayDimentions != null) foreach (ASTNode? d in o.arrayDimentions) yield return d;
                break;
        }
    }

    /// <summary>How many levels evaluation nests in the tree below and including the node (a function body not included).</summary>
    public static int Height(ASTNode? node)
    {
        if (node == null) return 0;
        int below = 0;
        foreach (ASTNode? child in Children(node)) below = Math.Max(below, Height(child));
        return below + 1;
    }

    /// <summary>The nodes of the tree evaluated once each time the node is (loop bodies and function bodies excluded).</summary>
    public static int Steps(ASTNode? node)
    {
        switch (node)
        {
            case null: return 0;
            case LoopNode l: return 1 + Steps(l.initialization);
            case ForeachLoopNode f: return 1 + Steps(f.localVariable) + Steps(f.collection);
        }
        int sum = 1;
        foreach (ASTNode? child in Children(node)) sum += Steps(child);
        return sum;
    }

    /// <summary>The steps of one turn of a loop: its condition, body and increment (at least one).</summary>
    public static int TurnSteps(ASTNode loop) => loop switch
    {
        LoopNode l => Math.Max(1, Steps(l.condition) + Steps(l.statements) + Steps(l.increment)),
        ForeachLoopNode f => 1 + Steps(f.statements),
        _ => 1,
    };

    /// <summary>The height of a function's body with its parameters' defaults.</summary>
    public static int BodyHeight(FunctionNode function)
    {
        int h = Height(function.statements);
        foreach (FunctionParam p in function.parametters) h = Math.Max(h, Height(p.defaultValue));
        return h + 1;
    }

    public static int BodySteps(FunctionNode function)
    {
        int s = 1 + Steps(function.statements);
        foreach (FunctionParam p in function.parametters) s += Steps(p.defaultValue);
        return s;
    }
}
