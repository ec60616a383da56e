namespace SunnyParcels.ContentBuilder;

/// <summary>Turns parts, scenes and templates into the JSON the content loader reads, resolving references to paths.</summary>
public static class ContentWriter
{
    public static string Scene(SceneFile scene)
    {
        var map = new JsonMap { ["objects"] = scene.Roots.Select(r => (object?)Object(r, scene.Roots, "scene " + scene.Name)).ToList() };
        return JsonText.Write(map);
    }

    public static string Template(TemplateFile template) =>
        JsonText.Write(Object(template.Root, [template.Root], "template " + template.Name));

    /// <summary>A data asset (crop definition, animator controller): a record whose references may only be templates.</summary>
    public static string Data(IFields record, string file) => JsonText.Write(Fields(record, null, [], file));

    private static JsonMap Object(Part part, IReadOnlyList<Part> roots, string file)
    {
        var map = new JsonMap { ["name"] = part.Name };
        if (part.Tag != null) map["tag"] = part.Tag;
        if (part.Layer != null) map["layer"] = part.Layer;
        if (!part.Active) map["active"] = false;
        if (part.Template != null) map["template"] = part.Template.Name;
        if (part.Position is { } p) map["position"] = new List<object?> { p.x, p.y, p.z };
        if (part.Rotation is { } r) map["rotation"] = new List<object?> { r.x, r.y, r.z };
        if (part.Scale is { } s) map["scale"] = new List<object?> { s.x, s.y, s.z };
        if (part.Components.Count > 0) map["components"] = part.Components.Select(c => (object?)Fields(c, part, roots, file)).ToList();
        if (part.Children.Count > 0) map["children"] = part.Children.Select(c => (object?)Object(c, roots, file)).ToList();
        return map;
    }

    private static JsonMap Fields(IFields fields, Part? owner, IReadOnlyList<Part> roots, string file)
    {
        var map = new JsonMap();
        if (fields.IsComponent) map["type"] = fields.Type.Name;
        foreach (var (key, value) in fields.Values.Entries)
            map[key] = Value(value, owner, roots, $"{file}: {owner?.PathName ?? "data"}: {fields.Type.Name}.{key}");
        return map;
    }

    private static object? Value(object? value, Part? owner, IReadOnlyList<Part> roots, string where) => value switch
    {
        ObjectRef r => owner == null ? throw new ContentBuildException($"{where}: data cannot refer to scene objects") : PathFrom(owner, r, roots, where),
        TemplateRef t => TemplateText(t, where),
        IFields record => Fields(record, owner, roots, where),
        List<object?> list => list.Select(x => Value(x, owner, roots, where)).ToList(),
        _ => value,
    };

    private static string TemplateText(TemplateRef t, string where)
    {
        if (t.Needs != null && !t.Template.Root.Has(t.Needs))
            throw new ContentBuildException($"{where}: template {t.Template.Name} has no {t.Needs.Name}");
        return "template:" + t.Template.Name;
    }

    /// <summary>"." for the owner itself, a relative path for its descendants, an absolute path for anything else.</summary>
    private static string PathFrom(Part owner, ObjectRef r, IReadOnlyList<Part> roots, string where)
    {
        var target = r.Target;
        if (!roots.Contains(target.Root)) throw new ContentBuildException($"{where}: {target.PathName} is not in this file");
        if (r.Needs != null && !target.Has(r.Needs)) throw new ContentBuildException($"{where}: {target.PathName} has no {r.Needs.Name}");
        string suffix = ComponentIndex(r, where) is > 0 and int index ? "#" + index : "";
        if (target == owner) return "." + suffix;
        string path;
        Part? found;
        if (target.IsBelow(owner))
        {
            var names = new List<string>();
            for (var p = target; p != owner; p = p.Parent!) names.Add(p.Name);
            names.Reverse();
            path = string.Join('/', names);
            found = TryFind(owner, path);
        }
        else
        {
            path = target.PathName;
            string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            found = roots.Where(root => root.Name == parts[0])
                .Select(root => parts.Length == 1 ? root : TryFind(root, string.Join('/', parts.Skip(1))))
                .FirstOrDefault(x => x != null);
        }
        // The loader takes the first object of each name: a path that leads elsewhere is a naming clash to fix.
        if (found != target) throw new ContentBuildException($"{where}: \"{path}\" leads to {found?.PathName ?? "nothing"}, not to {target.PathName}");
        return path + suffix;
    }

    /// <summary>
    /// Where the referred component stands among the target's components of the member's type, as the loader counts
    /// them (entries in order); 0 for a plain reference, which takes the first.
    /// </summary>
    private static int ComponentIndex(ObjectRef r, string where)
    {
        if (r.Component == null) return 0;
        var target = r.Target;
        if (!target.Components.Contains(r.Component))
            throw new ContentBuildException($"{where}: the {r.Component.Type.Name} referred to is not a component of {target.PathName}");
        // A template's own components come first and entries may patch them: count only on objects made from scratch.
        if (target.Template != null && target.Template.Root.Has(r.Needs!))
            throw new ContentBuildException($"{where}: {target.PathName} is made from template {target.Template.Name}, which has a {r.Needs!.Name}: refer to its first one");
        return target.Components.Where(c => c.IsComponent && r.Needs!.IsAssignableFrom(c.Type)).ToList().IndexOf(r.Component);
    }

    private static Part? TryFind(Part from, string path)
    {
        try { return from.Find(path); }
        catch (ContentBuildException) { return null; }
    }
}
