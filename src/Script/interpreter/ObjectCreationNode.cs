/*
 * Evaluates a creation expression by splitting on the resolved type: array types go to
 * CreateArray, anything else is built through a constructor. With arguments, an overload is
 * resolved from their run-time types and its parameters are filled by conversion or default;
 * without any, the parameterless constructor or a plain default instance is used. A collection
 * initialiser is then added to the finished instance, entry by entry. CreateArray works from its
 * parameters alone and keeps no state between calls.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>Creation of an array (sized or from an initialiser) or of an object (constructor, optional collection initialiser).</summary>
public class ObjectCreationNode : ASTNode
{
    public Type? objectType;
    public List<ASTNode?>? parametters;
    public List<ASTNode?>? arrayInitializer;
    public List<ASTNode?>? arrayDimentions;

    public ObjectCreationNode(ParserRuleContext? rule) : base(rule) { }

    public override object? _Evaluate(ExecutionContext context)
    {
        Type type = objectType ?? throw new NullReferenceException("Object creation without type");
        if (type.IsArray) return CreateArray(type, arrayInitializer, arrayDimentions, context);

        // Arguments are evaluated left to right before the constructor lookup, so their side
        // effects happen even when no constructor resolves.
        object?[] args = parametters == null ? [] : parametters.Select(p => p!.Evaluate(context)).ToArray();
        object instance;
        if (args.Length > 0)
        {
            Type?[] types = TypeConversions.GetTypes(args);
            ConstructorInfo ctor = TypeConversions.ResolveConstructor(type, types)
                ?? throw new ScriptException("Unresolved constructor " + type.FullName + ToStringList(types));
            ParameterInfo[] ps = MethodDesc.ParametersOf(ctor);
            CallChecks.For(ctor, ps)?.Check(args);
            var values = new object?[ps.Length];
            // The constructor may have more parameters than there are arguments: one argument for
            // three parameters converts the first and takes DefaultValue for the other two.
            for (int i = 0; i < ps.Length; i++)
                values[i] = i < args.Length ? TypeConversions.ConvertType(args[i], ps[i].ParameterType) : ps[i].DefaultValue;
            instance = ScriptInvoker.Construct(ctor, values);
            EvaluationGuard.CheckValue(instance);
        }
        else
        {
            if (!ScriptTypes.IsReachable(type)) throw new ScriptException("Unresolved constructor " + type.FullName + "()");
            ConstructorInfo? ctor = type.GetConstructor(Type.EmptyTypes);
            if (ctor != null && ScriptTypes.IsHiddenMember(ctor)) throw new ScriptException("Unresolved constructor " + type.FullName + "()");
            // A struct that declares no parameterless constructor yields null from GetConstructor,
            // so Activator supplies its default value.
            instance = ctor != null ? ScriptInvoker.Construct(ctor, []) : Activator.CreateInstance(type)!;
        }

        if (arrayInitializer != null)
        {
            IList list = instance as IList ?? throw new NullReferenceException(type.FullName + " takes no collection initialiser");
            // The element type is read from the created type's own first generic argument, so
            // List<int> converts each entry to int before Add.
            Type elementType = type.GetGenericArguments()[0];
            foreach (ASTNode? entry in arrayInitializer)
                list.Add(TypeConversions.ConvertType(entry!.Evaluate(context), elementType));
        }
        return instance;
    }

    /// <summary>An array from sizes, or from initialiser rows (nested expression lists) whose first rows give the lengths.</summary>
    internal static Array CreateArray(Type arrayType, List<ASTNode?>? initializer, List<ASTNode?>? dimensions, ExecutionContext context)
    {
        Type elementType = arrayType.GetElementType()!;
        int rank = arrayType.GetArrayRank();
        var lengths = new int[rank];
        if (initializer == null)
        {
            if (dimensions == null) throw new NullReferenceException("Array creation without sizes");
            // Kept as a long because sizes multiply past int: 65536 by 65536 is 4294967296 here
            // but would wrap to 0. Each partial product is checked before anything is allocated.
            long elements = 1;
            for (int d = 0; d < rank; d++)
            {
                // Null converts to 0 and halves round to even, so 2.5 gives 2. A negative size
                // counts as 0 in the product and is rejected by Array.CreateInstance.
                lengths[d] = Convert.ToInt32(dimensions[d]!.Evaluate(context), CultureInfo.InvariantCulture);
                elements *= Math.Max(lengths[d], 0);
                EvaluationGuard.CheckLength(elements, "an array");
            }
            return Array.CreateInstance(elementType, lengths);
        }

        lengths[0] = initializer.Count;
        ASTNode? row = initializer.Count > 0 ? initializer[0] : null;
        // For { {1,2,3}, {4,5,6} } at rank 2 the lengths become 2 and 3. A first row that is not a
        // list gives length 0.
        for (int d = 1; d < rank; d++)
        {
            var list = row as ExpressionsListNode;
            lengths[d] = list?.expressions.Count ?? 0;
            row = list != null && list.expressions.Count > 0 ? list.expressions[0] : null;
        }
        Array array = Array.CreateInstance(elementType, lengths);
        // The loop below reads an entry before testing any bound, so an empty array has to leave
        // here.
        if (array.Length == 0) return array;

        // Index 0 advances fastest, then the last index, and index 1 slowest.
        var order = new int[rank];
        order[0] = 0;
        // Rank 3 gives the order 0, 2, 1. A 2 by 3 array evaluates [0,0], [1,0], [0,1], [1,1],
        // [0,2], [1,2], which scripts can observe through side effects.
        for (int k = 1; k < rank; k++) order[k] = rank - k;
        var indices = new int[rank];
        while (true)
        {
            ASTNode? entry = initializer[indices[0]];
            for (int d = 1; d < rank; d++)
                entry = ((ExpressionsListNode)entry!).expressions[indices[d]];
            array.SetValue(TypeConversions.ConvertType(entry!.Evaluate(context), elementType), indices);

            int p = 0;
            // Counts like an odometer: an index reaching its length resets to 0 and carries to the
            // next in order. When all have wrapped, p equals rank and filling ends.
            while (p < rank)
            {
                int d = order[p];
                if (++indices[d] < lengths[d]) break;
                indices[d] = 0;
                p++;
            }
            if (p == rank) break;
        }
        return array;
    }

    public override string? ErrorContext
    {
        get
        {
            string text = objectType?.FullName ?? "Unresolved Type";
            if (arrayDimentions != null) text += " Dimentions:" + arrayDimentions.Count;
            if (arrayInitializer != null) text += " Initializer:" + arrayInitializer.Count;
            return text;
        }
    }
}
