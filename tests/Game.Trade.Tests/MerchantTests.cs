using SunnyParcels.Engine;
using SunnyParcels.Engine.UI;
using SunnyParcels.Game;
using Xunit;

namespace SunnyParcels.Game.Tests;

/// <summary>A merchant's sale streaks, its coins and the shared speech bubble's price list.</summary>
public sealed class MerchantTests : PlayingFarm
{
    private readonly Merchand _merchant;

    public MerchantTests()
    {
        _merchant = SceneObject.Find("GrainMerchant")!.GetComponent<Merchand>()!;
    }

    private void StandBy() => Controller.PlaceFarmer(_merchant.Transform.Position.x + 1.5f, _merchant.Transform.Position.z - 0.5f);

    private void Leave() => Controller.PlaceFarmer(3f, -15f);

    [Fact]
    public void LeavingMidStreakAnnouncesTheTotalOnTheNextUpdateAndFinishingAnnouncesItAtOnce()
    {
        var wheat = WorldHarness.Crop("Wheat");
        Controller.AddToInventory(wheat, 400, false);
        StandBy();
        _game.Frame();
        _game.Frame();
        Assert.True(Controller.Inventory[wheat] < 400);
        Assert.Null(_merchant.LastAnnouncedText);
        var streak = _merchant.SoldAmount;
        Assert.True(streak > new HugeNumber(0));

        // The first update after a frame without contact announces the streak.
        Leave();
        _game.Frame();
        _game.Frame();
        Assert.Equal("+" + streak.ToString(1, true), _merchant.LastAnnouncedText);
        Assert.Equal(new HugeNumber(0), _merchant.SoldAmount);

        // Back again: the rest is sold, and the last batch announces the second streak at once.
        int rest = Controller.Inventory[wheat];
        var expected = new HugeNumber(rest) * GameController.GetCropPrice(wheat, null) * new HugeNumber(Controller.CatCoinMultiplier);
        StandBy();
        _game.RunUntil(() => !Controller.Inventory.ContainsKey(wheat), _game.FramesRun + 120);
        Assert.Equal("+" + expected.ToString(1, true), _merchant.LastAnnouncedText);
    }

    [Fact]
    public void TheStreaksTotalPopsUpOverTheFarmerAsAGainTextWithTheCoin()
    {
        var wheat = WorldHarness.Crop("Wheat");
        Controller.AddToInventory(wheat, 40, false);
        StandBy();
        _game.RunUntil(() => _merchant.LastAnnouncedText != null, _game.FramesRun + 120);
        string total = _merchant.LastAnnouncedText!;
        List<PoppingTextGain> Shown() =>
            UIController.Instance!.SpritesRoot!.SceneObject.GetComponentsInChildren<PoppingTextGain>().Where(g => g.SceneObject.ActiveInHierarchy).ToList();
        // The cat celebrates its coin bonus at once; the total follows 0.2 s later.
        Assert.Single(Shown(), g => g.TextAmount!.Content.Contains("25", StringComparison.Ordinal));
        Assert.DoesNotContain(Shown(), g => g.TextAmount!.Content == total);
        WorldHarness.RunSeconds(_game, 0.25f);
        var text = Assert.Single(Shown(), g => g.TextAmount!.Content == total);
        Assert.Single(Shown(), g => g.TextAmount!.Content.Contains("25", StringComparison.Ordinal));
        Assert.Same(text.CoinPicto, text.Icon!.Sprite);
        Assert.True(text.Icon.SceneObject.ActiveSelf);
        // Over the farmer: its screen point, a little higher as the text rises.
        var farmerOnScreen = UIController.WorldToScreen(Farmer.Transform.Position + Vector3.up);
        var at = RectTransform.Of(text.SceneObject).ToScreen(Vector2.zero);
        Assert.True(MathF.Abs(at.x - farmerOnScreen.x) < 5f, $"the text is at {at}, the farmer at {farmerOnScreen}");
    }

    [Fact]
    public void EachBatchThrowsACoinThatCreditsItsValueAfterLanding()
    {
        var wheat = WorldHarness.Crop("Wheat");
        Controller.AddToInventory(wheat, 10, false);
        var before = Controller.CurrencyAmount;
        StandBy();
        _game.Frame();
        int left = Controller.Inventory.TryGetValue(wheat, out int n) ? n : 0;
        Assert.Equal(10 - GameController.GetBatchSize(10, 1f), left);
        var gain = new HugeNumber(10 - left) * GameController.GetCropPrice(wheat, null) * new HugeNumber(Controller.CatCoinMultiplier);
        Leave();
        // 0.6 s to the coin, up to 0.2 s of wait, 1 s of bounce, then the collect's 0.4 + 0.2 × 3 s.
        WorldHarness.RunSeconds(_game, 2.5f);
        Assert.Equal(before, Controller.CurrencyAmount);
        WorldHarness.RunSeconds(_game, 0.5f);
        Assert.Equal(before + gain, Controller.CurrencyAmount);
    }

    [Fact]
    public void WhenThePriceBubbleHidesTheGameChecksItsWorldEvents()
    {
        Leave();
        WorldHarness.RunSeconds(_game, 0.5f);
        Controller.Save!.LastReviewedVersion = Application.Version;
        _game.Clock.Advance(TimeSpan.FromSeconds(Controller.MaxPigSpawnInterval + 1));
        _merchant.SellFrame(Farmer.SceneObject, null, 1f);
        Assert.True(_merchant.IsShowingBubble);
        WorldHarness.RunSeconds(_game, 0.9f);
        Assert.Equal(0, AnimalController.PassingByAnimalCount);

        WorldHarness.RunSeconds(_game, 0.2f);
        Assert.False(_merchant.IsShowingBubble);
        // The check found a passing-by animal due and placed it.
        Assert.Equal(1, AnimalController.PassingByAnimalCount);
    }

    [Fact]
    public void ThePriceListShowsEachCropsPriceAndABadgeOnlyForLevelsAboveZero()
    {
        var bubble = MerchandBubble.Instance!;
        var crops = new List<CropData> { WorldHarness.Crop("Wheat"), WorldHarness.Crop("Corn") };
        var far = new SceneObject("Nobody").Transform;
        var first = bubble.Icons[2]!;
        first.Text!.Text = "old";
        bubble.Active(crops, far);
        Assert.True(bubble.IsShown);
        Assert.Equal("x" + GameController.GetCropPrice(crops[0], null), bubble.Icons[0]!.Text!.Text);
        // The wheat field is unlocked (level 1); no corn grows yet (level 0).
        Assert.True(bubble.Icons[0]!.CropLevelRoot!.SceneObject.ActiveSelf);
        Assert.False(bubble.Icons[1]!.CropLevelRoot!.SceneObject.ActiveSelf);
        Assert.Equal("old", bubble.Icons[2]!.Text!.Text);

        // The same target again does not refresh the bubble; another owner takes it over.
        bubble.Icons[0]!.Text!.Text = "kept";
        bubble.Active(crops, far);
        Assert.Equal("kept", bubble.Icons[0]!.Text!.Text);
        bubble.Active("MyBarnIsFull", _merchant.Transform);
        Assert.Same(_merchant.Transform, bubble.Target);
        bubble.Desactive();
        Assert.False(bubble.IsShown);
        Assert.Null(bubble.Target);
    }

    /// <summary>
    /// The first picture of the bubble drawn in front of a world point on the way from the camera, as the window draws
    /// sprites: a billboard turns about its own position to the camera, any other lies in its object's plane.
    /// </summary>
    private static SpriteRenderer? PictureInFrontOf(Vector3 point, Camera camera)
    {
        var eye = camera.Transform.Position;
        var toPoint = point - eye;
        foreach (var sprite in MerchandBubble.Instance!.SceneObject.GetComponentsInChildren<SpriteRenderer>())
        {
            var t = sprite.Transform;
            var normal = sprite.Billboard ? camera.Transform.Forward : t.Forward;
            float along = Vector3.Dot(toPoint, normal);
            if (MathF.Abs(along) < 1e-6f) continue;
            float hit = Vector3.Dot(t.Position - eye, normal) / along;
            if (hit <= 0f || hit >= 1f - 1e-4f) continue;
            var onPlane = eye + toPoint * hit - t.Position;
            var right = sprite.Billboard ? camera.Transform.Right : t.Right;
            var up = sprite.Billboard ? camera.Transform.Up : t.Up;
            var size = sprite.BaseSize;
            var pivot = sprite.Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            float x = Vector3.Dot(onPlane, right) / t.LossyScale.x, y = Vector3.Dot(onPlane, up) / t.LossyScale.y;
            if (x >= -size.x * pivot.x && x <= size.x * (1f - pivot.x) && y >= -size.y * pivot.y && y <= size.y * (1f - pivot.y)) return sprite;
        }
        return null;
    }

    [Fact]
    public void ThePricesOfTheBubbleAreNotHiddenBehindItsPictures()
    {
        Controller.PlaceFarmer(_merchant.Transform.Position.x + 1.5f, _merchant.Transform.Position.z - 0.5f);
        WorldHarness.RunSeconds(_game, 0.5f);
        var bubble = MerchandBubble.Instance!;
        Assert.Same(_merchant.Transform, bubble.Target);
        var camera = Controller.GameCamera!;
        foreach (var icon in bubble.Icons.Take(_merchant.Crops.Count))
        {
            var price = icon!.Text!;
            Assert.StartsWith("x", price.Text);
            Assert.True(Camera.IsVisibleToAny(price));
            // The middle and the four corners of the text's block.
            var layout = price.Layout();
            float w = layout.Width * price.LayoutScale / 2f, h = layout.Height * price.LayoutScale / 2f;
            var right = price.FaceCamera ? camera.Transform.Right : price.Transform.Right;
            var up = price.FaceCamera ? camera.Transform.Up : price.Transform.Up;
            foreach (var (dx, dy) in new[] { (0f, 0f), (-w, -h), (w, -h), (-w, h), (w, h) })
            {
                var point = price.Transform.Position + right * dx + up * dy;
                var cover = PictureInFrontOf(point, camera);
                Assert.True(cover == null, $"{price.Text} is hidden behind {cover?.Name}");
            }
        }
    }

    [Theory]
    [InlineData(0.456f, "46")]
    [InlineData(float.NaN, "0")]
    [InlineData(1f, "100")]
    public void ARatioReadsAsAWholePercentage(float ratio, string number)
    {
        Assert.Equal(number + "% full", MerchandBubble.RatioToPercentageText(ratio));
    }

    // A merchant's parcel bought in play: the merchant appears with the parcel's pop (small, then jumping to size), not
    // all at once.
    [Fact]
    public void AMerchantUnlockedInPlayPopsIn()
    {
        var parcel = WorldHarness.World.Parcels.First(p => p != null && p.IsLocked && p.Merchant != null)!;
        var merchant = parcel.Merchant!;
        var size = merchant.Transform.LocalScale;
        parcel.Unlock(false);
        WorldHarness.RunSeconds(_game, 0.6f);
        Assert.False(merchant.SceneObject.ActiveSelf);
        WorldHarness.RunSeconds(_game, 0.1f);
        Assert.True(merchant.SceneObject.ActiveSelf);
        Assert.True(merchant.Transform.LocalScale.y < 0.9f * size.y, $"scale {merchant.Transform.LocalScale} of {size}");
        WorldHarness.RunSeconds(_game, 2.5f);
        Assert.Equal(size, merchant.Transform.LocalScale);
    }
}
