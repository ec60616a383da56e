/*
 * Steps a Grower through a hand-run scene at 60 frames a second and checks scale, growing state
 * and active objects at chosen moments. Each test builds its models with MakeGrower, whose times
 * add up to one second (0.5 delay, 0.3 first phase, 0.2 second), and RunSeconds moves that clock.
 * The last test goes in through FieldCell.GrowModel instead, with a model that has no Grower.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

public sealed class GrowerTests : IDisposable
{
    private readonly Scene _scene;

    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own scene. The reset comes
    /// first, then the scene is made active for the objects the test creates.
    /// </summary>
    public GrowerTests()
    {
        EngineSetup.Reset();
        _scene = new Scene("GrowerTest");
        Scene.Active = _scene;
    }

    public void Dispose() => EngineSetup.Reset();

    private void RunSeconds(float seconds)
    {
        // Rounding before the cast keeps a product just under a whole number from losing a frame:
        // 0.4 s gives 24 frames.
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) _scene.RunFrame(1f / 60f);
    }

    /// <summary>
    /// Scales follow from the end size: an end of 2 starts at 0.4, overshoots to 2.2 and settles at
    /// 2.
    /// </summary>
    private static Grower MakeGrower(string name, Vector3 end)
    {
        var model = new SceneObject(name);
        var g = model.AddComponent<Grower>();
        g.VisualRoot = model.Transform;
        g.StartScale = end * 0.2f;
        g.MiddleScale = end * 1.1f;
        g.EndScale = end;
        g.Delay = 0.5f;
        g.StartPhaseTime = 0.3f;
        g.EndPhaseTime = 0.2f;
        return g;
    }

    [Fact]
    public void AnInstantGrowEndsAtOnceAndShowsWhatItGrowsInto()
    {
        var g = MakeGrower("Plant", new Vector3(2, 2, 2));
        var next = MakeGrower("Fruit", Vector3.one);
        next.SceneObject.SetActive(false);
        // Half size matches none of Fruit's own grow scales (0.2, 1.1, 1), so a grow started by
        // mistake would show.
        next.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        g.ActiveOnGrown = next.SceneObject;

        g.Grow(true);

        Assert.Equal(new Vector3(2, 2, 2), g.Transform.LocalScale);
        Assert.False(g.IsGrowing);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), next.Transform.LocalScale); // shown, not grown
    }

    [Fact]
    public void AGrowHidesThenPopsAndThenGrowsWhatComesNext()
    {
        var g = MakeGrower("Plant", new Vector3(2, 2, 2));
        var next = MakeGrower("Fruit", Vector3.one);
        var hidden = new SceneObject("Bud");
        next.SceneObject.SetActive(false);
        g.ActiveOnGrown = next.SceneObject;
        g.DesactiveOnGrown = hidden;

        g.Grow(false);
        // Still inside the 0.5 s delay: the model is hidden at zero scale and does not count as
        // growing yet.
        RunSeconds(0.4f);
        Assert.Equal(Vector3.zero, g.Transform.LocalScale);
        Assert.False(g.IsGrowing);

        // Now at 0.6 s, a tenth of a second into the first phase, so the scale has left its start
        // of 0.4.
        RunSeconds(0.2f);
        Assert.True(g.IsGrowing);
        Assert.True(g.Transform.LocalScale.x > 0.4f);

        // At 1.1 s the one-second grow is over, and the next model is still in its own delay.
        RunSeconds(0.5f);
        Assert.False(g.IsGrowing);
        Assert.Equal(2f, g.Transform.LocalScale.x, 3);
        Assert.True(next.SceneObject.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(Vector3.zero, next.Transform.LocalScale); // its own grow has started, hidden for its delay

        RunSeconds(1.2f);
        Assert.Equal(1f, next.Transform.LocalScale.x, 3);
    }

    [Fact]
    public void AModelDestroyedDuringTheDelayRaisesNothing()
    {
        var g = MakeGrower("Plant", Vector3.one);
        g.Grow(false);
        RunSeconds(0.2f);

        SceneObject.Destroy(g.SceneObject);
        // Runs past the whole second the grow would have taken, so a callback left waiting on the
        // destroyed model would fire here.
        var error = Record.Exception(() => RunSeconds(1.5f));

        Assert.Null(error);
    }

    [Fact]
    public void ACropModelWithoutAGrowerPopsToItsOwnSize()
    {
        var model = new SceneObject("Tomato");
        model.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);

        FieldCell.GrowModel(model, instant: false);
        // No frame has run yet: the model drops to a fifth of its size (1.5 to 0.3) at once,
        // without a delay.
        Assert.Equal(0.3f, model.Transform.LocalScale.y, 3);
        RunSeconds(1f);

        Assert.Equal(1.5f, model.Transform.LocalScale.y, 3);
        Assert.Single(model.GetComponentsInChildren<Grower>());
    }
}
