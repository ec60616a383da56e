/*
 * Reads and writes container elements, with one branch for arrays, which take int indices, and one
 * for indexer properties, which are called through reflection. Reading a struct yields a boxed
 * copy, so _Evaluate also records the container and the evaluated indices. A member assignment
 * then changes the box and calls SetBack, which stores it at the recorded place. The read must
 * therefore come before SetBack, and Cleanup ends the link between them.
 */
using System.Globalization;
using System.Reflection;
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>
/// Array elements and indexers. A struct element read here remembers where it came from, so that a member
/// assignment on it can be written back into the container.
/// </summary>
public class IndexerAccessNode : ASTNode, ICleanable
{
    public ASTNode? variable;
    public List<ASTNode?> indicesExpression = new();
    /// <summary>
    /// Resolved on first use from the types of the index values, then reused by later reads and
    /// writes at this place in the script.
    /// </summary>
    private PropertyInfo? _indexerProperty;
    private ParameterInfo[]? _indexParameters;
    /// <summary>
    /// Source of the last remembered element. The indices are an int[] when the container is an
    /// array and an object[] otherwise, and SetBack casts by that pairing.
    /// </summary>
    private object? _arrayCached;
    private object? _indicesCached;

    public IndexerAccessNode(ParserRuleContext? rule) : base(rule) { }

    private object Container(ExecutionContext context) =>
        variable!.Evaluate(context) ?? throw new NullReferenceException("Index on null");

    private int[] ArrayIndices(ExecutionContext context)
    {
        var indices = new int[indicesExpression.Count];
        // Convert.ToInt32 rounds instead of truncating and maps null to 0, so an index of 2.7
        // selects element 3.
        for (int i = 0; i < indices.Length; i++)
            indices[i] = Convert.ToInt32(indicesExpression[i]!.Evaluate(context), CultureInfo.InvariantCulture);
        return indices;
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        object container = Container(context);
        if (container is Array array)
        {
            int[] indices = ArrayIndices(context);
            object? element = indices.Length == 1 ? array.GetValue(indices[0]) : array.GetValue(indices);
            // GetValue boxes a copy of a struct, so changing its members leaves the array
            // untouched until the box is stored again.
            if (element != null && TypeConversions.isStruct(element.GetType()))
                Remember(array, indices);
            return element;
        }
        object?[] idx = ResolveIndices(context, container.GetType());
        _arrayCached = container;
        _indicesCached = idx;
        MethodInfo getter = _indexerProperty!.GetGetMethod() ?? throw new ScriptException("Cannot read indexer of " + container.GetType().FullName);
        object? value = ScriptInvoker.Invoke(getter, container, idx);
        if (value != null && TypeConversions.isStruct(value.GetType()))
            Remember(container, idx);
        return value;
    }

    /// <summary>
    /// Keeps the evaluated indices and not their expressions, so the write-back does not run the
    /// side effects of an index expression a second time.
    /// </summary>
    private void Remember(object container, object indices)
    {
        _arrayCached = container;
        _indicesCached = indices;
        ScriptContext.AddToCLeanupList(this);
    }

    public object?[] ResolveIndices(ExecutionContext context, Type type)
    {
        var values = new object?[indicesExpression.Count];
        for (int i = 0; i < values.Length; i++) values[i] = indicesExpression[i]!.Evaluate(context);
        // The indexer is chosen from the values as the script gave them; they are converted to its
        // parameter types afterwards, because those types are known only once it is chosen.
        if (_indexerProperty == null) ResolveIndexerProperty(type, values);
        ParameterInfo[] ps = _indexParameters!;
        for (int i = 0; i < values.Length && i < ps.Length; i++)
            values[i] = TypeConversions.ConvertType(values[i], ps[i].ParameterType);
        return values;
    }

    public void ResolveIndexerProperty(Type type, object?[] indices)
    {
        // A failed search throws before either field is assigned, so the next use searches again.
        PropertyInfo? p = TypeConversions.ResolveIndexer(type, TypeConversions.GetTypes(indices))
            ?? throw new ScriptException("Unresolved indexer on " + type.FullName + " with parametters " + TypeList(indices));
        _indexParameters = p.GetIndexParameters();
        _indexerProperty = p;
    }

    public override object? _Set(object? value, ExecutionContext context)
    {
        object container = Container(context);
        if (container is Array array)
        {
            int[] indices = ArrayIndices(context);
            // Converted to the element type of the array first, since SetValue rejects values that
            // do not fit it, such as a double for an int[].
            object? converted = TypeConversions.ConvertType(value, array.GetType().GetElementType()!);
            if (indices.Length == 1) array.SetValue(converted, indices[0]);
            else array.SetValue(converted, indices);
            return value;
        }
        object?[] idx = ResolveIndices(context, container.GetType());
        object? stored = TypeConversions.ConvertType(value, _indexerProperty!.PropertyType);
        SetIndexer(container, idx, stored);
        return stored;
    }

    private void SetIndexer(object container, object?[] indices, object? value)
    {
        MethodInfo setter = _indexerProperty!.GetSetMethod() ?? throw new ScriptException("Cannot set indexer of " + container.GetType().FullName);
        // An indexer's setter takes the indices first and the value last, so storing 5 under "a"
        // passes ["a", 5].
        var args = new object?[indices.Length + 1];
        indices.CopyTo(args, 0);
        args[^1] = value;
        ScriptInvoker.Invoke(setter, container, args);
    }

    /// <summary>Writes a modified struct element back where it was read.</summary>
    public void SetBack(object value)
    {
        // Without a remembered source there is nowhere to write, so the call does nothing.
        if (_arrayCached == null || _indicesCached == null) return;
        if (_arrayCached is Array array)
        {
            // For points[2].x = 5 the remembered indices are {2}, and the changed box replaces the
            // whole element at 2.
            array.SetValue(value, (int[])_indicesCached);
            Cleanup();
        }
        else
        {
            SetIndexer(_arrayCached, (object?[])_indicesCached, value);
        }
    }

    /// <summary>
    /// Drops the references to the container and indices; SetBack then has no effect until another
    /// read records a source.
    /// </summary>
    public void Cleanup()
    {
        _arrayCached = null;
        _indicesCached = null;
    }
}
