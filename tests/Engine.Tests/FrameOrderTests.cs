using Xunit;

namespace SunnyParcels.Engine.Tests;

/// <summary>
/// Calls to every live behaviour (a pause or quit sent to the whole scene) may come from inside a frame's Update; the
/// frame's own order still holds: every live behaviour updates once, in creation order.
/// </summary>
public class FrameOrderTests : EngineFixture
{
    public FrameOrderTests() => Recorder.Journal.Clear();

    [Theory]
    [InlineData("disables an earlier-made behaviour", "pause")]
    [InlineData("disables an earlier-made behaviour", "quit")]
    [InlineData("enables an earlier-made behaviour", "pause")]
    [InlineData("enables an earlier-made behaviour", "quit")]
    public void A_scene_wide_call_from_inside_update_leaves_the_frame_order_alone(string change, string call)
    {
        var first = Add("First");
        var other = Add("Other"); // made before the ones that follow, so it sits before them in the update order
        var second = Add("Second");
        var third = Add("Third");
        Frames(1);
        bool enabling = change.StartsWith("enables", StringComparison.Ordinal);
        if (enabling)
        {
            other.Enabled = false;
            Frames(1);
        }
        int frame = 0;
        first.OnUpdate = _ =>
        {
            if (frame++ != 0) return;
            other.Enabled = enabling;
            if (call == "pause") Scene.SendApplicationPause(true);
            else Scene.SendApplicationQuit();
        };
        Recorder.Journal.Clear();

        Frames(1);

        var updates = Recorder.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).ToList();
        // The frame's updates are those live when its Update began: one enabled in it joins from the next frame; the
        // scene-wide call, made later, reaches every behaviour live at that moment, in creation order.
        Assert.Equal(["First.Update", "Second.Update", "Third.Update"], updates);
        Assert.Equal(enabling ? ["First", "Other", "Second", "Third"] : ["First", "Second", "Third"],
            Recorder.Journal.Where(e => e.EndsWith(call == "pause" ? ".Pause" : ".Quit", StringComparison.Ordinal)).Select(e => e.Split('.')[0]).ToList());

        Recorder.Journal.Clear();
        Frames(1);
        Assert.Equal(enabling ? ["First.Update", "Other.Update", "Second.Update", "Third.Update"] : ["First.Update", "Second.Update", "Third.Update"],
            Recorder.Journal.Where(e => e.EndsWith(".Update", StringComparison.Ordinal)).ToList());
    }

    private static Recorder Add(string id)
    {
        var recorder = new Recorder { Id = id };
        new SceneObject(id).AddComponent(recorder);
        return recorder;
    }
}
