/*
 * Checks the order of behaviour callbacks, deferred destruction, the copying of object trees and
 * the lookup of objects by name or path. The callback tests put Recorder components on scene
 * objects, run frames through the fixture, and compare the entries the recorders leave in the
 * shared static Journal. The copying tests use Holder and Look, whose fields refer to objects
 * inside and outside the copied tree. The lookup tests build small parent and child chains and
 * search them.
 */
using SunnyParcels.Engine;
using Xunit;

namespace SunnyParcels.Engine.Tests;

public class LifecycleTests : EngineFixture
{
    /// <summary>
    /// The journal is static and outlives a test. xUnit builds a new instance for each test case,
    /// so this clears what the previous case recorded.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    /// <summary>
    /// Entries have the form id, dot, callback: with id S, "S.Awake" is cut from index 2 and gives
    /// "Awake". The per-frame callbacks are left out, so the expected strings don't depend on the
    /// number of frames.
    /// </summary>
    private static List<string> Calls(string id) =>
        Recorder.Journal.Where(e => e.StartsWith(id + ".")).Select(e => e[(id.Length + 1)..])
            .Where(e => e is not ("FixedUpdate" or "Update" or "LateUpdate")).ToList();

    public static TheoryData<string, string> Cases => new()
    {
        // case, the non-per-frame callbacks expected after two frames
        { "active-enabled", "Awake OnEnable Start" },
        { "inactive-object", "" },
        { "disabled-component", "Awake" },
        { "activated-later", "Awake OnEnable Start" },
        { "enabled-later", "Awake OnEnable Start" },
        { "deactivated-after-start", "Awake OnEnable Start OnDisable" },
        { "destroyed-in-own-update", "Awake OnEnable Start OnDisable OnDestroy" },
        { "destroyed-while-inactive-never-woken", "" },
        { "parent-deactivated", "Awake OnEnable Start OnDisable" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Callbacks_follow_the_object_and_component_state(string setup, string expected)
    {
        var parent = new SceneObject("Parent");
        var so = new SceneObject("Subject");
        so.Transform.SetParent(parent.Transform);
        // Activity and the enabled flag are set before AddComponent, so the component is added to
        // an object already in the state the case names.
        if (setup is "inactive-object" or "activated-later" or "destroyed-while-inactive-never-woken") so.SetActive(false);
        var r = new Recorder { Id = "S" };
        if (setup is "disabled-component" or "enabled-later") r.Enabled = false;
        so.AddComponent(r);
        if (setup == "destroyed-in-own-update") r.DestroySelfInUpdate = true;

        // One frame runs in the starting state, then the switch makes its change and a second
        // frame shows the result. Cases missing from the switch run both frames unchanged.
        Frames(1);
        switch (setup)
        {
            case "activated-later": so.SetActive(true); break;
            case "enabled-later": r.Enabled = true; break;
            case "deactivated-after-start": so.SetActive(false); break;
            // The object was never active, so Awake never ran, and the empty expectation shows
            // that OnDestroy isn't called either.
            case "destroyed-while-inactive-never-woken": SceneObject.Destroy(so); break;
            case "parent-deactivated": parent.SetActive(false); break;
        }
        Frames(1);

        Assert.Equal(expected, string.Join(' ', Calls("S")));
    }

    [Fact]
    public void Frame_runs_fixed_then_update_then_late_in_creation_order()
    {
        new SceneObject("A").AddComponent(new Recorder { Id = "A" });
        new SceneObject("B").AddComponent(new Recorder { Id = "B" });
        Frames(1); // first frame: starts, no fixed step yet at 1/60 s < 0.02 s
        // Drops the first frame's entries, including Awake, OnEnable and Start, so that the exact
        // comparison covers the second frame alone.
        Recorder.Journal.Clear();
        Frames(1); // accumulated 2/60 s >= 0.02 s: one fixed step
        Assert.Equal(new[] { "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Recorder.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var target = new SceneObject("Target");
        var r = target.AddComponent(new Recorder { Id = "T" });
        var killer = new SceneObject("Killer").AddComponent<Recorder>();
        bool aliveRightAfter = false;
        killer.OnUpdate = _ =>
        {
            SceneObject.Destroy(target);
            // Read inside the callback, because after the frame both are dead. The starting value
            // of false also makes the later assertion fail if the callback never runs.
            aliveRightAfter = target.IsAlive && r.IsAlive;
        };
        Frames(1);
        Assert.True(aliveRightAfter);
        Assert.False(target.IsAlive);
        Assert.False(r.IsAlive);
        Assert.Null(SceneObject.Find("Target"));
        Assert.Contains("T.OnDestroy", Recorder.Journal);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_active_behaviours()
    {
        new SceneObject("X").AddComponent(new Recorder { Id = "X" });
        Frames(1);
        Scene.SendApplicationPause(true);
        Scene.SendApplicationPause(false);
        Scene.SendApplicationQuit();
        // SendApplicationPause gives one of two callbacks: true is recorded as Pause and false as
        // Resume.
        Assert.Equal("Awake OnEnable Start Pause Resume Quit", string.Join(' ', Calls("X")));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_redirects_inner_references()
    {
        var template = SceneObject.CreateTemplate("Crate");
        var lid = SceneObject.CreateTemplate("Lid");
        lid.Transform.SetParent(template.Transform, worldPositionStays: false);
        var holder = template.AddComponent<Holder>();
        holder.Target = lid;
        holder.Items.Add(lid.Transform);
        // Outside isn't part of the template's tree, so the copy must keep this very reference,
        // while references to the lid must move to the copied lid.
        holder.Outside = new SceneObject("Outside");

        var copy = SceneObject.Instantiate(template, new Vector3(3, 0, 0), Quaternion.identity);
        var copyHolder = copy.GetComponent<Holder>()!;

        Assert.NotSame(holder, copyHolder);
        Assert.Same(copy.Transform.Find("Lid")!.SceneObject, copyHolder.Target);
        Assert.Same(copy.Transform.Find("Lid"), copyHolder.Items[0]);
        // The list itself must be new too; a shared list would let a change to the copy alter the
        // template.
        Assert.NotSame(holder.Items, copyHolder.Items);
        Assert.Same(holder.Outside, copyHolder.Outside);
        Assert.Equal(3f, copy.Transform.Position.x);
        Assert.True(copyHolder.Woken);
        // Only the copy wakes. The template stays dormant although a component was added to it.
        Assert.False(holder.Woken);
    }

    [Fact]
    public void Instantiate_gives_each_copy_its_own_records_pointing_into_the_copy()
    {
        var template = SceneObject.CreateTemplate("Farmer");
        var hat = SceneObject.CreateTemplate("Hat");
        hat.Transform.SetParent(template.Transform, worldPositionStays: false);
        var holder = template.AddComponent<Holder>();
        holder.Own = new Look { Part = hat, Size = 2f };
        // The inner assignment puts one outside object both in the field and in the second record,
        // so the copy can be checked against holder.Outside below.
        holder.Looks = [new Look { Part = hat }, new Look { Part = holder.Outside = new SceneObject("Outside") }];

        var copy = SceneObject.Instantiate(template).GetComponent<Holder>()!;

        var copiedHat = copy.Transform.Find("Hat")!.SceneObject;
        Assert.NotSame(holder.Own, copy.Own);
        Assert.Same(copiedHat, copy.Own.Part);
        Assert.Equal(2f, copy.Own.Size);
        Assert.Same(copiedHat, copy.Looks[0].Part);
        Assert.Same(holder.Outside, copy.Looks[1].Part);
        // Redirecting the copy's records must not write through to the template, whose record
        // still points at its own hat.
        Assert.Same(hat, holder.Own.Part);
    }

    [Fact]
    public void Find_by_name_and_path_skips_inactive_unless_asked()
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = new SceneObject("Button");
        button.Transform.SetParent(panel.Transform);
        Assert.Same(button, SceneObject.Find("Canvas/Panel/Button"));
        Assert.Same(button, SceneObject.Find("/Canvas/Panel/Button"));
        Assert.Same(button, SceneObject.Find("Button"));
        // The button itself stays switched on; its inactive parent is enough to hide it from Find
        // by path and by bare name.
        panel.SetActive(false);
        Assert.Null(SceneObject.Find("Canvas/Panel/Button"));
        Assert.Null(SceneObject.Find("Button"));
        Assert.Same(button, SceneObject.FindIncludingInactive("Canvas/Panel/Button"));
    }

    [Theory]
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Button", "Button")]
    [InlineData("/Panel//Button/", "Button")] // empty names are skipped
    [InlineData("", "Canvas")] // no name: the transform itself
    [InlineData("///", "Canvas")]
    [InlineData("Pan", null)] // a name matches whole, not as a prefix
    [InlineData("Panel/Buttons", null)]
    [InlineData("Button", null)] // a child, not any descendant
    [InlineData("Panel/Button/Label", "Label")]
    public void Transform_find_reads_a_slash_path_of_child_names(string path, string? expected)
    {
        var root = new SceneObject("Canvas");
        var panel = new SceneObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = new SceneObject("Button");
        button.Transform.SetParent(panel.Transform);
        new SceneObject("Label").Transform.SetParent(button.Transform);
        // Find gives null for a path without a match, and the null-conditional access carries that
        // through to the null expectations.
        Assert.Equal(expected, root.Transform.Find(path)?.SceneObject.Name);
    }

    /// <summary>
    /// A class rather than a struct, so a copy that merely took over the reference would share the
    /// record and fail the NotSame check.
    /// </summary>
    [Serializable]
    public sealed class Look
    {
        public SceneObject? Part;
        public float Size;
    }

    /// <summary>
    /// Offers the copier a reference in each shape the tests need: direct, in a list, inside a
    /// record, and inside an array of records. Woken tells whether Awake ran on this instance.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public List<Transform> Items = new();
        public SceneObject? Outside;
        public Look Own = new();
        public Look[] Looks = [];
        public bool Woken;
        protected override void Awake() => Woken = true;
    }
}
