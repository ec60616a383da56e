using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace SunnyParcels.Engine.Content;

/// <summary>
/// Builds scenes and templates from JSON in content/. An object is
/// <c>{"name", "tag", "layer", "active", "position", "rotation" (Euler degrees), "scale", "template", "components", "children"}</c>;
/// a component is <c>{"type": "TypeName", "Field": value, ...}</c> and its fields and properties are set by name.
/// References: "/Root/Child" (scene path), "./Child" or "Child/Sub" (relative to the object), "." (the object itself),
/// "template:Name" (a template); a component field takes the object's first component of its type, or with "#N" after
/// the path its N-th (from 0); asset-typed fields take a resource path. An object may carry several components of one
/// type: they load in the order of their entries. "template" on an object starts it as a copy
/// of that template, then applies the object's own values on top. Only members marked <see cref="ContentAttribute"/>
/// are set; after a file is wired, its required members that are still unset are reported.
/// </summary>
public static class ContentLoader
{
    private const BindingFlags MemberFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _loadingTemplates = new(StringComparer.Ordinal);

    /// <summary>
    /// Everything that could not be read by every load since the last <see cref="EngineSetup.Reset"/>, one line each;
    /// each was also logged. A caller that wants one load's problems notes the count before it.
    /// </summary>
    public static List<string> Errors { get; } = new();

    /// <summary>Loads content/scenes/{name}.json into <paramref name="scene"/>; returns the created roots.</summary>
    [ScriptHidden]
    public static List<SceneObject> LoadScene(string name, Scene scene)
    {
        string file = ScenePath(name);
        if (!File.Exists(file)) throw new ContentException($"Scene file {file} does not exist");
        return LoadSceneFile(file, scene);
    }

    private static string ScenePath(string name) => System.IO.Path.Combine(Resources.Root, "scenes", name + ".json");

    // The scene file being read and parsed on a worker (PrefetchScene), until the load of that file takes it.
    private static Prefetched? _prefetched;

    private sealed class Prefetched(string file, Task<ContentDocument> parse)
    {
        public readonly string File = file;
        public readonly Task<ContentDocument> Parse = parse;
    }

    /// <summary>
    /// Starts reading and parsing content/scenes/{name}.json on a worker thread, so that the work overlaps with what
    /// the caller does next (opening the window). The next load of that file takes the parsed document instead of
    /// reading the file again; anything wrong with the file is reported by that load, as it would be without.
    /// Nothing of the scene is built here: its objects are made by the load, on the caller's thread.
    /// </summary>
    [ScriptHidden]
    public static void PrefetchScene(string name)
    {
        DropPrefetched();
        string file;
        try { file = System.IO.Path.GetFullPath(ScenePath(name)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return; } // the load says what is wrong
        Volatile.Write(ref _prefetched, new Prefetched(file, Task.Run(() => ReadDocument(file))));
    }

    /// <summary>Forgets a scene file read ahead and not loaded (what its parse raises is left unobserved by nobody).</summary>
    internal static void DropPrefetched()
    {
        var parse = Interlocked.Exchange(ref _prefetched, null)?.Parse;
        parse?.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
    }

    /// <summary>The parse started for <paramref name="file"/> by <see cref="PrefetchScene"/>, taken once; null for any other file.</summary>
    private static Task<ContentDocument>? TakePrefetched(string file)
    {
        var ahead = Volatile.Read(ref _prefetched);
        if (ahead?.Parse == null || ahead.File != System.IO.Path.GetFullPath(file)) return null;
        return Interlocked.CompareExchange(ref _prefetched, null, ahead) == ahead ? ahead.Parse : null;
    }

    [ScriptHidden]
    public static List<SceneObject> LoadSceneFile(string file, Scene scene)
    {
        var roots = BuildSceneFile(file, scene);
        Wake(roots, scene);
        return roots;
    }

    /// <summary>
    /// The objects of a scene file, built inactive outside the scene and its callbacks, wired and checked; nothing of
    /// them has joined <paramref name="scene"/> yet (<see cref="Wake"/> does that).
    /// </summary>
    private static List<SceneObject> BuildSceneFile(string file, Scene scene)
    {
        var build = new Build(System.IO.Path.GetFileName(file), scene);
        var doc = ParseFile(file);
        var roots = new List<SceneObject>();
        if (!doc.Root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{build.File}: expected an \"objects\" array");
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            foreach (var element in objects.EnumerateArray()) roots.Add(BuildObject(element, null, build, detached: true));
            build.ResolveReferences();
            ReportUnsetRequired(roots, build);
        }
        finally { Scene.Active = previous ?? scene; }
        return roots;
    }

    /// <summary>The built roots join the scene together, in order: their behaviours take their places and wake.</summary>
    private static void Wake(List<SceneObject> roots, Scene scene)
    {
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            foreach (var root in roots) scene.Adopt(root);
        }
        finally { Scene.Active = previous ?? scene; }
    }

    /// <summary>
    /// Starts building content/scenes/{name}.json for <paramref name="scene"/> on a worker thread, so that the build
    /// overlaps with what the caller does next (opening the window): the file is read and parsed, its objects made,
    /// wired and checked, all outside the scene. The lines the build logs are held back. <see cref="SceneBuild.Wake"/>,
    /// on the game's thread, writes them, then lets the objects join the scene and wake (Awake, OnEnable), so the
    /// pair gives what <see cref="LoadScene"/> gives in one go: the same objects, order, problems and lines. Until
    /// <see cref="SceneBuild.Wait"/> returns the caller leaves alone what a build uses: the content loader and its
    /// templates, resources and their loaders, the random source, <see cref="Scene.Active"/> and the scene.
    /// </summary>
    [ScriptHidden]
    public static SceneBuild BuildSceneAhead(string name, Scene scene) => new(Task.Run(() =>
    {
        var lines = Log.HoldLines();
        try
        {
            string file = ScenePath(name);
            if (!File.Exists(file)) throw new ContentException($"Scene file {file} does not exist");
            return new SceneBuild.Outcome(BuildSceneFile(file, scene), lines, null);
        }
        catch (Exception e) { return new SceneBuild.Outcome(null, lines, System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e)); }
        finally { Log.StopHolding(); }
    }), scene);

    /// <summary>A scene's objects being built on a worker (<see cref="BuildSceneAhead"/>), to be woken once.</summary>
    public sealed class SceneBuild
    {
        internal sealed record Outcome(List<SceneObject>? Roots, List<(Log.Level Level, string Message)> Lines, System.Runtime.ExceptionServices.ExceptionDispatchInfo? Failure);

        private readonly Task<Outcome> _build;
        private readonly Scene _scene;
        private bool _woken;

        internal SceneBuild(Task<Outcome> build, Scene scene)
        {
            _build = build;
            _scene = scene;
        }

        /// <summary>Returns once the build has ended; nothing of it has reached the scene or the log yet.</summary>
        public void Wait() => _build.Wait();

        /// <summary>
        /// On the game's thread: writes the lines the build logged, then raises what stopped it (a missing or broken
        /// file, as <see cref="LoadScene"/> raises it), or lets the roots join the scene and wake; returns them.
        /// </summary>
        public List<SceneObject> Wake()
        {
            if (_woken) throw new InvalidOperationException("This scene build has already been woken");
            _woken = true;
            var outcome = _build.GetAwaiter().GetResult();
            Log.WriteHeld(outcome.Lines);
            outcome.Failure?.Throw();
            ContentLoader.Wake(outcome.Roots!, _scene);
            return outcome.Roots!;
        }
    }

    /// <summary>The template content/templates/{name}.json, built once; null (logged) when it is missing or broken.</summary>
    [ScriptReachable]
    public static SceneObject? GetTemplate(string name)
    {
        if (_templates.TryGetValue(name, out var cached)) return cached;
        string? file = Resources.FindFile("templates/" + name, ".json");
        if (file == null) { Report($"template \"{name}\" not found in content/templates"); return null; }
        if (!_loadingTemplates.Add(name)) { Report($"template \"{name}\" contains itself"); return null; }
        try
        {
            var build = new Build(System.IO.Path.GetFileName(file), null);
            var root = BuildObject(ParseFile(file).Root, null, build, detached: true);
            build.ResolveReferences();
            ReportUnsetRequired([root], build);
            _templates[name] = root;
            return root;
        }
        catch (ContentException e) { Report(e.Message); return null; }
        finally { _loadingTemplates.Remove(name); }
    }

    /// <summary>Registers a template made in code under a name that content can refer to.</summary>
    public static void RegisterTemplate(string name, SceneObject template) => _templates[name] = template;

    public static void ClearTemplates()
    {
        _templates.Clear();
        _loadingTemplates.Clear();
    }

    /// <summary>
    /// When set, the document of each scene and template file is kept once parsed, and a later load of the same file
    /// (same length and write time) builds from it instead of reading it again; what is built from a document is
    /// always new. The tests set it, since they build the Farm scene again for nearly every test; the game reads each
    /// file once and leaves it off. Off after <see cref="EngineSetup.Reset"/>; the kept documents stay.
    /// </summary>
    [ScriptHidden]
    public static bool KeepParsedFiles { get; set; }

    private static readonly Dictionary<string, (DateTime Written, long Length, ContentDocument Document)> _parsed = new(StringComparer.Ordinal);

    /// <summary>A file's document, kept when <see cref="KeepParsedFiles"/> is set.</summary>
    private static ContentDocument ParseFile(string file)
    {
        if (!KeepParsedFiles) return Parse(file);
        var info = new FileInfo(file);
        lock (_parsed)
        {
            if (_parsed.TryGetValue(info.FullName, out var kept) && kept.Written == info.LastWriteTimeUtc && kept.Length == info.Length)
                return kept.Document;
        }
        var document = Parse(file);
        lock (_parsed)
        {
            _parsed[info.FullName] = (info.LastWriteTimeUtc, info.Length, document);
        }
        return document;
    }

    private static ContentDocument Parse(string file)
    {
        try { return TakePrefetched(file)?.GetAwaiter().GetResult() ?? ReadDocument(file); }
        catch (JsonException e) { throw new ContentException($"{System.IO.Path.GetFileName(file)}: not valid JSON ({e.Message})"); }
    }

    /// <summary>
    /// A content file parsed from its UTF-8 bytes as they are (no text copy of the file in between). A file that is
    /// not valid UTF-8 (another encoding, or broken bytes) is read as text, as the system's reader decodes it.
    /// </summary>
    private static ContentDocument ReadDocument(string file)
    {
        byte[] bytes = File.ReadAllBytes(file);
        var json = bytes.AsMemory();
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..]; // the byte order mark, which is not JSON
        if (!System.Text.Unicode.Utf8.IsValid(json.Span)) return ContentDocument.Parse(File.ReadAllText(file));
        return ContentDocument.Parse(json);
    }

    private static void Report(string message)
    {
        Errors.Add(message);
        Log.Error("Content> " + message);
    }

    private sealed class Build(string file, Scene? scene)
    {
        public readonly string File = file;
        public readonly Scene? Scene = scene;
        public readonly List<SceneObject> Roots = new();
        private readonly List<Pending> _deferred = new();

        // The component types this file named, by the bytes of the name: most entries name one of a few types.
        private readonly List<(byte[] Name, Type? Type, string? Error)> _types = new();

        /// <summary>The type a component entry names (<see cref="TypeIndex.Find"/>), looked up once per name and file.</summary>
        public Type? ComponentType(ContentNode name, out string? error)
        {
            var raw = name.RawValue;
            foreach (var known in _types)
                if (raw.SequenceEqual(known.Name))
                {
                    error = known.Error;
                    return known.Type;
                }
            var type = TypeIndex.Find(name.GetString()!, out error);
            _types.Add((raw.ToArray(), type, error));
            return type;
        }

        // The assets this file named, by type and path (Resources keeps each anyway): a scene names a few meshes and
        // sprites thousands of times, and a path found here is read from the file's bytes without a string.
        private readonly Dictionary<Type, Dictionary<string, object?>> _assets = new();

        /// <summary>The asset a text names (<see cref="Resources.Load(string, Type)"/>); an error when there is none.</summary>
        public object Asset(ContentNode value, Type type)
        {
            if (!_assets.TryGetValue(type, out var byPath)) _assets[type] = byPath = new Dictionary<string, object?>(StringComparer.Ordinal);
            var raw = value.RawValue[1..^1];
            Span<char> chars = stackalloc char[128];
            if (raw.Length <= chars.Length && raw.IndexOf((byte)'\\') < 0
                && System.Text.Unicode.Utf8.ToUtf16(raw, chars, out _, out int written) == System.Buffers.OperationStatus.Done
                && byPath.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..written], out object? known))
                return known ?? LoadAsset(value.GetString()!, type);
            string path = value.GetString()!;
            object? asset = Resources.Load(path, type);
            byPath[path] = asset;
            return asset ?? LoadAsset(path, type);
        }

        /// <summary>A reference to resolve once every object of the file is built.</summary>
        public void Defer(in Pending pending) => _deferred.Add(pending);

        public void ResolveReferences()
        {
            // Resolving may build a template, whose own load has a build of its own: this list does not grow meanwhile.
            foreach (var pending in _deferred) pending.Resolve(this);
            _deferred.Clear();
        }

        public SceneObject? FindAbsolute(string path)
        {
            // The first name of the path picks the root; Find reads the rest, skipping empty names as the first does.
            int start = 0;
            while (start < path.Length && path[start] == '/') start++;
            if (start == path.Length) return null;
            int end = path.IndexOf('/', start);
            var first = end < 0 ? path.AsSpan(start) : path.AsSpan(start, end - start);
            string? rest = null;
            foreach (var root in Roots)
            {
                if (!first.SequenceEqual(root.Name)) continue;
                var t = end < 0 ? root.Transform : root.Transform.Find(rest ??= path[(end + 1)..]);
                if (t != null) return t.SceneObject;
            }
            return Scene?.Find(path, includeInactive: true);
        }
    }

    /// <summary>
    /// A reference read from content, resolved after the build: into a member of <see cref="Target"/> (set only when
    /// it resolves), or into an item of <see cref="List"/> (set either way).
    /// </summary>
    private readonly struct Pending(object target, ContentMember? member, IList? list, int index, string text, Type type, SceneObject owner, Where where)
    {
        private object Target { get; } = target;
        private IList? List { get; } = list;

        public void Resolve(Build build)
        {
            if (List != null)
            {
                List[index] = ResolveReference(text, type, owner, build, Where.Item(where, index));
                return;
            }
            object? resolved = ResolveReference(text, type, owner, build, where);
            if (resolved != null) member!.Assign(Target, resolved);
        }
    }

    private static string PathOf(SceneObject so)
    {
        var names = new List<string>();
        for (Transform? t = so.Transform; t != null; t = t.Parent) names.Add(t.SceneObject.Name);
        names.Reverse();
        return "/" + string.Join('/', names);
    }

    /// <summary>
    /// The properties of an object entry the build looks at before and after its own values, found in one pass (the
    /// last of a name counts, as for <see cref="ContentNode.TryGetProperty(string, out ContentNode)"/>).
    /// </summary>
    private readonly struct Parts
    {
        public readonly ContentNode? Name, Template, Components, Children, Patch;

        public Parts(ContentNode element)
        {
            foreach (var property in element.EnumerateObject())
                switch (ObjectKey(property))
                {
                    case "name": Name = property.Value; break;
                    case "template": Template = property.Value; break;
                    case "components": Components = property.Value; break;
                    case "children": Children = property.Value; break;
                    case "patch": Patch = property.Value; break;
                }
        }
    }

    private static SceneObject BuildObject(ContentNode element, Transform? parent, Build build, bool detached)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new ContentException($"{build.File}: an object entry must be a JSON object");
        return BuildObject(element, new Parts(element), parent, build, detached);
    }

    private static SceneObject BuildObject(ContentNode element, in Parts parts, Transform? parent, Build build, bool detached)
    {
        string name = parts.Name is { ValueKind: JsonValueKind.String } n ? n.GetString()! : "Object";

        SceneObject so;
        if (parts.Template is { ValueKind: JsonValueKind.String } templateName)
        {
            var template = GetTemplate(templateName.GetString()!);
            if (template == null)
            {
                Report($"{build.File}: object \"{name}\": template \"{templateName.GetString()}\" could not be loaded");
                so = SceneObject.CreateTemplate(name);
            }
            else
            {
                so = Cloner.CopyDetached(template);
                so.Name = name;
            }
        }
        else so = SceneObject.CreateTemplate(name);

        if (parent != null) so.Transform.SetParentDetached(parent);
        else build.Roots.Add(so);
        foreach (var property in element.EnumerateObject())
        {
            try
            {
                switch (ObjectKey(property))
                {
                    case "name": case "template": case "components": case "children": break;
                    case "tag": so.Tag = property.Value.GetString() ?? "Untagged"; break;
                    case "layer":
                        so.Layer = property.Value.ValueKind == JsonValueKind.Number ? property.Value.GetInt32() : Layers.NameToLayer(property.Value.GetString() ?? "");
                        if (so.Layer < 0) { Report($"{Where.Object(build.File, so)}: unknown layer \"{property.Value.GetString()}\""); so.Layer = 0; }
                        break;
                    case "active": if (!property.Value.GetBoolean()) so.SetActive(false); break;
                    case "position": so.Transform.LocalPosition = ToVector3OrDefault(property.Value); break;
                    case "rotation": so.Transform.LocalRotation = property.Value.ValueKind == JsonValueKind.Null ? default : ToQuaternion(property.Value); break;
                    case "scale":
                        so.Transform.LocalScale = property.Value.ValueKind == JsonValueKind.Number
                            ? Vector3.one * property.Value.GetSingle()
                            : ToVector3OrDefault(property.Value);
                        break;
                    default: Report($"{Where.Object(build.File, so)}: unknown object property \"{property.Name}\""); break;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ContentException)
            {
                Report($"{Where.Object(build.File, so)}: property \"{property.Name}\": {e.Message}");
            }
        }

        if (parts.Components is { } components) BuildComponents(components, so, build);

        if (parts.Children is { } children)
            foreach (var child in children.EnumerateArray())
            {
                // A child of a templated object may name an existing child of the template: then it is patched in place.
                var childParts = new Parts(child);
                string childName = childParts.Name is { } cn ? cn.GetString() ?? "" : "";
                bool patch = childParts.Patch is { ValueKind: JsonValueKind.True };
                var existing = !patch || childParts.Template != null ? null : so.Transform.Find(childName);
                if (existing != null) PatchObject(child, existing.SceneObject, build);
                else if (child.ValueKind != JsonValueKind.Object) throw new ContentException($"{build.File}: an object entry must be a JSON object");
                else BuildObject(child, childParts, so.Transform, build, detached);
            }
        return so;
    }

    /// <summary>
    /// The name of an object's property: one of the names an object has without a new string for it (most of a scene
    /// file's names are these), any other as read.
    /// </summary>
    private static string ObjectKey(ContentProperty property)
    {
        var raw = property.RawName;
        if (raw.SequenceEqual("name"u8)) return "name";
        if (raw.SequenceEqual("position"u8)) return "position";
        if (raw.SequenceEqual("components"u8)) return "components";
        if (raw.SequenceEqual("scale"u8)) return "scale";
        if (raw.SequenceEqual("children"u8)) return "children";
        if (raw.SequenceEqual("layer"u8)) return "layer";
        if (raw.SequenceEqual("rotation"u8)) return "rotation";
        if (raw.SequenceEqual("tag"u8)) return "tag";
        if (raw.SequenceEqual("active"u8)) return "active";
        if (raw.SequenceEqual("template"u8)) return "template";
        if (raw.SequenceEqual("patch"u8)) return "patch";
        return property.Name;
    }

    private static void PatchObject(ContentNode element, SceneObject so, Build build)
    {
        if (element.TryGetProperty("active", out var active)) so.SetActive(active.GetBoolean());
        if (element.TryGetProperty("position", out var p)) so.Transform.LocalPosition = ToVector3OrDefault(p);
        if (element.TryGetProperty("components", out var components)) BuildComponents(components, so, build);
    }

    /// <summary>
    /// The component entries of one object, in order. An object copied from a template already has components: the
    /// n-th entry of a type patches the n-th component of exactly that type it had; every other entry adds a component,
    /// so an object may carry several of one type and they keep the order of their entries.
    /// </summary>
    private static void BuildComponents(ContentNode components, SceneObject so, Build build)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            Report($"{Where.Object(build.File, so)}: \"components\" must be an array");
            return;
        }
        // An object has a handful of components: a list scanned by reference is cheaper than a set, whose hashing
        // gives each component an identity hash code.
        var claimed = new List<Component>(components.GetArrayLength());
        foreach (var c in components.EnumerateArray()) BuildComponent(c, so, claimed, build);
    }

    private static bool Holds(List<Component> claimed, Component component)
    {
        foreach (var c in claimed)
            if (ReferenceEquals(c, component)) return true;
        return false;
    }

    private static void BuildComponent(ContentNode element, SceneObject so, List<Component> claimed, Build build)
    {
        if (!element.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            Report($"{Where.Object(build.File, so)}: a component without \"type\"");
            return;
        }
        Type? type = build.ComponentType(typeName, out string? error);
        if (type == null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Report($"{Where.Object(build.File, so)}: component \"{typeName.GetString()}\": {error ?? "not a component type"}");
            return;
        }
        // The first component of exactly this type that no earlier entry of this object took is patched; else one is added.
        Component? component = type == typeof(Transform) ? so.Transform : null;
        if (component == null)
            foreach (var existing in so.Components)
                if (existing.GetType() == type && !existing.IsDestroyed && !Holds(claimed, existing)) { component = existing; break; }
        component ??= so.AddComponentInstance((Component)Activator.CreateInstance(type)!);
        claimed.Add(component);
        var at = new Site(build.File, so, type);
        var members = ContentMember.Table.Of(type);
        foreach (var property in element.EnumerateObject())
        {
            if (property.RawName.SequenceEqual("type"u8)) continue;
            SetMember(component, members.Find(property), property.Value, so, build, at);
        }
    }

    private static void SetMember(object target, ContentMember.Named named, ContentNode value, SceneObject owner, Build build, Site site)
    {
        var member = named.Member;
        string memberName = named.Name;
        if (member == null)
        {
            Report($"{site.Where}: no field or property \"{memberName}\"");
            return;
        }
        if (!member.IsContent)
        {
            Report($"{site.Where}: field \"{memberName}\" is not open to content (no [Content])");
            return;
        }
        Type memberType = member.Type;
        try
        {
            if (member.IsReference && value.ValueKind == JsonValueKind.String)
            {
                build.Defer(new Pending(target, member, null, 0, value.GetString()!, memberType, owner, Where.Field(site.Where, memberName)));
                return;
            }
            if (member.TrySetTyped(target, value)) return;
            // Plain values and assets are read without a location: only lists and objects report from inside.
            object? converted;
            if (value.ValueKind != JsonValueKind.Null && member.Form == ValueForm.Plain) converted = ConvertPlain(value, memberType);
            else if (value.ValueKind == JsonValueKind.String && member.Form == ValueForm.Other && Resources.HasLoader(memberType)) converted = build.Asset(value, memberType);
            else converted = ConvertValue(value, memberType, owner, build, Where.Field(site.Where, memberName));
            member.Assign(target, converted);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ContentException or ArgumentException or KeyNotFoundException)
        {
            Report($"{site.Where}: field \"{memberName}\": {e.Message}");
        }
    }

    /// <summary>
    /// Where a member of an entry is read: a location already made, or a component's, made only when a line is
    /// reported or a reference kept (most members need neither).
    /// </summary>
    private readonly struct Site
    {
        private readonly Where? _where;
        private readonly string? _file;
        private readonly SceneObject? _object;
        private readonly Type? _component;

        public Site(Where where) => _where = where;

        public Site(string file, SceneObject so, Type component)
        {
            _file = file;
            _object = so;
            _component = component;
        }

        public Where Where => _where ?? Where.Component(_file!, _object!, _component!);
    }

    /// <summary>How a member's value is read: a plain value, a list, array or dictionary, or anything else.</summary>
    private enum ValueForm : byte { Plain, Collection, Other }

    private static ValueForm FormOf(Type type)
    {
        if (Nullable.GetUnderlyingType(type) != null) return ValueForm.Other;
        if (type == typeof(string) || type == typeof(bool) || type == typeof(int) || type == typeof(uint) || type == typeof(long)
            || type == typeof(ulong) || type == typeof(float) || type == typeof(double) || type == typeof(byte) || type.IsEnum
            || type == typeof(Vector3) || type == typeof(Vector2) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
            return ValueForm.Plain;
        if (type.IsArray || IsList(type) || IsStringDictionary(type)) return ValueForm.Collection;
        return ValueForm.Other;
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

    private static bool IsStringDictionary(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string);

    /// <summary>
    /// A member content may name, found once per type and name: the settable field or property of that name on the
    /// type or its nearest base (null when there is none), whether it is marked [Content], and its value type.
    /// Properties of a class whose value is a reference, or one of the values content sets most (a flag, a whole or
    /// decimal number, a 2D or 3D vector, a colour), are set through a delegate of their setter: the value goes in as
    /// it is, without a box or reflection's call, and what the setter throws comes out wrapped as reflection wraps it.
    /// </summary>
    private sealed class ContentMember
    {
        private static readonly Dictionary<Type, Table> _cache = new();

        private readonly FieldInfo? _field;
        private readonly PropertyInfo? _property;
        public readonly bool IsContent;
        public readonly bool IsReference;
        public readonly Type Type;
        public readonly ValueForm Form;
        private readonly Typed _typed;
        private readonly Delegate? _setter;

        private enum Typed : byte { None, Reference, Bool, Int, Float, Vector2, Vector3, Color }

        private ContentMember(MemberInfo member)
        {
            _field = member as FieldInfo;
            _property = member as PropertyInfo;
            IsContent = ContentLoader.IsContent(member);
            Type = _field?.FieldType ?? _property!.PropertyType;
            IsReference = ContentLoader.IsReference(Type);
            Form = FormOf(Type);
            var set = _property?.GetSetMethod(nonPublic: true);
            if (!IsContent || set == null || set.IsStatic || set.DeclaringType is not { IsValueType: false, ContainsGenericParameters: false } owner) return;
            var typed = Type == typeof(bool) ? Typed.Bool
                : Type == typeof(int) ? Typed.Int
                : Type == typeof(float) ? Typed.Float
                : Type == typeof(Vector2) ? Typed.Vector2
                : Type == typeof(Vector3) ? Typed.Vector3
                : Type == typeof(Color) ? Typed.Color
                : Type.IsValueType || Type.IsPointer || Type.IsByRef ? Typed.None : Typed.Reference;
            if (typed == Typed.None) return;
            var make = typed == Typed.Reference ? MakeReferenceSetter : MakeValueSetter;
            // The maker is called through a delegate of it, not reflection's call, which would emit a call stub for
            // each pair of types it is called for twice, a compile each in a cold start.
            try { _setter = make.MakeGenericMethod(owner, Type).CreateDelegate<Func<MethodInfo, Delegate>>()(set); }
            catch (ArgumentException) { return; } // a setter no delegate binds to: reflection sets it
            _typed = typed;
        }

        private static readonly MethodInfo MakeValueSetter = typeof(ContentMember).GetMethod(nameof(ValueSetter), BindingFlags.NonPublic | BindingFlags.Static)!;
        private static readonly MethodInfo MakeReferenceSetter = typeof(ContentMember).GetMethod(nameof(ReferenceSetter), BindingFlags.NonPublic | BindingFlags.Static)!;

        private static Action<object, TValue> ValueSetter<TTarget, TValue>(MethodInfo setter) where TTarget : class
        {
            var set = setter.CreateDelegate<Action<TTarget, TValue>>();
            return (target, value) => set((TTarget)target, value);
        }

        private static Action<object, object?> ReferenceSetter<TTarget, TValue>(MethodInfo setter) where TTarget : class where TValue : class
        {
            var set = setter.CreateDelegate<Action<TTarget, TValue?>>();
            return (target, value) => set((TTarget)target, (TValue?)value);
        }

        public void Assign(object target, object? value)
        {
            if (_typed == Typed.Reference && (value == null || Type.IsInstanceOfType(value)))
            {
                try { ((Action<object, object?>)_setter!)(target, value); }
                catch (Exception e) { throw new TargetInvocationException(e); }
                return;
            }
            if (_field != null) _field.SetValue(target, value);
            else _property!.SetValue(target, value);
        }

        /// <summary>
        /// Reads <paramref name="value"/> straight into a property of one of the most set value types and sets it;
        /// false for any other member (then nothing was read). The value is read as <see cref="ConvertValue(ContentNode, Type)"/> reads it.
        /// </summary>
        public bool TrySetTyped(object target, ContentNode value)
        {
            if (_typed is Typed.None or Typed.Reference) return false;
            // A value that does not read throws here, before the setter runs, as a conversion's error.
            bool isNull = value.ValueKind == JsonValueKind.Null;
            switch (_typed)
            {
                case Typed.Bool: Set(target, !isNull && value.GetBoolean()); break;
                case Typed.Int: Set(target, isNull ? 0 : value.GetInt32()); break;
                case Typed.Float: Set(target, isNull ? 0f : value.GetSingle()); break;
                case Typed.Vector2: Set(target, isNull ? default : ToVector2(value)); break;
                case Typed.Vector3: Set(target, isNull ? default : ToVector3(value)); break;
                case Typed.Color: Set(target, isNull ? default : ToColor(value)); break;
            }
            return true;
        }

        private void Set<T>(object target, T value)
        {
            try { ((Action<object, T>)_setter!)(target, value); }
            catch (Exception e) { throw new TargetInvocationException(e); }
        }

        /// <summary>A member of <paramref name="type"/> and the name content gave it.</summary>
        public sealed class Named(byte[] raw, string name, ContentMember? member)
        {
            public readonly byte[] Raw = raw;
            public readonly string Name = name;
            public readonly ContentMember? Member = member;
        }

        /// <summary>
        /// The members content names on one type, by the UTF-8 bytes of the name as the file holds it, so that a
        /// name read again makes no string. Readers take the current array without a lock; a new name is added under
        /// it, in a copy of the array.
        /// </summary>
        public sealed class Table
        {
            private readonly Type _type;
            private readonly Lock _lock = new();
            private Named[] _names = [];

            private Table(Type type) => _type = type;

            public static Table Of(Type type)
            {
                lock (_cache)
                {
                    if (!_cache.TryGetValue(type, out var table)) _cache[type] = table = new Table(type);
                    return table;
                }
            }

            public Named Find(ContentProperty property)
            {
                var raw = property.RawName;
                foreach (var named in Volatile.Read(ref _names))
                    if (raw.SequenceEqual(named.Raw)) return named;
                string name = property.Name;
                lock (_lock)
                {
                    foreach (var named in _names)
                        if (raw.SequenceEqual(named.Raw)) return named;
                    var added = new Named(raw.ToArray(), name, Member(name));
                    Volatile.Write(ref _names, [.. _names, added]);
                    return added;
                }
            }

            private ContentMember? Member(string name)
            {
                var member = FindMember(_type, name);
                return member == null ? null : new ContentMember(member);
            }
        }

        private static MemberInfo? FindMember(Type type, string name)
        {
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                var field = t.GetField(name, MemberFlags | BindingFlags.DeclaredOnly);
                if (field != null && !field.IsInitOnly) return field;
                var property = t.GetProperty(name, MemberFlags | BindingFlags.DeclaredOnly);
                if (property != null && property.CanWrite && property.GetIndexParameters().Length == 0) return property;
            }
            return null;
        }
    }

    /// <summary>
    /// Where a value was read, for error lines ("file: object /Path: component Type: field \"Name\"[2]"); the text is
    /// made only when a line is written, as most content has nothing to report.
    /// </summary>
    private sealed class Where
    {
        private readonly Where? _parent;
        private readonly string? _file;
        private readonly SceneObject? _object;
        private readonly string? _name;
        private readonly int _index;
        private readonly char _kind;
        private string? _text;

        private Where(char kind, Where? parent, string? file, SceneObject? so, string? name, int index)
        {
            _kind = kind; _parent = parent; _file = file; _object = so; _name = name; _index = index;
        }

        public static readonly Where Value = new('v', null, null, null, "value", 0);
        public static Where Object(string file, SceneObject so) => new('o', null, file, so, null, 0);
        public static Where Component(string file, SceneObject so, Type type) => new('c', null, file, so, type.Name, 0);
        public static Where Field(Where parent, string member) => new('f', parent, null, null, member, 0);
        public static Where Item(Where parent, int index) => new('i', parent, null, null, null, index);

        public override string ToString() => _text ??= _kind switch
        {
            'o' => $"{_file}: object {PathOf(_object!)}",
            'c' => $"{_file}: object {PathOf(_object!)}: component {_name}",
            'f' => $"{_parent}: field \"{_name}\"",
            'i' => $"{_parent}[{_index}]",
            _ => _name!,
        };
    }

    /// <summary>True when content may set the member: it carries <see cref="ContentAttribute"/>.</summary>
    public static bool IsContent(MemberInfo member) => Attribute.IsDefined(member, typeof(ContentAttribute), inherit: true);

    private static readonly Dictionary<Type, MemberInfo[]> _required = new();

    /// <summary>The members of <paramref name="type"/> (and its bases) marked <c>[Content(Required = true)]</c>.</summary>
    public static MemberInfo[] RequiredMembers(Type type)
    {
        lock (_required)
        {
            if (_required.TryGetValue(type, out var cached)) return cached;
            var members = new List<MemberInfo>();
            for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMembers(MemberFlags | BindingFlags.DeclaredOnly))
                    if (m is FieldInfo or PropertyInfo && Attribute.GetCustomAttribute(m, typeof(ContentAttribute), inherit: true) is ContentAttribute { Required: true }) members.Add(m);
            return _required[type] = members.ToArray();
        }
    }

    /// <summary>
    /// The required members left unset on the components of <paramref name="roots"/> and everything below them, one
    /// line each ("/Path: Component.Member"): a null value, or a list that is empty or has an empty entry.
    /// </summary>
    [ScriptHidden]
    public static List<string> UnsetRequired(IEnumerable<SceneObject> roots)
    {
        var lines = new List<string>();
        void Visit(Transform t)
        {
            foreach (var component in t.SceneObject.Components)
                foreach (var member in RequiredMembers(component.GetType()))
                {
                    object? value = member is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)member).GetValue(component);
                    if (!IsSet(value)) lines.Add($"{PathOf(t.SceneObject)}: {component.GetType().Name}.{member.Name}");
                }
            foreach (var child in t._children) Visit(child);
        }
        foreach (var root in roots) Visit(root.Transform);
        return lines;
    }

    private static bool IsSet(object? value) => value switch
    {
        null => false,
        string s => s.Length > 0,
        IList list => list.Count > 0 && !HasEmptyItem(list),
        _ => true,
    };

    private static bool HasEmptyItem(IList list)
    {
        foreach (object? item in list)
            if (item == null) return true;
        return false;
    }

    private static void ReportUnsetRequired(IEnumerable<SceneObject> roots, Build build)
    {
        foreach (string line in UnsetRequired(roots)) Report($"{build.File}: object {line}: required field left unset");
    }

    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// The object or component a reference names. A component reference takes the object's first component of the
    /// member's type; "path#N" takes its N-th (from 0) in the object's order, for objects that carry several.
    /// </summary>
    private static object? ResolveReference(string text, Type type, SceneObject owner, Build build, Where where)
    {
        if (text.Length == 0) return null;
        string path = text;
        int index = 0;
        int hash = text.LastIndexOf('#');
        if (hash >= 0 && type != typeof(SceneObject)
            && int.TryParse(text.AsSpan(hash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
        {
            path = text[..hash];
            index = n;
        }
        SceneObject? target;
        if (path.StartsWith("template:", StringComparison.Ordinal)) target = GetTemplate(path["template:".Length..]);
        else if (path == ".") target = owner;
        else if (path.StartsWith('/')) target = build.FindAbsolute(path);
        else
        {
            string relative = path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
            target = owner.Transform.Find(relative)?.SceneObject ?? build.FindAbsolute(path);
        }
        if (target == null) { Report($"{where}: nothing at \"{path}\""); return null; }
        if (type == typeof(SceneObject)) return target;
        if (index == 0)
        {
            var first = target.GetComponent(type);
            if (first == null) Report($"{where}: \"{path}\" has no {type.Name}");
            return first;
        }
        int seen = 0;
        foreach (var c in target.Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed && seen++ == index) return c;
        Report($"{where}: \"{path}\" has {seen} {type.Name}, not one at index {index}");
        return null;
    }

    /// <summary>Converts a JSON value to <paramref name="type"/> the way content fields are read.</summary>
    [ScriptReachable]
    public static object? ConvertValue(JsonElement value, Type type) =>
        ConvertValue(ContentDocument.Parse(JsonMarshal.GetRawUtf8Value(value).ToArray()).Root, type);

    private static object? ConvertValue(ContentNode value, Type type) => ConvertValue(value, type, null, new Build("(value)", null), Where.Value);

    private static object? ConvertValue(ContentNode value, Type type, SceneObject? owner, Build build, Where where)
    {
        if (value.ValueKind == JsonValueKind.Null) return type.IsValueType ? Activator.CreateInstance(type) : null;
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) type = nullable;
        if (FormOf(type) == ValueForm.Plain) return ConvertPlain(value, type);
        if (type.IsArray)
        {
            Type elementType = type.GetElementType()!;
            var array = Array.CreateInstance(elementType, value.GetArrayLength());
            int i = 0;
            foreach (var item in value.EnumerateArray()) SetItem(array, i++, item, elementType, owner, build, where);
            return array;
        }
        if (IsList(type))
        {
            Type elementType = type.GetGenericArguments()[0];
            int count = value.GetArrayLength();
            var list = (IList)Activator.CreateInstance(type)!;
            object? empty = elementType.IsValueType ? Activator.CreateInstance(elementType) : null;
            for (int i = 0; i < count; i++) list.Add(empty);
            int index = 0;
            foreach (var item in value.EnumerateArray()) SetItem(list, index++, item, elementType, owner, build, where);
            return list;
        }
        if (IsStringDictionary(type))
        {
            Type valueType = type.GetGenericArguments()[1];
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            foreach (var p in value.EnumerateObject()) dict[p.Name] = ConvertValue(p.Value, valueType, owner, build, where);
            return dict;
        }
        if (value.ValueKind == JsonValueKind.String && Resources.HasLoader(type)) return build.Asset(value, type);
        if (value.ValueKind == JsonValueKind.Object && !IsReference(type))
        {
            object instance = Activator.CreateInstance(type) ?? throw new ContentException($"cannot create {type.Name}");
            var members = ContentMember.Table.Of(type);
            foreach (var p in value.EnumerateObject())
            {
                if (owner == null) { SetPlainMember(instance, members.Find(p), p.Value); continue; }
                SetMember(instance, members.Find(p), p.Value, owner, build, new Site(where));
            }
            return instance;
        }
        throw new ContentException($"cannot read {value.ValueKind} as {type.Name}");
    }

    /// <summary>A value that is not null of a plain type (<see cref="ValueForm.Plain"/>: text, numbers, flags, enums, vectors, colours).</summary>
    private static object? ConvertPlain(ContentNode value, Type type)
    {
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
        if (type == typeof(bool)) return value.GetBoolean();
        if (type == typeof(int)) return value.GetInt32();
        if (type == typeof(uint)) return value.GetUInt32();
        if (type == typeof(long)) return value.GetInt64();
        if (type == typeof(ulong)) return value.GetUInt64();
        if (type == typeof(float)) return value.GetSingle();
        if (type == typeof(double)) return value.GetDouble();
        if (type == typeof(byte)) return value.GetByte();
        if (type.IsEnum)
        {
            if (value.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, value.GetInt32());
            string text = value.GetString() ?? "";
            if (Enum.TryParse(type, text, ignoreCase: false, out object? e)) return e;
            throw new ContentException($"\"{text}\" is not a {type.Name}");
        }
        if (type == typeof(Vector3)) return ToVector3(value);
        if (type == typeof(Vector2)) return ToVector2(value);
        if (type == typeof(Quaternion)) return ToQuaternion(value);
        if (type == typeof(Color)) return ToColor(value);
        Span<float> n = stackalloc float[4]; // missing numbers read 0
        ReadNumbers(value, n);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    private static object LoadAsset(string path, Type type) =>
        Resources.Load(path, type) ?? throw new ContentException($"asset \"{path}\" ({type.Name}) could not be loaded");

    private static Vector3 ToVector3(ContentNode value)
    {
        Span<float> n = stackalloc float[4]; // missing numbers read 0
        ReadNumbers(value, n);
        return new Vector3(n[0], n[1], n[2]);
    }

    private static Vector3 ToVector3OrDefault(ContentNode value) => value.ValueKind == JsonValueKind.Null ? default : ToVector3(value);

    private static Vector2 ToVector2(ContentNode value)
    {
        Span<float> n = stackalloc float[4];
        ReadNumbers(value, n);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>Four numbers are the quaternion itself (normalised), fewer are Euler angles in degrees.</summary>
    private static Quaternion ToQuaternion(ContentNode value)
    {
        Span<float> n = stackalloc float[4];
        int count = ReadNumbers(value, n);
        return count == 4 ? new Quaternion(n[0], n[1], n[2], n[3]).normalized : Quaternion.Euler(n[0], n[1], n[2]);
    }

    /// <summary>A colour: an HTML text ("#RRGGBB", "#RGB", a few names) or an array of three or four numbers (alpha 1).</summary>
    private static Color ToColor(ContentNode value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            // Read from the file's bytes when the text holds no escape: no string is made unless it is reported.
            var raw = value.RawValue;
            Span<char> chars = stackalloc char[32];
            if (raw.Length <= chars.Length + 2 && raw.IndexOf((byte)'\\') < 0
                && System.Text.Unicode.Utf8.ToUtf16(raw[1..^1], chars, out _, out int written) == System.Buffers.OperationStatus.Done)
            {
                if (Color.TryParseHtml(chars[..written], out var parsed)) return parsed;
            }
            else if (Color.TryParseHtml(value.GetString(), out var c)) return c;
            throw new ContentException($"\"{value.GetString()}\" is not a colour");
        }
        Span<float> n = stackalloc float[4];
        int count = ReadNumbers(value, n);
        return new Color(n[0], n[1], n[2], count > 3 ? n[3] : 1f);
    }

    /// <summary>
    /// The numbers of a JSON array into <paramref name="into"/> (those past its length are read, so a wrong one still
    /// fails, and dropped); how many the array has.
    /// </summary>
    private static int ReadNumbers(ContentNode value, Span<float> into)
    {
        int count = 0;
        foreach (var item in value.EnumerateArray())
        {
            float number = item.GetSingle();
            if (count < into.Length) into[count] = number;
            count++;
        }
        return count;
    }

    private static void SetPlainMember(object target, ContentMember.Named named, ContentNode value)
    {
        string name = named.Name;
        var member = named.Member ?? throw new ContentException($"no field or property \"{name}\" on {target.GetType().Name}");
        if (!member.IsContent) throw new ContentException($"field \"{name}\" of {target.GetType().Name} is not open to content (no [Content])");
        member.Assign(target, ConvertValue(value, member.Type));
    }

    private static void SetItem(IList list, int index, ContentNode item, Type elementType, SceneObject? owner, Build build, Where where)
    {
        if (IsReference(elementType) && item.ValueKind == JsonValueKind.String && owner != null)
        {
            build.Defer(new Pending(list, null, list, index, item.GetString()!, elementType, owner, where));
            return;
        }
        // A plain item reports nothing from inside: it needs no location.
        list[index] = item.ValueKind != JsonValueKind.Null && FormOf(elementType) == ValueForm.Plain
            ? ConvertPlain(item, elementType)
            : ConvertValue(item, elementType, owner, build, Where.Item(where, index));
    }
}
