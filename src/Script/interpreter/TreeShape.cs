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

    /// <summary>The levels between two nodes whose compiled code probes the stack (a few kilobytes of evaluation each).</summary>
    public const int ProbeEvery = 32;

    /// <summary>
    /// How many levels evaluation nests in the tree below and including the node (a function body not included).
    /// Measured without recursion, so that a tree of any depth (a chain of a hundred thousand operators) is measured
    /// and then refused by the guard instead of overflowing the stack here. The nodes of every
    /// <see cref="ProbeEvery"/>th level are marked to probe the stack when they run (the tree is measured before it
    /// is compiled), so that however deep a tree may nest, no stretch of its evaluation goes unprobed for long.
    /// </summary>
    public static int Height(ASTNode? node)
    {
        if (node == null) return 0;
        int height = 0;
        var pending = new Stack<(ASTNode Node, int Level)>();
        pending.Push((node, 1));
        while (pending.Count > 0)
        {
            (ASTNode current, int level) = pending.Pop();
            if (level > height) height = level;
            if (level % ProbeEvery == 0) current._probesStack = true;
            foreach (ASTNode? child in Children(current))
                if (child != null) pending.Push((child, level + 1));
        }
        return height;
    }

    /// <summary>
    /// The nodes of the tree evaluated once each time the node is (loop bodies and function bodies excluded),
    /// counted without recursion. Saturates at <see cref="int.MaxValue"/>.
    /// </summary>
    public static int Steps(ASTNode? node)
    {
        if (node == null) return 0;
        long sum = 0;
        var pending = new Stack<ASTNode>();
        pending.Push(node);
        while (pending.Count > 0)
        {
            ASTNode current = pending.Pop();
            sum++;
            switch (current)
            {
                case LoopNode l:
                    if (l.initialization != null) pending.Push(l.initialization);
                    continue;
                case ForeachLoopNode f:
                    if (f.localVariable != null) pending.Push(f.localVariable);
                    if (f.collection != null) pending.Push(f.collection);
                    continue;
            }
            foreach (ASTNode? child in Children(current))
                if (child != null) pending.Push(child);
        }
        return (int)Math.Min(sum, int.MaxValue);
    }

    /// <summary>The steps of one turn of a loop: its condition, body and increment (at least one).</summary>
    public static int TurnSteps(ASTNode loop) => loop switch
    {
        LoopNode l => (int)Math.Clamp((long)Steps(l.condition) + Steps(l.statements) + Steps(l.increment), 1, int.MaxValue),
        ForeachLoopNode f => (int)Math.Min(1L + Steps(f.statements), int.MaxValue),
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
        long s = 1L + Steps(function.statements);
        foreach (FunctionParam p in function.parametters) s += Steps(p.defaultValue);
        return (int)Math.Min(s, int.MaxValue);
    }
}
