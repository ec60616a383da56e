using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using SunnyParcels.Engine;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The members a piece of content sets on a <typeparamref name="T"/>. Members are picked by lambda
/// (<c>f => f.SectionIndex</c>), so a renamed or removed member fails the build; values are checked against the
/// member's type when the content is built: references take objects of the same file, templates take template files,
/// assets take resource paths.
/// </summary>
public sealed class Fields<T> : IFields
{
    private readonly bool _contract;

    /// <param name="isComponent">A component (written with its "type") rather than a record inside one.</param>
    /// <param name="contract">The content loader sets these members, so each must be open to content; false for
    /// definitions read by their own deserialiser (animator controllers).</param>
    public Fields(bool isComponent, bool contract = true)
    {
        IsComponent = isComponent;
        _contract = contract;
    }

    public Type Type => typeof(T);
    public bool IsComponent { get; }
    public JsonMap Values { get; } = new();

    /// <summary>A plain value: number, flag, text, enum, vector or colour.</summary>
    public Fields<T> Set<V>(Expression<Func<T, V>> member, V value)
    {
        var (name, type) = Member(member);
        if (IsReference(type) || IsReferenceList(type) != null) throw Fail(name, "is a reference: use Ref, Refs or Template");
        Values[name] = Plain(value, name);
        return this;
    }

    /// <summary>A colour as HTML text, "#RRGGBB" or "#RRGGBBAA".</summary>
    public Fields<T> Set(Expression<Func<T, Color>> member, string html)
    {
        var (name, _) = Member(member);
        if (!Color.TryParseHtml(html, out _)) throw Fail(name, $"\"{html}\" is not a colour");
        Values[name] = html;
        return this;
    }

    /// <summary>An object of the same file (the member's component on it, when the member holds a component).</summary>
    public Fields<T> Ref(Expression<Func<T, object?>> member, Part target)
    {
        var (name, type) = Member(member);
        if (!IsReference(type)) throw Fail(name, $"holds a {type.Name}, not a reference");
        Values[name] = new ObjectRef(target, Needs(type));
        return this;
    }

    /// <summary>One particular component of an object of the same file, for an object that carries several of the member's type.</summary>
    public Fields<T> Ref<V>(Expression<Func<T, object?>> member, Part target, Fields<V> component) where V : Component
    {
        var (name, type) = Member(member);
        if (!IsReference(type) || Needs(type) is not { } needs) throw Fail(name, $"holds a {type.Name}, not a component");
        if (!needs.IsAssignableFrom(typeof(V))) throw Fail(name, $"holds a {needs.Name}, not a {typeof(V).Name}");
        Values[name] = new ObjectRef(target, needs, component);
        return this;
    }

    /// <summary>A list or array of objects of the same file.</summary>
    public Fields<T> Refs(Expression<Func<T, object?>> member, IEnumerable<Part> targets)
    {
        var (name, type) = Member(member);
        Type element = IsReferenceList(type) ?? throw Fail(name, $"holds a {type.Name}, not a list of references");
        Values[name] = targets.Select(t => (object?)new ObjectRef(t, Needs(element))).ToList();
        return this;
    }

    public Fields<T> Refs(Expression<Func<T, object?>> member, params Part[] targets) => Refs(member, (IEnumerable<Part>)targets);

    /// <summary>A template (its root's component, when the member holds a component).</summary>
    public Fields<T> Template(Expression<Func<T, object?>> member, TemplateFile template)
    {
        var (name, type) = Member(member);
        if (!IsReference(type)) throw Fail(name, $"holds a {type.Name}, not a reference");
        Values[name] = new TemplateRef(template, Needs(type));
        return this;
    }

    public Fields<T> Templates(Expression<Func<T, object?>> member, params TemplateFile[] templates)
    {
        var (name, type) = Member(member);
        Type element = IsReferenceList(type) ?? throw Fail(name, $"holds a {type.Name}, not a list of references");
        Values[name] = templates.Select(t => (object?)new TemplateRef(t, Needs(element))).ToList();
        return this;
    }

    /// <summary>An asset by resource path ("Sprites/coin", "Data/WheatData", a mesh primitive's name), for members holding the asset or its path.</summary>
    public Fields<T> Asset(Expression<Func<T, object?>> member, string path)
    {
        var (name, type) = Member(member);
        if (IsReference(type) || type.IsValueType) throw Fail(name, $"holds a {type.Name}, not an asset");
        Values[name] = path;
        return this;
    }

    public Fields<T> Assets(Expression<Func<T, object?>> member, IEnumerable<string> paths)
    {
        var (name, type) = Member(member);
        Type? element = ElementType(type);
        if (element == null || IsReference(element) || element.IsValueType) throw Fail(name, $"holds a {type.Name}, not a list of assets");
        Values[name] = paths.Cast<object?>().ToList();
        return this;
    }

    /// <summary>A plain record held by the member, given by its own fields.</summary>
    public Fields<T> Record<V>(Expression<Func<T, object?>> member, Fields<V> record)
    {
        var (name, type) = Member(member);
        if (!type.IsAssignableFrom(typeof(V))) throw Fail(name, $"holds a {type.Name}, not a {typeof(V).Name}");
        Values[name] = record;
        return this;
    }

    public Fields<T> Records<V>(Expression<Func<T, object?>> member, IEnumerable<Fields<V>> records)
    {
        var (name, type) = Member(member);
        Type? element = ElementType(type);
        if (element == null || !element.IsAssignableFrom(typeof(V))) throw Fail(name, $"holds a {type.Name}, not a list of {typeof(V).Name}");
        Values[name] = records.Cast<object?>().ToList();
        return this;
    }

    /// <summary>Leaves a member as the type sets it.</summary>
    public Fields<T> Unset(Expression<Func<T, object?>> member)
    {
        Values.Remove(Member(member).Name);
        return this;
    }

    /// <summary>The member a lambda names, with its type; it must be a member the content may set.</summary>
    private (string Name, Type Type) Member(LambdaExpression lambda)
    {
        Expression body = lambda.Body;
        while (body is UnaryExpression { NodeType: ExpressionType.Convert or ExpressionType.ConvertChecked } u) body = u.Operand;
        if (body is not MemberExpression m || m.Expression is not ParameterExpression)
            throw new ContentBuildException($"{typeof(T).Name}: \"{lambda}\" does not name a member");
        Type type = m.Member switch
        {
            FieldInfo f when !f.IsInitOnly && !f.IsLiteral => f.FieldType,
            PropertyInfo p when p.SetMethod != null => p.PropertyType,
            _ => throw new ContentBuildException($"{typeof(T).Name}.{m.Member.Name} cannot be set"),
        };
        if (_contract) ContentContract.Check(typeof(T), m.Member);
        return (m.Member.Name, type);
    }

    private static ContentBuildException Fail(string member, string why) => new($"{typeof(T).Name}.{member} {why}");

    internal static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private static Type? Needs(Type t) => t == typeof(SceneObject) || t == typeof(Transform) ? null : t;

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static Type? IsReferenceList(Type t) => ElementType(t) is { } e && IsReference(e) ? e : null;

    private static object? Plain(object? value, string member)
    {
        switch (value)
        {
            case null: return null;
            case string or bool or int or long or ulong or uint or float or double: return value;
            case Enum e: return e.ToString();
            case Vector2 v: return new List<object?> { v.x, v.y };
            case Vector3 v: return new List<object?> { v.x, v.y, v.z };
            case Vector4 v: return new List<object?> { v.x, v.y, v.z, v.w };
            case Color c: return new List<object?> { c.r, c.g, c.b, c.a };
            case IEnumerable list: return list.Cast<object?>().Select(x => Plain(x, member)).ToList();
            default: throw Fail(member, $"cannot be written from a {value.GetType().Name}: give its fields with Record");
        }
    }
}
