using SunnyParcels.Engine;
using SunnyParcels.Engine.Animation;
using SunnyParcels.Engine.Physics;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The special characters on their reserved places of the farm: the cowboy by the first pens, the barn man in the
/// second section, the tree man in the third and the super merchant beside the first stall; each a low-poly figure
/// with a prop of its trade, an offer in the shared bubble and a rewarded action. Also the bubble's offer layout.
/// </summary>
public static class SpecialCharacterContent
{
    /// <summary>Which reserved place holds which character: (section, place in the section, row).</summary>
    public static readonly Dictionary<(int Section, int Local, int Row), string> Places = new()
    {
        [(0, 1, 2)] = "Cowboy",
        [(1, 1, 2)] = "BarnMan",
        [(2, 1, 2)] = "TreeMan",
        [(0, 0, 1)] = "SuperMerchant",
    };

    private const string Skin = "#E0AC80", DarkSkin = "#B9825A", Wood = "#8B5A2B", Hay = "#E9C46A";

    // The pictures of the animal loot, matched to crops by name in the cowboy's offer.
    private static readonly string[] LootPictures = ["Sprites/Crops/Milk", "Sprites/Crops/Egg", "Sprites/Crops/Wool", "Sprites/Crops/Honey"];

    /// <summary>The character standing on a reserved place, or none.</summary>
    public static Part? For(int section, int local, int row) =>
        Places.TryGetValue((section, local, row), out var kind)
            ? kind switch
            {
                "Cowboy" => Cowboy(),
                "BarnMan" => BarnMan(),
                "TreeMan" => TreeMan(),
                _ => SuperMerchant(),
            }
            : null;

    /// <summary>The super merchants sell to every merchant stand of the farm, in the order given.</summary>
    public static void SellTo(IEnumerable<Part> characters, IReadOnlyList<Part> merchants)
    {
        foreach (var character in characters)
            if (character.Name == "SuperMerchant")
                character.Component<SuperMerchandPNJ>().Refs(s => s.AllMerchands, merchants);
    }

    // ---- the characters ----

    private static Part Cowboy()
    {
        var hat = Group("Hat", V(0, 2.0f, 0),
            Mesh("Brim", "Cylinder", "#8B5A2B", V(0, 0, 0), V(1.05f, 0.06f, 0.85f)),
            Mesh("BrimCurl_L", "Cylinder", "#8B5A2B", V(-0.46f, 0.06f, 0), V(0.16f, 0.08f, 0.7f), V(0, 0, 30)),
            Mesh("BrimCurl_R", "Cylinder", "#8B5A2B", V(0.46f, 0.06f, 0), V(0.16f, 0.08f, 0.7f), V(0, 0, -30)),
            Mesh("Crown", "Cylinder", "#A0662F", V(0, 0.16f, 0), V(0.5f, 0.26f, 0.56f)),
            Mesh("Band", "Cylinder", "#2C3E50", V(0, 0.07f, 0), V(0.52f, 0.06f, 0.58f)));
        var extras = new object[]
        {
            hat,
            Mesh("Bandana", "Cone", "#D64541", V(0, 1.36f, 0.2f), V(0.36f, 0.22f, 0.12f), V(180, 0, 0)),
            Mesh("Vest_L", "Cube", "#6E452C", V(-0.2f, 0.95f, 0.3f), V(0.2f, 0.55f, 0.06f)),
            Mesh("Vest_R", "Cube", "#6E452C", V(0.2f, 0.95f, 0.3f), V(0.2f, 0.55f, 0.06f)),
            Mesh("Star", "Cylinder", "#F1C40F", V(-0.2f, 1.05f, 0.34f), V(0.12f, 0.02f, 0.12f), V(90, 0, 0)),
            Mesh("Buckle", "Cube", "#F1C40F", V(0, 0.62f, 0.37f), V(0.16f, 0.1f, 0.04f)),
            // A coiled lasso at the right hand.
            Group("Lasso", V(0.55f, 0.7f, 0.2f), Enumerable.Range(0, 3).Select(k =>
                Mesh($"Coil_{k}", "Cylinder", "#C8A165", V(0, 0.03f * k, 0), V(0.42f - 0.04f * k, 0.03f, 0.42f - 0.04f * k), V(80, 0, 0)))),
        };
        var props = Group("Props", V(0, 0, 0),
            Landscape.Fence("Rail", V(0, 0, 1.6f), 3.4f, 3),
            HayBale("Bale", V(1.5f, 0, 0.6f), 0),
            Mesh("Bucket", "Cylinder", "#7F8C8D", V(-1.3f, 0.22f, 0.4f), V(0.4f, 0.22f, 0.4f)),
            Mesh("Milk", "Cylinder", "#FDFEFE", V(-1.3f, 0.43f, 0.4f), V(0.34f, 0.02f, 0.34f)));
        return Character<CowboyPNJ>("Cowboy", "PNJ_Cowboy", "Sprites/cowboy_hat", "ITendAllYourAnimals", Person("#C0392B", Skin, "#34495E", extras), props);
    }

    private static Part BarnMan()
    {
        var hat = Group("Hat", V(0, 2.0f, 0),
            Mesh("Brim", "Cylinder", Hay, V(0, 0, 0), V(0.95f, 0.05f, 0.95f)),
            Mesh("Crown", "Cylinder", "#F2D16B", V(0, 0.13f, 0), V(0.5f, 0.22f, 0.5f)),
            Mesh("Band", "Cylinder", "#C0392B", V(0, 0.06f, 0), V(0.52f, 0.05f, 0.52f)));
        // Overalls over a checked shirt, and a pitchfork at the side.
        var fork = Group("Pitchfork", V(0.6f, 0, 0.15f),
            Mesh("Shaft", "Cylinder", Wood, V(0, 1.05f, 0), V(0.06f, 1.05f, 0.06f)),
            Mesh("Head", "Cube", "#95A5A6", V(0, 2.1f, 0), V(0.36f, 0.05f, 0.05f)),
            Enumerable.Range(0, 3).Select(k => Mesh($"Tine_{k}", "Cube", "#BDC3C7", V(-0.15f + 0.15f * k, 2.28f, 0), V(0.04f, 0.34f, 0.04f))));
        var extras = new object[]
        {
            hat,
            Mesh("Bib", "Cube", "#2E86C1", V(0, 0.95f, 0.3f), V(0.44f, 0.5f, 0.06f)),
            Mesh("Strap_L", "Cube", "#2E86C1", V(-0.18f, 1.25f, 0.28f), V(0.07f, 0.35f, 0.05f)),
            Mesh("Strap_R", "Cube", "#2E86C1", V(0.18f, 1.25f, 0.28f), V(0.07f, 0.35f, 0.05f)),
            Mesh("Pocket", "Cube", "#1F618D", V(0, 0.9f, 0.34f), V(0.2f, 0.16f, 0.02f)),
            Mesh("Beard", "Sphere", "#7B4A26", V(0, 1.5f, 0.18f), V(0.38f, 0.26f, 0.22f)),
            fork,
        };
        var props = Group("Props", V(0, 0, 0),
            HayBale("Bale_0", V(-1.4f, 0, 0.8f), 0), HayBale("Bale_1", V(-1.4f, 0.5f, 0.8f), 90), HayBale("Bale_2", V(1.5f, 0, 0.9f), 20),
            Mesh("Crate", "Cube", "#A0522D", V(1.4f, 0.3f, -0.5f), V(0.6f, 0.6f, 0.6f)),
            Mesh("CrateLid", "Cube", "#C8A165", V(1.4f, 0.62f, -0.5f), V(0.64f, 0.05f, 0.64f)));
        return Character<BarnPNJ>("BarnMan", "PNJ_Barn", "Sprites/barn", "ICollectAllYourBarns", Person("#E67E22", Skin, "#2E86C1", extras), props);
    }

    private static Part TreeMan()
    {
        // A crown of leaves for a hat, a green coat and a basket of fruit on the arm.
        var hat = Group("Hat", V(0, 2.02f, 0),
            Mesh("Leaves", "Sphere", "#3E8E41", V(0, 0, 0), V(0.62f, 0.3f, 0.62f)),
            Mesh("Leaf_0", "Sphere", "#58B05B", V(-0.22f, 0.12f, 0.12f), V(0.26f, 0.14f, 0.2f)),
            Mesh("Leaf_1", "Sphere", "#58B05B", V(0.2f, 0.14f, -0.1f), V(0.24f, 0.14f, 0.22f)),
            Mesh("Apple", "Sphere", "#E74C3C", V(0.05f, 0.2f, 0.12f), V(0.16f, 0.16f, 0.16f)));
        var basket = Group("Basket", V(-0.58f, 0.55f, 0.25f),
            Mesh("Weave", "Cylinder", "#B07A4A", V(0, 0, 0), V(0.46f, 0.2f, 0.46f)),
            Mesh("Handle", "Cube", "#8B5A2B", V(0, 0.25f, 0), V(0.04f, 0.36f, 0.04f)),
            Mesh("Fruit_0", "Sphere", "#E74C3C", V(-0.08f, 0.18f, 0.05f), V(0.16f, 0.16f, 0.16f)),
            Mesh("Fruit_1", "Sphere", "#F39C12", V(0.1f, 0.17f, -0.04f), V(0.16f, 0.16f, 0.16f)),
            Mesh("Fruit_2", "Sphere", "#F4D03F", V(0.02f, 0.2f, 0.12f), V(0.15f, 0.15f, 0.15f)));
        var extras = new object[]
        {
            hat, basket,
            Mesh("Scarf", "Cylinder", "#F4D03F", V(0, 1.38f, 0), V(0.52f, 0.1f, 0.52f)),
            Mesh("Button_0", "Sphere", "#F4F1EA", V(0, 1.05f, 0.36f), V(0.07f, 0.07f, 0.04f)),
            Mesh("Button_1", "Sphere", "#F4F1EA", V(0, 0.85f, 0.37f), V(0.07f, 0.07f, 0.04f)),
        };
        var props = Group("Props", V(0, 0, 0),
            Group("Sapling", V(1.4f, 0, 0.6f),
                Mesh("Trunk", "Cylinder", Wood, V(0, 0.45f, 0), V(0.12f, 0.45f, 0.12f)),
                Mesh("Crown", "Sphere", "#4CAF50", V(0, 1.1f, 0), V(0.8f, 0.7f, 0.8f)),
                Mesh("Fruit", "Sphere", "#E74C3C", V(0.25f, 1.0f, -0.3f), V(0.16f, 0.16f, 0.16f))),
            Group("Ladder", V(-1.4f, 0, 0.8f),
                Mesh("Rail_L", "Cube", "#C8A165", V(-0.25f, 0.8f, 0), V(0.07f, 1.6f, 0.07f), V(-12, 0, 0)),
                Mesh("Rail_R", "Cube", "#C8A165", V(0.25f, 0.8f, 0), V(0.07f, 1.6f, 0.07f), V(-12, 0, 0)),
                Enumerable.Range(0, 4).Select(k => Mesh($"Rung_{k}", "Cube", "#A0784A", V(0, 0.3f + 0.38f * k, 0.07f - 0.08f * k), V(0.5f, 0.05f, 0.05f)))));
        return Character<TreePNJ>("TreeMan", "PNJ_Tree", "Sprites/tree", "ITakeCareOfYourTrees", Person("#27AE60", DarkSkin, "#6E452C", extras), props);
    }

    private static Part SuperMerchant()
    {
        // A purple coat, a gold top hat and a bag of coins; a cart of gold beside.
        var hat = Group("Hat", V(0, 2.0f, 0),
            Mesh("Brim", "Cylinder", "#2C3E50", V(0, 0, 0), V(0.72f, 0.05f, 0.72f)),
            Mesh("Crown", "Cylinder", "#2C3E50", V(0, 0.3f, 0), V(0.48f, 0.55f, 0.48f)),
            Mesh("Band", "Cylinder", "#F1C40F", V(0, 0.1f, 0), V(0.5f, 0.1f, 0.5f)));
        var bag = Group("CoinBag", V(0.6f, 0.55f, 0.2f),
            Mesh("Sack", "Sphere", "#C8A165", V(0, 0, 0), V(0.4f, 0.42f, 0.36f)),
            Mesh("Tie", "Cylinder", "#8B5A2B", V(0, 0.2f, 0), V(0.14f, 0.05f, 0.14f)),
            Mesh("Sign", "Cylinder", "#F1C40F", V(0, 0, 0.18f), V(0.18f, 0.02f, 0.18f), V(90, 0, 0)));
        var extras = new object[]
        {
            hat, bag,
            Mesh("Lapel_L", "Cube", "#F1C40F", V(-0.16f, 1.1f, 0.33f), V(0.08f, 0.4f, 0.04f), V(0, 0, 12)),
            Mesh("Lapel_R", "Cube", "#F1C40F", V(0.16f, 1.1f, 0.33f), V(0.08f, 0.4f, 0.04f), V(0, 0, -12)),
            Mesh("Moustache", "Cube", "#4A2F1B", V(0, 1.6f, 0.27f), V(0.32f, 0.07f, 0.05f)),
        };
        var wheel = (string name, float x) => Mesh(name, "Cylinder", "#5A3A22", V(x, 0.3f, 0), V(0.6f, 0.06f, 0.6f), V(0, 0, 90));
        var props = Group("Props", V(0, 0, 0),
            Group("Cart", V(1.45f, 0, 0.7f),
                Mesh("Bed", "Cube", "#A0522D", V(0, 0.55f, 0), V(0.9f, 0.35f, 1.2f)),
                wheel("Wheel_L", -0.5f), wheel("Wheel_R", 0.5f),
                Enumerable.Range(0, 5).Select(k => Mesh($"Gold_{k}", "Cylinder", "#F1C40F", V(-0.25f + 0.12f * k, 0.76f + 0.04f * (k % 2), -0.2f + 0.1f * k), V(0.22f, 0.04f, 0.22f)))),
            Mesh("Chest", "Cube", "#6E452C", V(-1.4f, 0.3f, 0.5f), V(0.8f, 0.5f, 0.5f)),
            Mesh("ChestLid", "Cube", "#F1C40F", V(-1.4f, 0.58f, 0.5f), V(0.84f, 0.08f, 0.54f)));
        return Character<SuperMerchandPNJ>("SuperMerchant", "PNJ_SuperMerchand", "Sprites/coin_bag", "IBuyAllYourInventory",
            Person("#8E44AD", Skin, "#2C3E50", extras), props);
    }

    /// <summary>
    /// A character: its figure facing the camera (built looking along +z, turned), the merchants' animator, a trigger on
    /// "Detection" that makes it the farmer's selection and a wider one on "Interaction" for the farmer's contact.
    /// </summary>
    private static Part Character<T>(string name, string placement, string picture, string caption, Part figure, Part props) where T : SpecialPNJ
    {
        var model = new Part("Model") { Rotation = V(0, 180, 0) }.Add(C<Animator>().Asset(a => a.Controller, CharacterContent.MerchantAnimator.Name), figure);
        var reach = new Part("Reach") { Layer = "Interaction" }.Add(
            C<SphereCollider>().Set(s => s.Radius, 1.6f).Set(s => s.IsTrigger, true).Set(s => s.Center, V(0, 0.8f, 0)));
        var character = new Part(name) { Layer = "Detection", Position = V(0, 0, 0.4f) };
        return character.Add(
            C<SphereCollider>().Set(s => s.Radius, 1.0f).Set(s => s.IsTrigger, true).Set(s => s.Center, V(0, 0.8f, 0)),
            C<T>().Set(p => p.RVPlacement, placement).Asset(p => p.RVPicto, picture).Asset(p => p.MinimapPicto, picture)
                .Ref(p => p.Animator, model).Set(p => p.DefaultCaption, caption).Set(p => p.DanceDuration, 4f).Ref(p => p.DanceRoot, figure),
            model, reach, new Part("Solid") { Layer = Solids.Layer }.Add(
                C<CapsuleCollider>().Set(c => c.Radius, 0.45f).Set(c => c.Height, 1.8f).Set(c => c.Center, V(0, 0.9f, 0))), props);
    }

    /// <summary>A body in its coat with trousers, head, face, arms, hands and boots, and the character's own pieces.</summary>
    private static Part Person(string coat, string skin, string trousers, object[] extras) =>
        Group("Figure", V(0, 0, 0),
            Mesh("Legs", "Capsule", trousers, V(0, 0.4f, 0), V(0.55f, 0.4f, 0.5f)),
            Mesh("Body", "Capsule", coat, V(0, 0.9f, 0), V(0.72f, 0.6f, 0.68f)),
            Mesh("Head", "Sphere", skin, V(0, 1.7f, 0), V(0.55f, 0.55f, 0.55f)),
            Mesh("Nose", "Sphere", skin, V(0, 1.66f, 0.27f), V(0.12f, 0.12f, 0.12f)),
            CharacterModels.Face(V(0, 1.7f, 0), 0.275f, brows: true),
            Mesh("Arm_L", "Capsule", coat, V(-0.42f, 1.0f, 0.05f), V(0.2f, 0.32f, 0.2f), V(-15, 0, -14)),
            Mesh("Arm_R", "Capsule", coat, V(0.42f, 1.0f, 0.05f), V(0.2f, 0.32f, 0.2f), V(-15, 0, 14)),
            CharacterModels.HandsAndBoots(skin, V(-0.5f, 0.72f, 0.15f), V(0.5f, 0.72f, 0.15f), 0.36f),
            extras);

    private static Part HayBale(string name, Vector3 at, float yaw) =>
        new Part(name) { Position = at, Rotation = V(0, yaw, 0) }.Add(
            Mesh("Hay", "Cube", Hay, V(0, 0.25f, 0), V(0.9f, 0.5f, 0.55f)),
            Mesh("Twine_0", "Cube", "#B8860B", V(-0.22f, 0.25f, 0), V(0.04f, 0.52f, 0.57f)),
            Mesh("Twine_1", "Cube", "#B8860B", V(0.22f, 0.25f, 0), V(0.04f, 0.52f, 0.57f)));

    // ---- the bubble's offer layout ----

    /// <summary>The offer layout of the shared bubble: a message over a row, with the row's two item templates hidden.</summary>
    public sealed record Offer(Part Root, Part Message, Part Stuff, Part TextItem, Part PictureItem, Part Panel);

    public static Offer BubbleOffer()
    {
        // The message and the row sit inside the panel's rim (0.34 of its height at each edge).
        var message = new Part("Message") { Position = V(0, 0.36f, -0.05f) }.Add(
            C<TextMesh>().Set(t => t.Text, "").Set(t => t.CharacterSize, 0.3f).Set(t => t.Color, "#3A2A1A"));
        var stuff = new Part("Stuff") { Position = V(0, -0.34f, -0.05f) };
        // Over the bubble's own panel (and under the texts), as wide as the offer needs.
        var panel = new Part("OfferPanel") { Position = V(0, 0, -0.01f) }.Add(
            C<SpriteRenderer>().Set(s => s.Billboard, false).Asset(s => s.Sprite, "Sprites/panel").Set(s => s.Size, V(3.6f, 2.3f)));
        var root = new Part("SpecialPNJ") { Active = false }.Add(panel, message, stuff);
        var text = new Part("StuffText") { Active = false }.Add(
            C<TextMesh>().Set(t => t.Text, "").Set(t => t.CharacterSize, 0.42f).Set(t => t.Color, "#3A2A1A"));
        var picture = new Part("StuffPicture") { Active = false }.Add(
            C<SpriteRenderer>().Set(s => s.Billboard, false).Asset(s => s.Sprite, "Sprites/coin").Set(s => s.Size, V(0.75f, 0.75f)));
        return new Offer(root, message, stuff, text, picture, panel);
    }

    /// <summary>Wires the offer layout and its pictures into the bubble's component.</summary>
    public static Fields<Game.MerchandBubble> Wire(this Fields<Game.MerchandBubble> bubble, Offer offer) =>
        bubble.Ref(b => b.SpecialPNJRoot, offer.Root).Ref(b => b.StuffRoot, offer.Stuff).Ref(b => b.SpecialPNJMessageText, offer.Message)
            .Ref(b => b.StuffTextPrefab, offer.TextItem).Ref(b => b.OfferPanel, offer.Panel).Ref(b => b.StuffImagePrefab, offer.PictureItem)
            .Asset(b => b.CoinSprite, "Sprites/coin").Asset(b => b.BarnSprite, "Sprites/barn").Asset(b => b.TreeSprite, "Sprites/tree")
            .Assets(b => b.ResourcesSprites, LootPictures);
}
