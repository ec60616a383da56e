using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>
/// The sign over the wheat field at grid (0, 0), whose middle is (3, 3): shown while the farmer is near and not
/// working that field, never during the tutorial.
/// </summary>
public sealed class FieldSignTests : PlayingFarm
{
    private static Field Wheat => WorldHarness.Parcel(0, 0).Field!;

    private static bool Visible(Field field) =>
        field.Sign is { IsDestroying: false } sign && sign.Group!.Alpha > 0.99f;

    private void StandAt(float x, float z, float seconds = 1f)
    {
        Controller.PlaceFarmer(x, z);
        WorldHarness.RunSeconds(_game, seconds);
    }

    [Theory]
    [InlineData(3f, -4f, true)]
    [InlineData(11.9f, 3f, true)]
    [InlineData(12f, 3f, false)]
    [InlineData(3f, 3f, false)]
    [InlineData(1.5f, 4.5f, false)]
    public void TheSignShowsNearTheFarmerButNeverOverTheFieldItWorks(float x, float z, bool shown)
    {
        // Away first, so every case starts without a sign.
        StandAt(40f, -20f, 1.5f);
        StandAt(x, z);
        Assert.Equal(shown, Visible(Wheat));
        Assert.Equal(x is > 0f and < 6f && z is > 0f and < 6f, Farmer.CurrentField == Wheat);
    }

    [Fact]
    public void TheSignShowsTheCropOverTheFieldAndFollowsTheCamera()
    {
        StandAt(3f, -4f);
        var sign = Wheat.Sign!;
        Assert.True(Visible(Wheat));
        Assert.NotNull(sign.Icon!.Sprite);
        Assert.Equal(0f, sign.RingFill!.FillAmount);
        Assert.Same(UIController.Instance!.SignRoot!.Transform, sign.Transform.Parent);
        Assert.Equal(Wheat.GetSignPosition() + new Vector3(0f, sign.FieldYOffset, 0f), sign.WorldPoint);

        // The sign's point stands on the screen point of the field, wherever the camera has gone.
        StandAt(3f, -5.5f, 1f);
        Assert.True(sign.IsAlive && !sign.IsDestroying);
        var camera = Controller.GameCamera!;
        var expected = camera.WorldToScreenPoint(sign.WorldPoint);
        var rect = RectTransform.Of(sign.SceneObject);
        var pivot = rect.ToScreen(Vector2.zero);
        Assert.Equal(expected.x, pivot.x, 1);
        Assert.Equal(expected.y, pivot.y, 1);
    }

    [Fact]
    public void WorkingTheFieldFadesTheSignOutAndSteppingOffBringsANewOne()
    {
        StandAt(3f, -4f);
        var first = Wheat.Sign!;
        StandAt(3f, 1.5f, 0.15f);
        Assert.Same(Wheat, Farmer.CurrentField);
        Assert.True(first.IsDestroying);
        float halfway = first.Group!.Alpha;
        Assert.InRange(halfway, 0.05f, 0.95f);
        // Asked every frame, the fade still runs out in 0.3 s and the sign goes.
        WorldHarness.RunSeconds(_game, 0.25f);
        Assert.False(first.IsAlive);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Null(Wheat.Sign);

        StandAt(3f, -4f);
        Assert.Null(Farmer.CurrentField);
        var second = Wheat.Sign;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(Visible(Wheat));

        // Back on the field and off again before the fade ends: the fading sign goes first, then a new one comes.
        StandAt(3f, 1.5f, 0.1f);
        StandAt(3f, -4f, 0.1f);
        Assert.Same(second, Wheat.Sign);
        Assert.True(second!.IsDestroying);
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.False(second.IsAlive);
        Assert.True(Visible(Wheat));
    }

    [Fact]
    public void NoSignDuringTheTutorialNorOverAFieldWithoutCells()
    {
        StandAt(40f, -20f, 1.5f);
        var tutorial = TutoManager.Instance!;
        tutorial.TutoTargetParcel = WorldHarness.Parcel(0, 0);
        StandAt(3f, -4f);
        Assert.Null(Wheat.Sign);
        tutorial.TutoTargetParcel = null;
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.True(Visible(Wheat));

        // A field joined into another one's cells has no sign of its own.
        var empty = new SceneObject("Empty Field").AddComponent<Field>();
        empty.Transform.Position = new Vector3(3f, 0f, -4f);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Empty(empty.FieldCells);
        Assert.Null(empty.Sign);
    }

    [Fact]
    public void ATreesSignStandsOverItsRootAndItsRingFollowsItsFruitRatio()
    {
        var so = new SceneObject("Sign Test Tree");
        var tree = so.AddComponent<Tree>();
        tree.Data = WorldHarness.Crop("Apple");
        tree.Fruits = Enumerable.Range(0, 10).Select(i =>
        {
            var fruit = new SceneObject("Fruit " + i);
            fruit.Transform.SetParent(so.Transform);
            return (SceneObject?)fruit;
        }).ToArray();
        tree.FruitsRatio = 0.4f;
        var root = new SceneObject("Sign Root").Transform;
        root.Position = new Vector3(3f, 2f, -3f);

        var sign = UIController.Instance!.ShowSign(tree, root)!;
        Assert.Same(tree, sign.Tree);
        Assert.Equal(root.Position + new Vector3(0f, sign.TreeYOffset, 0f), sign.WorldPoint);
        _game.Frame();
        Assert.Equal(0.4f, sign.RingFill!.FillAmount, 4);
        tree.FruitsRatio = 0.5f;
        _game.Frame();
        Assert.Equal(0.5f, sign.RingFill.FillAmount, 4);
    }
}
