/*
 * Resolves a name on a target to a field, a property, a method group or a scene component. Reads
 * go from _Evaluate through Read, which runs LookUpRead when the target type changes and otherwise
 * uses the stored result. A method group read also leaves its target in context.callerInstance,
 * where MethodCallNode picks it up. Writes look the member up afresh in _Set, then hand a changed
 * struct back to the indexer it came from.
 */
using System.Reflection;
using Antlr4.Runtime;

namespace Zorvex.Interpreter;

/// <summary>
/// Reads or writes a field or property, or yields a method group for the call that follows.
/// A run-time type as target means static access. The member found is kept per type, so a place in a script
/// that always sees the same type looks it up once.
/// </summary>
public class MemberAccessNode : ASTNode
{
    public ASTNode? variable;
    public string name;
    public Type[]? genericParametters;

    /// <summary>
    /// Says which of the stored read fields is valid; the others may still hold results from an
    /// earlier type.
    /// </summary>
    private enum Kind { Field, Property, Group, Component, Missing }

    // Last read lookup: for this type, the member found.
    private Type? _readType;
    private Kind _readKind;
    private FieldInfo? _readField;
    private MethodInvoker? _readInvoker;
    private MethodDesc? _readGroup;
    /// <summary>
    /// The type at which the search stopped, possibly a base type; it is named in the error for a
    /// missing member.
    /// </summary>
    private Type? _readStopType;

    public MemberAccessNode(ParserRuleContext? rule, string name) : base(rule)
    {
        this.name = name;
    }

    private (Type type, object? instance) Target(ExecutionContext context)
    {
        if (variable == null) throw new ScriptException("Unresolved variable for member access " + name);
        return Split(variable.Evaluate(context));
    }

    private (Type type, object? instance) Split(object? target)
    {
        if (target == null) throw new NullReferenceException("Member " + name + " read on null");
        // A Type value stands for static access and gives a null instance, so its own members are
        // searched instead of those of System.Type.
        return target is Type t ? (t, null) : (target.GetType(), target);
    }

    public override object? _Evaluate(ExecutionContext context)
    {
        if (variable == null) throw new ScriptException("Unresolved variable for member access " + name);
        return Read(context, variable.Evaluate(context));
    }

    /// <summary>The member read on the value of the target expression.</summary>
    internal object? Read(ExecutionContext context, object? target)
    {
        (Type type, object? instance) = Split(target);
        // Compares exact run-time types, so a derived object following a base object causes a new
        // lookup.
        if (type != _readType) LookUpRead(type, instance);
        switch (_readKind)
        {
            case Kind.Field:
                return _readField!.GetValue(instance);
            case Kind.Property:
                return _readInvoker!.Invoke(instance);
            case Kind.Group:
                // The group does not carry its target, so the target travels in the context. It
                // must be read by the call before another group read replaces it; a static target
                // stores null.
                context.callerInstance = instance;
                return _readGroup;
            // The component is fetched again on each read, since the lookup stores just the kind
            // and not the object. Without an instance this case does not match and the read ends
            // in the error below.
            case Kind.Component when instance != null:
                return ScriptScene.GetComponent(instance, name);
            default:
                throw new ScriptException("Invalid Member " + name + " on " + (_readStopType ?? type).FullName);
        }
    }

    /// <summary>Whether the last read on this type found a method group (what a call through it then calls).</summary>
    internal bool ReadsGroupOf(Type type) => _readType == type && _readKind == Kind.Group;

    private void LookUpRead(Type type, object? instance)
    {
        // Cleared first and set last, so an exception during the lookup cannot leave the type
        // paired with half-updated results.
        _readType = null;
        _readStopType = type;
        if (!ScriptTypes.IsReachable(type))
        {
            // The refusal is stored as well, so repeated reads of an unreachable type fail without
            // a new search.
            _readKind = Kind.Missing;
            _readType = type;
            return;
        }
        FieldInfo? field = FindField(type, name);
        PropertyInfo? property = field == null ? FindProperty(type, name) : null;
        // A property without a usable public getter counts as not found here, and the search goes
        // on to methods.
        MethodInfo? getter = Accessor(property?.GetGetMethod());
        if (field != null)
        {
            _readKind = Kind.Field;
            _readField = field;
        }
        else if (getter != null)
        {
            _readKind = Kind.Property;
            _readInvoker = ScriptInvoker.InvokerOf(getter);
        }
        else
        {
            Type t = type;
            MethodDesc group = TypeConversions.ResolveMethod(t, name);
            // Climbs one base type at a time until some overload is found. For C deriving from B,
            // a method found on B stops the climb there, and object is not searched.
            while (group.overloads.Count == 0 && t.BaseType != null)
            {
                t = t.BaseType;
                group = TypeConversions.ResolveMethod(t, name);
            }
            _readStopType = t;
            if (group.overloads.Count > 0)
            {
                _readKind = Kind.Group;
                _readGroup = group;
            }
            else
            {
                // Components are the last resort, so a field, property or method of the same name
                // wins over them.
                _readKind = instance != null && ScriptScene.IsSceneObject(instance) ? Kind.Component : Kind.Missing;
            }
        }
        _readType = type;
    }

    internal static FieldInfo? FindField(Type type, string name)
    {
        FieldInfo? f = type.GetField(name);
        // A refused or hidden field looks the same as a missing one, which sends the callers on to
        // properties.
        return f == null || ScriptTypes.IsRefusedResult(f.FieldType) || ScriptTypes.IsHiddenMember(f) ? null : f;
    }

    internal static PropertyInfo? FindProperty(Type type, string name)
    {
        // Walks the list because GetProperty can throw an ambiguity error when a derived class
        // redeclares a property with another type. The first match without index parameters
        // decides, even when it is refused.
        foreach (PropertyInfo p in type.GetProperties())
        {
            if (p.Name == name && p.GetIndexParameters().Length == 0)
                return ScriptTypes.IsRefusedResult(p.PropertyType) || ScriptTypes.IsHiddenMember(p) ? null : p;
        }
        return null;
    }

    /// <summary>A public accessor that scripts may call, or null (a single accessor can be kept from scripts).</summary>
    private static MethodInfo? Accessor(MethodInfo? accessor) =>
        accessor == null || ScriptTypes.IsHiddenMember(accessor) ? null : accessor;

    public override object? _Set(object? value, ExecutionContext context)
    {
        (Type type, object? instance) = Target(context);
        object? converted;
        // An unreachable type yields neither field nor property, so the write ends in the "Cannot
        // set member" error.
        FieldInfo? field = ScriptTypes.IsReachable(type) ? FindField(type, name) : null;
        if (field != null)
        {
            // Reflection does not apply script conversions, so the value is brought to the
            // member's type first. That converted value is also the result of the assignment.
            converted = TypeConversions.ConvertType(value, field.FieldType);
            field.SetValue(instance, converted);
        }
        else
        {
            PropertyInfo? property = ScriptTypes.IsReachable(type) ? FindProperty(type, name) : null;
            MethodInfo? setter = Accessor(property?.GetSetMethod());
            if (setter == null) throw new ScriptException("Cannot set member " + name + " of " + type.FullName);
            converted = TypeConversions.ConvertType(value, property!.PropertyType);
            ScriptInvoker.Invoke(setter, instance, [converted]);
        }
        // For points[2].x = 5, Target has read element 2 as a box and the assignment has changed
        // that box; this step puts it back in the array. It must follow the assignment, or the old
        // element would be stored.
        WriteBackStruct(instance);
        return converted;
    }

    /// <summary>Hands a modified struct element back to the indexer it was read from.</summary>
    public void WriteBackStruct(object? parent)
    {
        // Static writes have no instance, and class instances are changed in place, so neither
        // needs a write-back.
        if (variable is IndexerAccessNode indexer && parent != null && TypeConversions.isStruct(parent.GetType()))
            indexer.SetBack(parent);
    }

    public override string? ErrorContext
    {
        get
        {
            string text = name ?? "(null)";
            if (genericParametters != null)
                text += "<" + string.Join(", ", genericParametters.Select(t => t?.FullName ?? "null")) + ">";
            return text;
        }
    }
}
