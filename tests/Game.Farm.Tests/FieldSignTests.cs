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
        field.Sign is { IsHiding: false } sign && sign.Group!.Alpha > 0.99f;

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
        Assert.True(sign.IsAlive && !sign.IsHiding);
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
        Assert.True(first.IsHiding);
        float halfway = first.Group!.Alpha;
        Assert.InRange(halfway, 0.05f, 0.95f);
        // Asked every frame, the fade still runs out in 0.3 s and the sign goes (hidden, kept for the next one).
        WorldHarness.RunSeconds(_game, 0.25f);
        Assert.False(first.SceneObject.ActiveSelf);
        WorldHarness.RunSeconds(_game, 1f);
        Assert.Null(Wheat.Sign);

        StandAt(3f, -4f);
        Assert.Null(Farmer.CurrentField);
        var second = Wheat.Sign;
        Assert.NotNull(second);
        Assert.True(Visible(Wheat));
        Assert.Equal(Wheat.GetSignPosition() + new Vector3(0f, second!.FieldYOffset, 0f), second.WorldPoint);

        // Back on the field and off again before the fade ends: the fading sign goes first, then a new one comes.
        StandAt(3f, 1.5f, 0.1f);
        StandAt(3f, -4f, 0.1f);
        Assert.Same(second, Wheat.Sign);
        Assert.True(second!.IsHiding);
        WorldHarness.RunSeconds(_game, 0.6f);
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

        var sign = UIController.Instance!.ShowSign(tree, root).Sign!;
        Assert.Same(tree, sign.Tree);
        Assert.Equal(root.Position + new Vector3(0f, sign.TreeYOffset, 0f), sign.WorldPoint);
        _game.Frame();
        Assert.Equal(0.4f, sign.RingFill!.FillAmount, 4);
        tree.FruitsRatio = 0.5f;
        _game.Frame();
        Assert.Equal(0.5f, sign.RingFill.FillAmount, 4);
    }
}

/// <summary>
/// Signs going back to their template's kept copies and shown again on a bare scene: a reused sign looks as a new copy
/// would, an old owner's handle no longer reaches it, and a showing once warm allocates nothing.
/// </summary>
public sealed class FieldSignReuseTests : BareScene
{
    private const float RestHeight = 20f;
    private readonly UIController _ui;
    private readonly Sprite _templateIcon = new("sign-icon", 8, 8);

    public FieldSignReuseTests() : base("FieldSignReuseTest")
    {
        _ui = new SceneObject("UI").AddComponent<UIController>();
        var signs = new SceneObject("Signs");
        signs.Transform.SetParent(_ui.Transform);
        _ui.SignRoot = signs;
        _ui.Sign = Template("Sign");
    }

    private SceneObject Template(string name)
    {
        var so = new SceneObject(name);
        var sign = so.AddComponent<FieldSign>();
        sign.Group = so.AddComponent<CanvasGroup>();
        var root = new SceneObject("Root");
        root.Transform.SetParent(so.Transform);
        sign.Root = RectTransform.Of(root);
        sign.Root.AnchoredPosition = new Vector2(5f, RestHeight);
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(root.Transform);
        sign.Icon = icon.AddComponent<Image>();
        sign.Icon.Sprite = _templateIcon;
        var ring = new SceneObject("Ring");
        ring.Transform.SetParent(root.Transform);
        sign.RingFill = ring.AddComponent<Image>();
        so.SetActive(false);
        return so;
    }

    // A tree that only owns a sign: its own frame (which shows and hides its sign by itself) never runs.
    private static (Tree Tree, Transform Root) Tree(string name, float x)
    {
        var so = new SceneObject(name);
        var tree = so.AddComponent<Tree>();
        so.SetActive(false);
        var root = new SceneObject(name + " Sign Root").Transform;
        root.Position = new Vector3(x, 2f, 0f);
        return (tree, root);
    }

    private void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 0.05f) Scene.RunFrame(0.05f);
    }

    [Fact]
    public void AReusedSignLooksNewAndAnOldHandleNoLongerReachesIt()
    {
        var (apple, appleRoot) = Tree("Apple", 0f);
        var (pear, pearRoot) = Tree("Pear", 10f);

        var first = _ui.ShowSign(apple, appleRoot);
        var sign = first.Sign!;
        Run(0.5f);
        Assert.Equal(1f, sign.Group!.Alpha, 3);
        Assert.Equal(RestHeight, sign.Root!.AnchoredPosition.y, 3);

        sign.RingFill!.FillAmount = 0.7f;
        first.Sign!.Hide();
        Run(0.5f);
        Assert.Null(first.Sign);
        Assert.False(sign.SceneObject.ActiveSelf);

        var second = _ui.ShowSign(pear, pearRoot);
        Assert.Same(sign, second.Sign);
        Assert.True(sign.SceneObject.ActiveSelf);
        Assert.Same(pear, sign.Tree);
        Assert.Equal(pearRoot.Position + new Vector3(0f, sign.TreeYOffset, 0f), sign.WorldPoint);
        Assert.Equal(0f, sign.Group.Alpha);
        Assert.Equal(0f, sign.Root.AnchoredPosition.y);
        Assert.Equal(5f, sign.Root.AnchoredPosition.x);
        Assert.Equal(0f, sign.RingFill.FillAmount);
        Assert.False(sign.IsHiding);

        // The apple's handle is stale: asking through it hides nothing.
        first.Sign?.Hide();
        // Hidden while it still slides in: it goes back with its slide's end, not where the slide was.
        Run(0.1f);
        second.Sign!.Hide();
        Run(0.05f);
        Assert.True(sign.IsHiding);
        Run(0.5f);
        Assert.Null(second.Sign);

        // Reshown after that short showing, it still ends fully shown at its height, with the template's picture.
        var third = _ui.ShowSign(apple, appleRoot);
        Assert.Same(sign, third.Sign);
        Assert.Null(second.Sign);
        Run(0.5f);
        Assert.Equal(1f, sign.Group.Alpha, 3);
        Assert.Equal(RestHeight, sign.Root.AnchoredPosition.y, 3);
        Assert.Same(_templateIcon, sign.Icon!.Sprite);
    }

    [Fact]
    public void TwoShownAtOnceAreTwoCopiesAndEachTemplateKeepsItsOwn()
    {
        var (apple, appleRoot) = Tree("Apple", 0f);
        var (pear, pearRoot) = Tree("Pear", 10f);
        var a = _ui.ShowSign(apple, appleRoot).Sign!;
        var b = _ui.ShowSign(pear, pearRoot).Sign!;
        Assert.NotSame(a, b);
        a.Hide();
        b.Hide();
        Run(0.5f);

        // An animal's own template never hands out a tree's sign, and a coin sign leaves no picture behind.
        var animalTemplate = Template("Animal Sign");
        var animal = new SceneObject("Sheep");
        var sheep = animal.AddComponent<AnimalController>();
        animal.SetActive(false);
        var coin = _ui.ShowSign(sheep, animalTemplate).Sign!;
        Assert.NotSame(a, coin);
        Assert.NotSame(b, coin);
        Assert.Null(coin.Icon!.Sprite);
        Assert.Same(sheep.Transform, coin.Followed);
        coin.Hide();
        Run(0.5f);

        var again = _ui.ShowSign(sheep, animalTemplate);
        Assert.Same(coin, again.Sign);
        var tree = _ui.ShowSign(apple, appleRoot).Sign!;
        Assert.True(tree == a || tree == b);
        Assert.Same(_templateIcon, tree.Icon!.Sprite);
        Assert.Null(tree.Followed);
    }

    [Fact]
    public void APassingByAnimalsSignShowsItsBonusCoinEveryTime()
    {
        var template = Template("Animal Sign");
        var animal = new SceneObject("Passing Sheep");
        var sheep = animal.AddComponent<AnimalController>();
        sheep.CoinDrop = animal.AddComponent<CoinDrop>();
        animal.SetActive(false);
        var coin = Resources.Load<Sprite>(sheep.CoinDrop.CoinSprite!);
        Assert.NotNull(coin);

        // The picture is the game's coin each showing, a reused sign's too, and not read from its file again.
        for (int showing = 0; showing < 3; showing++)
        {
            var sign = _ui.ShowSign(sheep, template).Sign!;
            Assert.Same(coin, sign.Icon!.Sprite);
            sign.Hide();
            Run(0.5f);
        }
    }

    [Fact]
    public void AFadedSignOfADestroyedTemplateGoesAndTheNextIsANewCopy()
    {
        var (apple, appleRoot) = Tree("Apple", 0f);
        var sign = _ui.ShowSign(apple, appleRoot).Sign!;
        SceneObject.Destroy(_ui.Sign!);
        _ui.Sign = Template("New Sign");
        sign.Hide();
        Run(0.5f);
        Assert.False(sign.IsAlive);
        var next = _ui.ShowSign(apple, appleRoot).Sign!;
        Assert.NotSame(sign, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void AShowingOnceWarmAllocatesNothing()
    {
        var (apple, appleRoot) = Tree("Apple", 0f);
        var (pear, pearRoot) = Tree("Pear", 10f);
        void Showing(Tree tree, Transform root)
        {
            var handle = _ui.ShowSign(tree, root);
            for (int f = 0; f < 8; f++) Scene.RunFrame(0.05f);
            handle.Sign!.Hide();
            for (int f = 0; f < 8; f++) Scene.RunFrame(0.05f);
        }

        for (int i = 0; i < 3; i++) Showing(apple, appleRoot);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Showing(i % 2 == 0 ? pear : apple, i % 2 == 0 ? pearRoot : appleRoot);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Single(SceneObject.FindObjectsOfType<FieldSign>(includeInactive: true), s => s != _ui.Sign!.GetComponent<FieldSign>());
    }
}
