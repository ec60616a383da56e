using System.Runtime.CompilerServices;

namespace Zorvex.Interpreter;

/// <summary>
/// Turns syntax-tree nodes into delegates, once per node at its first evaluation, so that a script evaluated again
/// runs straight code instead of walking the tree: operators are chosen when compiling instead of by their text at
/// every evaluation, numbers take typed paths (64-bit and 32-bit integers, doubles and floats, conditions as plain
/// bools) before the general rules, and variable lookups are remembered while no declaration changes the scopes.
/// Each delegate keeps its node's failure logging ("Script error at line ... Evaluating ..."), and the innermost
/// one wraps a failure of the run time into a <see cref="ScriptRuntimeException"/>, as the tree walk does. Nodes
/// without a compiled form evaluate through their own <c>_Evaluate</c>, their children still compiled.
/// </summary>
internal static partial class NodeCompiler
{
    private static readonly object _true = true;
    private static readonly object _false = false;
    private static readonly object _intOne = 1;
    private static readonly object _intZero = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static object Box(bool b) => b ? _true : _false;

    public static Func<ExecutionContext, object?> Code(ASTNode node) => node._code ??= node._probesStack ? Probed(Build(node)) : Build(node);

    /// <summary>
    /// The code of a node that probes the stack before it runs. Evaluation recurses as deep as the tree; the nodes
    /// of every <see cref="TreeShape.ProbeEvery"/>th level of a tall tree probe, so a stack too short for the tree
    /// fails with the library's error however deep in the caller's stack the run starts.
    /// </summary>
    private static Func<ExecutionContext, object?> Probed(Func<ExecutionContext, object?> code) => ctx =>
    {
        EnsureStack();
        return code(ctx);
    };

    /// <summary>
    /// Compiling and evaluating recurse as deep as the tree (compiling through <see cref="Build"/>, the number,
    /// condition and statement forms): a stack too short for it fails with the library's error instead of ending the
    /// process.
    /// </summary>
    internal static void EnsureStack()
    {
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw new ScriptDepthException("Script nests too deep: the stack is too short for it");
    }

    // A part the parser's error recovery left out makes the node fail when it runs, as in the tree walk.
    private static bool Missing(params ASTNode?[] parts) => parts.Any(p => p == null);

    private static Func<ExecutionContext, object?>? CodeOrNull(ASTNode? node) => node == null ? null : Code(node);

    private static Func<ExecutionContext, object?>? StatementOrNull(ASTNode? node) => node == null ? null : Statement(node);

    private static Func<ExecutionContext, object?> Build(ASTNode node)
    {
        EnsureStack();
        Type t = node.GetType();
        if (t == typeof(LitteralNode)) return Literal((LitteralNode)node);
        if (t == typeof(IdentifierNode)) return Identifier((IdentifierNode)node);
        if (t == typeof(BinaryOperatorNode)) return Binary((BinaryOperatorNode)node);
        if (t == typeof(AssignmentNode)) return Assignment((AssignmentNode)node);
        if (t == typeof(PostOperatorNode)) return Post((PostOperatorNode)node);
        if (t == typeof(UnaryOperatorNode)) return Unary((UnaryOperatorNode)node);
        if (t == typeof(StatementsListNode)) return Statements((StatementsListNode)node);
        if (t == typeof(LoopNode)) return Loop((LoopNode)node);
        if (t == typeof(ConditionalNode)) return If((ConditionalNode)node);
        if (t == typeof(ConditionalExpression)) return Ternary((ConditionalExpression)node);
        if (t == typeof(LocalVariableDefinition)) return Definition((LocalVariableDefinition)node);
        if (t == typeof(CastOperatorNode)) return Cast((CastOperatorNode)node);
        if (t == typeof(ReturnNode)) return Return((ReturnNode)node);
        if (t == typeof(MemberAccessNode)) return Member((MemberAccessNode)node);
        if (t == typeof(MethodCallNode)) return Call((MethodCallNode)node);
        return node.EvaluateLogged;
    }

    // ---------------------------------------------------------------- values and names

    private static Func<ExecutionContext, object?> Literal(LitteralNode n) => _ => n.value;

    private static Func<ExecutionContext, object?> Identifier(IdentifierNode n)
    {
        string name = n.name;
        if (name.StartsWith('@') || name.Contains('/') || name.StartsWith('$')) return n.EvaluateLogged;
        var cache = new NameCache(name);
        return ctx =>
        {
            LocalVariable? v = cache.Find(ctx);
            if (v != null) return v.currentValue;
            return cache.Type() ?? n.EvaluateLogged(ctx);
        };
    }

    /// <summary>The variable a name finds from the scope it was last looked up from, kept until the next declaration.</summary>
    private sealed class NameCache(string name)
    {
        private ExecutionContext? _scope;
        private int _declarations;
        private LocalVariable? _variable;
        private Type? _type;
        private int _usings;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public LocalVariable? Find(ExecutionContext scope)
        {
            if (ReferenceEquals(scope, _scope) && _declarations == ExecutionContext.Declarations) return _variable;
            return Lookup(scope);
        }

        private LocalVariable? Lookup(ExecutionContext scope)
        {
            _variable = scope.GetVariable(name);
            _scope = scope;
            _declarations = ExecutionContext.Declarations;
            return _variable;
        }

        /// <summary>The type the name resolves to when it names no variable (only a type found is remembered).</summary>
        public Type? Type()
        {
            if (_type != null && _usings == ScriptContext.UsingsVersion) return _type;
            try
            {
                _type = TypeConversions.ResolveType(name);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _type = null; // the node's own evaluation meets the failure again, and logs it
            }
            _usings = ScriptContext.UsingsVersion;
            return _type;
        }
    }

    /// <summary>Assignment to a node: an identifier is set directly, logging as its own node would; anything else through its Set.</summary>
    private static Func<ExecutionContext, object?, object?> Setter(ASTNode target)
    {
        if (target.GetType() != typeof(IdentifierNode)) return (ctx, value) => target.Set(value, ctx);
        var n = (IdentifierNode)target;
        if (n.name.StartsWith('$')) return (ctx, value) => target.Set(value, ctx);
        var cache = new NameCache(n.name);
        return (ctx, value) =>
        {
            try
            {
                LocalVariable variable = cache.Find(ctx) ?? throw new ScriptException("Cannot set " + n.name);
                object? converted = TypeConversions.ConvertType(value, variable.variableType);
                variable.SetValue(converted);
                return converted;
            }
            catch (Exception e) when (n.LogFailure(e, "Setting"))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    // ---------------------------------------------------------------- statements

    private static Func<ExecutionContext, object?> Statements(StatementsListNode n)
    {
        Func<ExecutionContext, object?>[] codes = n.statements.Where(s => s != null).Select(s => Statement(s!)).ToArray();
        // A statement list only passes failures on (it is muted): it needs no handler of its own. After each
        // statement it makes sure the budget is not spent: a callback that swallowed the budget's failure (an event
        // walk, the game's code) does not let the run go on.
        return ctx =>
        {
            EvaluationGuard.State guard = EvaluationGuard.Current;
            foreach (Func<ExecutionContext, object?> code in codes)
            {
                code(ctx);
                EvaluationGuard.Charge(guard, 0);
                if (ctx.NeedBreak) break;
            }
            return null;
        };
    }

    private static Func<ExecutionContext, object?> If(ConditionalNode n)
    {
        if (Missing(n.conditionExpression)) return n.EvaluateLogged;
        Func<ExecutionContext, bool> condition = Condition(n.conditionExpression!);
        Func<ExecutionContext, object?>? then = StatementOrNull(n.thenStatement);
        Func<ExecutionContext, object?>? otherwise = StatementOrNull(n.elseStatement);
        // A branch that declares nothing in its own scope leaves nothing in it: it can run in the current one
        // (break, continue and return mark the scopes up to where they stop either way).
        bool thenScope = n.thenStatement != null && DeclaresHere(n.thenStatement);
        bool elseScope = n.elseStatement != null && DeclaresHere(n.elseStatement);
        return ctx =>
        {
            try
            {
                Func<ExecutionContext, object?>? branch;
                bool ownScope;
                if (condition(ctx))
                {
                    branch = then;
                    ownScope = thenScope;
                }
                else
                {
                    branch = otherwise;
                    ownScope = elseScope;
                }
                if (branch == null) return null;
                if (ownScope)
                {
                    branch(ctx.CreateSubContext(false, false));
                    return null;
                }
                // what a fresh scope would hold: no instance of a method group looked up before the branch
                object? caller = ctx.callerInstance;
                ctx.callerInstance = null;
                try
                {
                    branch(ctx);
                }
                finally
                {
                    ctx.callerInstance = caller;
                }
                return null;
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    /// <summary>Whether evaluating the node can declare a variable in the scope it runs in.</summary>
    private static bool DeclaresHere(ASTNode node)
    {
        var pending = new Stack<ASTNode>();
        pending.Push(node);
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case LocalVariableDefinition:
                    return true;
                // these open scopes of their own, or run elsewhere
                case LoopNode or ForeachLoopNode or SwitchBlockNode or ConditionalNode or FunctionNode:
                    continue;
                case ASTNode current:
                    foreach (ASTNode? child in TreeShape.Children(current))
                        if (child != null) pending.Push(child);
                    break;
            }
        }
        return false;
    }

    private static Func<ExecutionContext, object?> Loop(LoopNode n)
    {
        if (n.loopType != LoopType.ForLoop && Missing(n.condition)) return n.EvaluateLogged;
        Func<ExecutionContext, object?>? init = StatementOrNull(n.initialization);
        Func<ExecutionContext, bool>? condition = n.condition == null ? null : Condition(n.condition);
        Func<ExecutionContext, object?>? increment = StatementOrNull(n.increment);
        Func<ExecutionContext, object?>? body = StatementOrNull(n.statements);
        int turn = TreeShape.TurnSteps(n);
        LoopType kind = n.loopType;
        return ctx =>
        {
            try
            {
                ExecutionContext loop = ctx.CreateSubContext(true, false);
                EvaluationGuard.State guard = EvaluationGuard.Current;
                switch (kind)
                {
                    case LoopType.WhileLoop:
                        while (condition!(loop))
                        {
                            EvaluationGuard.Charge(guard, turn);
                            body?.Invoke(loop);
                            loop.ResumeLoop();
                            if (loop.NeedBreak) break;
                        }
                        break;
                    case LoopType.ForLoop:
                        init?.Invoke(loop);
                        while (condition == null || condition(loop))
                        {
                            EvaluationGuard.Charge(guard, turn);
                            body?.Invoke(loop);
                            loop.ResumeLoop();
                            if (loop.NeedBreak) break;
                            increment?.Invoke(loop);
                        }
                        break;
                    case LoopType.DoWhileLoop:
                        do
                        {
                            EvaluationGuard.Charge(guard, turn);
                            body?.Invoke(loop);
                            loop.ResumeLoop();
                            if (loop.NeedBreak) break;
                        }
                        while (condition!(loop));
                        break;
                }
                return null;
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    private static Func<ExecutionContext, object?> Definition(LocalVariableDefinition n)
    {
        if (n.initializer is ExpressionsListNode) return n.EvaluateLogged; // an array initialiser: { 1, 2 }
        Func<ExecutionContext, object?>? init = CodeOrNull(n.initializer);
        Type type = n.variableType;
        string identifier = n.identifier;
        return ctx =>
        {
            try
            {
                object? value = init != null
                    ? TypeConversions.ConvertType(init(ctx), type)
                    : type.IsValueType ? Activator.CreateInstance(type) : null;
                ctx.DeclareVariable(new LocalVariable(identifier, type, value));
                return null;
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    private static Func<ExecutionContext, object?> Return(ReturnNode n)
    {
        Func<ExecutionContext, object?>? value = CodeOrNull(n.returnValue);
        if (value == null)
        {
            return ctx =>
            {
                ctx.Return(null);
                return null;
            };
        }
        return ctx =>
        {
            try
            {
                ctx.Return(value(ctx));
                return null;
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    // ---------------------------------------------------------------- expressions

    private static Func<ExecutionContext, object?> Ternary(ConditionalExpression n)
    {
        if (Missing(n.condition, n.trueExpression, n.falseExpression)) return n.EvaluateLogged;
        Func<ExecutionContext, bool> condition = Condition(n.condition!);
        Func<ExecutionContext, object?> whenTrue = Code(n.trueExpression!);
        Func<ExecutionContext, object?> whenFalse = Code(n.falseExpression!);
        return ctx =>
        {
            try
            {
                return condition(ctx) ? whenTrue(ctx) : whenFalse(ctx);
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    private static Func<ExecutionContext, object?> Cast(CastOperatorNode n)
    {
        if (n.expression == null) return n.EvaluateLogged;
        Func<ExecutionContext, object?> value = Code(n.expression);
        Type type = n.castType;
        return ctx =>
        {
            try
            {
                return TypeConversions.ConvertType(value(ctx), type);
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    private static Func<ExecutionContext, object?> Member(MemberAccessNode n)
    {
        if (n.variable == null) return n.EvaluateLogged;
        Func<ExecutionContext, object?> target = Code(n.variable);
        return ctx =>
        {
            try
            {
                return n.Read(ctx, target(ctx));
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }

    private static Func<ExecutionContext, object?> Call(MethodCallNode n)
    {
        if (n.method == null || n.parametters.Any(p => p == null)) return n.EvaluateLogged;
        Func<ExecutionContext, object?>[] args = n.parametters.Select(p => Code(p!)).ToArray();
        Func<ExecutionContext, object?> callee = Code(n.method);
        // up to three arguments travel without an array once the overload is known
        switch (args.Length)
        {
            case 0:
                return ctx =>
                {
                    try
                    {
                        return n.CallCached(ctx, callee(ctx), 0, null, null, null);
                    }
                    catch (Exception e) when (n.Fails(e))
                    {
                        throw new ScriptRuntimeException(e);
                    }
                };
            case 1:
                {
                    Func<ExecutionContext, object?> first = args[0];
                    return ctx =>
                    {
                        try
                        {
                            object? a0 = first(ctx);
                            return n.CallCached(ctx, callee(ctx), 1, a0, null, null);
                        }
                        catch (Exception e) when (n.Fails(e))
                        {
                            throw new ScriptRuntimeException(e);
                        }
                    };
                }
            case 2:
                {
                    Func<ExecutionContext, object?> first = args[0], second = args[1];
                    return ctx =>
                    {
                        try
                        {
                            object? a0 = first(ctx);
                            object? a1 = second(ctx);
                            return n.CallCached(ctx, callee(ctx), 2, a0, a1, null);
                        }
                        catch (Exception e) when (n.Fails(e))
                        {
                            throw new ScriptRuntimeException(e);
                        }
                    };
                }
            case 3:
                {
                    Func<ExecutionContext, object?> first = args[0], second = args[1], third = args[2];
                    return ctx =>
                    {
                        try
                        {
                            object? a0 = first(ctx);
                            object? a1 = second(ctx);
                            object? a2 = third(ctx);
                            return n.CallCached(ctx, callee(ctx), 3, a0, a1, a2);
                        }
                        catch (Exception e) when (n.Fails(e))
                        {
                            throw new ScriptRuntimeException(e);
                        }
                    };
                }
        }
        return ctx =>
        {
            try
            {
                var values = args.Length == 0 ? [] : new object?[args.Length];
                for (int i = 0; i < args.Length; i++) values[i] = args[i](ctx);
                return n.CallWith(ctx, callee(ctx), values);
            }
            catch (Exception e) when (n.Fails(e))
            {
                throw new ScriptRuntimeException(e);
            }
        };
    }
}
