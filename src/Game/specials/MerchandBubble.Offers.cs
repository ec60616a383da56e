using SunnyParcels.Engine;

namespace SunnyParcels.Game;

/// <summary>
/// The special characters' offer layout of the bubble: a message over a row of pictures and texts (what the action
/// would bring), laid out anew each time it is shown.
/// </summary>
public partial class MerchandBubble
{
    /// <summary>The green of "every animal is fine".</summary>
    public static readonly Color AllFineColor = new(0.16f, 0.6f, 0.25f, 1f);

    /// <summary>Room between two items of the row, in world units.</summary>
    public const float StuffSpacing = 0.1f;

    /// <summary>
    /// Room left and right of the widest line of the offer, in world units: the panel's rim and its rounded corners
    /// (0.34 each) and a little air.
    /// </summary>
    public const float OfferMargin = 0.85f;

    [Content(Required = true)]
    public SceneObject? SpecialPNJRoot;
    /// <summary>The row of the offer; its children are laid out anew at every showing.</summary>
    [Content(Required = true)]
    public Transform? StuffRoot;
    [Content(Required = true)]
    public TextMesh? SpecialPNJMessageText;
    /// <summary>The text item of the row (copied).</summary>
    [Content(Required = true)]
    public TextMesh? StuffTextPrefab;
    /// <summary>The picture item of the row (copied).</summary>
    [Content(Required = true)]
    public SpriteRenderer? StuffImagePrefab;
    /// <summary>The offer's own panel over the bubble's, widened to what the offer shows.</summary>
    [Content]
    public SpriteRenderer? OfferPanel;
    [Content]
    public Sprite? CoinSprite;
    [Content]
    public Sprite? BarnSprite;
    [Content]
    public Sprite? TreeSprite;
    /// <summary>Pictures looked up by crop name (the last whose name contains it).</summary>
    [Content]
    public List<Sprite> ResourcesSprites = new();

    /// <summary>The offer's row as shown: each item's text, or "[picture name]" for a picture.</summary>
    public IReadOnlyList<string> StuffShown
    {
        get
        {
            var items = new List<string>();
            if (StuffRoot == null) return items;
            for (int i = 0; i < StuffRoot.ChildCount; i++)
            {
                var item = StuffRoot.GetChild(i).SceneObject;
                if (item.GetComponent<TextMesh>() is { } text) items.Add(text.Text);
                else if (item.GetComponent<SpriteRenderer>() is { } picture) items.Add("[" + (picture.Sprite?.Name ?? "") + "]");
            }
            return items;
        }
    }

    /// <summary>The offer's message as shown.</summary>
    public string OfferMessage => SpecialPNJMessageText?.Text ?? "";

    public bool IsShowingOffer => IsShown && SpecialPNJRoot != null && SpecialPNJRoot.ActiveSelf;

    /// <summary>The cowboy's offer: each loot crop's picture and count; "AllAnimalsAreOK" in green when none is ready.</summary>
    public void ActivateCowBoyBubble(IReadOnlyDictionary<string, int> loot, Transform target)
    {
        StartOffer(target, Localized("ITendAllYourAnimals"));
        ClearStuff();
        if (loot.Count == 0) AddText(Localized("AllAnimalsAreOK"), AllFineColor);
        foreach (var (crop, count) in loot)
        {
            AddPicture(ResourceSprite(crop));
            AddText(count.ToString(System.Globalization.CultureInfo.CurrentCulture) + " ", null);
        }
        EndOffer();
    }

    /// <summary>The barn man's offer: the barn and how full the barns are.</summary>
    public void ActivateBarnManBubble(float ratio, Transform target)
    {
        StartOffer(target, Localized("ICollectAllYourBarns"));
        ClearStuff();
        AddPicture(BarnSprite);
        AddText(" " + RatioToPercentageText(ratio), null);
        EndOffer();
    }

    /// <summary>The tree man's offer: the tree and how full the trees are.</summary>
    public void ActivateTreeManBubble(string message, float ratio, Transform target)
    {
        StartOffer(target, message);
        ClearStuff();
        AddPicture(TreeSprite);
        AddText(" " + RatioToPercentageText(ratio), null);
        EndOffer();
    }

    /// <summary>The super merchant's offer: the coins the whole inventory would fetch, 1.25 times its value.</summary>
    public void ActivateSuperMerchandBubble(HugeNumber amount, Transform target)
    {
        StartOffer(target, Localized("IBuyAllYourInventory"));
        ClearStuff();
        AddPicture(CoinSprite);
        AddText(OfferText(amount * new HugeNumber(1.25)), null);
        EndOffer();
    }

    // The super merchant's "+amount" as last offered: the farmer walks up again and again to the same amount, so the
    // text is written on the stack and made anew only when it reads differently.
    private string? _offerText;

    private string OfferText(HugeNumber amount)
    {
        Span<char> text = stackalloc char[65];
        text[0] = '+';
        if (!amount.TryFormat(text[1..], out int written, 1, true)) return _offerText = "+" + amount.ToString(1, true);
        var shown = text[..(written + 1)];
        if (_offerText == null || !shown.SequenceEqual(_offerText)) _offerText = new string(shown);
        return _offerText;
    }

    /// <summary>The last picture whose name contains the crop's name (letter case aside); none when no name matches.</summary>
    public Sprite? ResourceSprite(string cropName)
    {
        Sprite? found = null;
        foreach (var sprite in ResourcesSprites)
            if (sprite != null && sprite.Name.Contains(cropName, StringComparison.OrdinalIgnoreCase)) found = sprite;
        return found;
    }

    // The common start: only when the target changes, the bubble takes it, is placed and shows the offer's message.
    private void StartOffer(Transform target, string message)
    {
        if (Target == target) return;
        _target = target;
        Place();
        StringOnlyRoot?.SetActive(false);
        StringAndIconRoot?.SetActive(false);
        if (SpecialPNJMessageText != null) SpecialPNJMessageText.Text = message;
    }

    private void EndOffer()
    {
        LayoutStuff();
        SpecialPNJRoot?.SetActive(true);
        Body?.SetActive(true);
    }

    // The row's items taken off at each showing wait here, hidden under the bubble, for the next offer's row: a
    // character's offer comes again each time the farmer walks up to it.
    private readonly List<TextMesh> _idleTexts = new();
    private readonly List<SpriteRenderer> _idlePictures = new();
    private float[] _widths = [];

    private void ClearStuff()
    {
        if (StuffRoot == null) return;
        for (int i = StuffRoot.ChildCount - 1; i >= 0; i--)
        {
            var item = StuffRoot.GetChild(i).SceneObject;
            if (item.GetComponent<TextMesh>() is { } text) _idleTexts.Add(text);
            else if (item.GetComponent<SpriteRenderer>() is { } picture) _idlePictures.Add(picture);
            else
            {
                SceneObject.DestroyImmediate(item);
                continue;
            }
            item.SetActive(false);
            item.Transform.SetParent(Transform, worldPositionStays: false);
        }
    }

    /// <summary>An item of the row as a new copy of <paramref name="template"/> would be: an idle one put back at the end of the row, else a copy.</summary>
    private T RowItem<T>(T template, List<T> idle) where T : Component
    {
        while (idle.Count > 0)
        {
            var kept = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            if (!kept.IsAlive) continue;
            var t = kept.Transform;
            t.SetParent(StuffRoot, worldPositionStays: false);
            t.LocalPosition = template.Transform.LocalPosition;
            t.LocalRotation = template.Transform.LocalRotation;
            t.LocalScale = template.Transform.LocalScale;
            return kept;
        }
        return SceneObject.Instantiate(template, StuffRoot);
    }

    private void AddText(string text, Color? colour)
    {
        if (StuffTextPrefab == null || StuffRoot == null) return;
        var item = RowItem(StuffTextPrefab, _idleTexts);
        item.SceneObject.SetActive(true);
        item.Text = text;
        item.Color = colour ?? StuffTextPrefab.Color;
    }

    private void AddPicture(Sprite? sprite)
    {
        if (StuffImagePrefab == null || StuffRoot == null || sprite == null) return;
        var item = RowItem(StuffImagePrefab, _idlePictures);
        item.SceneObject.SetActive(true);
        item.Sprite = sprite;
    }

    // The row is centred on the root, items left to right with a little room between them.
    private void LayoutStuff()
    {
        if (StuffRoot == null) return;
        int count = StuffRoot.ChildCount;
        if (_widths.Length < count) _widths = new float[count];
        var widths = _widths;
        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            widths[i] = ItemWidth(StuffRoot.GetChild(i).SceneObject);
            total += widths[i] + (i > 0 ? StuffSpacing : 0f);
        }
        float x = -total / 2f;
        for (int i = 0; i < count; i++)
        {
            var item = StuffRoot.GetChild(i);
            var p = item.LocalPosition;
            item.LocalPosition = new Vector3(x + widths[i] / 2f, p.y, p.z);
            x += widths[i] + StuffSpacing;
        }
        if (OfferPanel != null)
        {
            float message = SpecialPNJMessageText != null ? ItemWidth(SpecialPNJMessageText.SceneObject) : 0f;
            var size = OfferPanel.BaseSize;
            _offerPanelWidth ??= size.x;
            OfferPanel.Size = new Vector2(MathF.Max(_offerPanelWidth.Value, MathF.Max(total, message) + 2f * OfferMargin), size.y);
        }
    }

    private float? _offerPanelWidth;

    private static float ItemWidth(SceneObject item)
    {
        float scale = item.Transform.LocalScale.x;
        if (item.GetComponent<TextMesh>() is { } text) return text.Layout().Width * text.LayoutScale * scale;
        if (item.GetComponent<SpriteRenderer>() is { } picture) return picture.BaseSize.x * scale;
        return 0f;
    }

    private static string Localized(string key) => LocalizationManager.Instance?.Localize(key) ?? key;
}
