/*
 * Tests how scripts address scene objects by path or name and how ScriptHook ties script functions
 * to scene events. The constructor makes a private scene active and builds Farm with its child
 * Barn; Dispose puts the previous scene back. xUnit creates a new instance per test, so the tree
 * is fresh each time. Scene.Active and ScriptContext.GlobalContext are shared beyond this class,
 * and the hook test leaves its $ variables in the global context.
 */
using SunnyParcels.Engine;
using Xunit;
using Zorvex;

namespace SunnyParcels.Script.Tests;

public sealed class SceneMarker : Behaviour
{
    public int hits;
}

/// <summary>A small scene: Farm with a child Barn that carries a marker component.</summary>
public sealed class EvalSceneTests : IDisposable
{
    private readonly Scene _scene = new("ScriptScene");
    /// <summary>
    /// Read by the field initialiser, which runs before the constructor body replaces Scene.Active.
    /// </summary>
    private readonly Scene? _previous = Scene.Active;
    private readonly SceneObject _farm;
    private readonly SceneObject _barn;

    public EvalSceneTests()
    {
        // Has to precede the SceneObject constructors, which are given no scene and so rely on the
        // active one.
        Scene.Active = _scene;
        _farm = new SceneObject("Farm");
        _barn = new SceneObject("Barn");
        _barn.Transform.SetParent(_farm.Transform);
        _barn.AddComponent<SceneMarker>();
    }

    public void Dispose() => Scene.Active = _previous;

    /// <summary>
    /// Without the @ the slash could also mean division, yet `Farm/Barn` must resolve as one path.
    /// After a path, a dot starts ordinary member access.
    /// </summary>
    [Fact]
    public void Scene_objects_are_found_by_path_and_by_plain_name()
    {
        using var f = new ScriptFixture();
        Assert.Same(_barn, f.Eval("@Farm/Barn"));
        Assert.Same(_barn, f.Eval("Farm/Barn"));
        Assert.Same(_farm, f.Eval("@Farm"));
        Assert.Same(_farm, f.Eval("Farm"));
        Assert.Equal("Barn", f.Eval("@Farm/Barn.Name"));
    }

    /// <summary>
    /// Variables and types are both tried before scene objects. The object named Math exists while
    /// `Math` is evaluated, so getting the type back shows which one wins.
    /// </summary>
    [Fact]
    public void A_variable_or_a_type_hides_a_scene_object_of_the_same_name()
    {
        using var f = new ScriptFixture();
        f.Exec("string Farm = \"var\"; object r = Farm;");
        Assert.Equal("var", f.Var("r"));
        var math = new SceneObject("Math");
        Assert.Equal(typeof(Math), f.Eval("Math"));
        SceneObject.DestroyImmediate(math);
    }

    /// <summary>
    /// An unknown member on a scene object evaluates to null, whereas on a TestObject it throws. A
    /// misspelt component name therefore shows up only as a null.
    /// </summary>
    [Fact]
    public void Components_are_members_of_scene_objects_by_type_name()
    {
        using var f = new ScriptFixture();
        Assert.Same(_barn.GetComponent<SceneMarker>(), f.Eval("@Farm/Barn.SceneMarker"));
        Assert.Null(f.Eval("@Farm/Barn.NoSuchComponent"));
    }

    /// <summary>
    /// The message repeats the path as the script wrote it, with or without the @.
    /// </summary>
    [Fact]
    public void Missing_paths_fail_with_the_path_message()
    {
        using var f = new ScriptFixture();
        var e = Assert.Throws<ScriptException>(() => f.Eval("@Farm/Nothing"));
        Assert.Equal("Invalid Engine path @Farm/Nothing", e.Message);
        e = Assert.Throws<ScriptException>(() => f.Eval("Farm/Nothing"));
        Assert.Equal("Invalid Engine path Farm/Nothing", e.Message);
    }

    /// <summary>
    /// OnFrame overwrites $hookSeen on each call, so "Barn" means the Update hook wrote last in
    /// that frame. Run is given no context here, which is why the variables are read from the
    /// global one.
    /// </summary>
    [Fact]
    public void Hooks_call_script_functions_with_their_scene_object()
    {
        using var f = new ScriptFixture();
        new Zorvex.Script("void OnFrame(SceneObject o) { $hookSeen = o.Name; $hookCount = $hookCount == null ? 1 : $hookCount + 1; } "
            + "ScriptHook.AddHook(@Farm/Barn, \"Update\", OnFrame); ScriptHook.AddHook(@Farm, \"FixedUpdate\", OnFrame);").Run();
        _scene.RunFrame(1f / 60f);
        Assert.Equal("Barn", ScriptContext.GlobalContext.Context.GetVariable("$hookSeen")!.currentValue is string s ? s : null);
        Assert.NotNull(ScriptHook.GetHook(_barn, "Update", false));
        Assert.Null(ScriptHook.GetHook(_barn, "OnDisable", false));

        // Called on Farm, but Barn's hook must go too, since true extends the clearing to
        // children. The unchanged count after another frame shows that neither callback still
        // fires.
        ScriptHook.ClearHooks(_farm, true);
        object? before = ScriptContext.GlobalContext.Context.GetVariable("$hookCount")!.currentValue;
        _scene.RunFrame(1f / 60f);
        Assert.Equal(before, ScriptContext.GlobalContext.Context.GetVariable("$hookCount")!.currentValue);
        Assert.Null(ScriptHook.GetHook(_barn, "Update", false));
    }

    /// <summary>
    /// SetHook after AddHook leaves one callback, not two, and both use the same component.
    /// RemoveHook on Barn, which has no hook, must not create one. Clearing the hook takes its
    /// component off Farm at once.
    /// </summary>
    [Fact]
    public void Set_and_remove_hook_keep_one_component_per_kind()
    {
        using var f = new ScriptFixture();
        f.Exec("function a = (SceneObject o) => 1; ScriptHook.AddHook(@Farm, \"OnDisable\", a); ScriptHook.SetHook(@Farm, \"OnDisable\", a); "
            + "ScriptHook.RemoveHook(@Farm/Barn, \"OnDestroy\", a);");
        Assert.Single(_farm.GetComponents<ScriptHook>());
        Assert.Single(ScriptHook.GetHook(_farm, "OnDisable", false)!.Event.callbacks!);
        Assert.Null(ScriptHook.GetHook(_barn, "OnDestroy", false));
        ScriptHook.ClearHook(_farm, "OnDisable");
        Assert.Empty(_farm.GetComponents<ScriptHook>());
    }

    /// <summary>
    /// "update" differs from "Update" only in case and is refused. The call comes straight from C#,
    /// so the message is on the exception itself and not inside a method call failure.
    /// </summary>
    [Fact]
    public void Hook_names_match_exactly()
    {
        using var f = new ScriptFixture();
        var e = Assert.Throws<ScriptException>(() => ScriptHook.GetHook(_farm, "update", true));
        Assert.Equal("Invalid Hook eventName update", e.Message);
    }
}
