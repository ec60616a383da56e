/*
 * Builds the plant models as trees of primitive meshes, which CropContent wraps in two templates
 * per field crop. Sprout gives the same seedling for each crop, while Ripe picks a plant by crop
 * name and paints the crop's colour on its fruit, ear, petals or blades. Repeated pieces are laid
 * out by Spots, whose index also drives part names, heights, colours and delays. Wheat, tomato and
 * eggplant also carry grower components that refer back to parts of the same tree, so those parts
 * must end up inside the model for ContentWriter to resolve them.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>
/// The crop models of a field cell, from primitives: a pair of small pale sprouts once seeded, then the grown plant of
/// each crop, green with its crop in the crop's colour, clearly taller and fuller than the sprouts.
/// </summary>
public static class CropModels
{
    /// <summary>
    /// Shared by several plants, so changing one of these recolours more than a single crop.
    /// </summary>
    private const string Stem = "#5DAE3F", Leaf = "#4C9F38", Pale = "#9BDB6A";

    /// <summary>Seeded: two or three tiny pale leaves, close to the soil.</summary>
    public static Part Sprout(string name)
    {
        (float X, float Z, float Tilt)[] leaves = [(-0.16f, -0.1f, -25), (0.15f, -0.06f, 25), (0.02f, 0.16f, 0)];
        // The crop reaches this method only through the root's name; shape and colours are the
        // same for all.
        var sprout = new Part(name);
        for (int k = 0; k < leaves.Length; k++)
        {
            var (x, z, tilt) = leaves[k];
            // Both leaves lean with the sprout's tilt and spread 20 either side of it: tilt -25
            // gives -45 and -5, tilt 0 gives -20 and 20.
            sprout.Add(Group($"Sprout_{k}", V(x, 0, z),
                Mesh("Stem", "Cylinder", Stem, V(0, 0.06f, 0), V(0.03f, 0.12f, 0.03f), castShadows: false),
                Mesh("Leaf_L", "Sphere", Pale, V(-0.05f, 0.13f, 0), V(0.11f, 0.04f, 0.07f), V(0, 0, tilt - 20), castShadows: false),
                Mesh("Leaf_R", "Sphere", Pale, V(0.05f, 0.13f, 0), V(0.11f, 0.04f, 0.07f), V(0, 0, tilt + 20), castShadows: false)));
        }
        return sprout;
    }

    /// <summary>Grown and ready: the crop's own plant.</summary>
    public static Part Ripe(string crop, string colour)
    {
        var ripe = new Part(crop + "Ripe");
        // The match is exact and case-sensitive, and a name without its own case gets the tuft at
        // the end instead of an error.
        switch (crop)
        {
            case "Wheat":
                // Each stalk shoots up a moment after the one before, its ear ripening from green to gold.
                foreach (var (x, z, k) in Spots(6).Append((0f, 0f, 6)))
                {
                    // The ear is kept in a variable because the grower refers to this very part,
                    // which must then be added under the stalk; a second, equal mesh would not
                    // resolve.
                    var ear = Mesh($"Ear_{k}", "Capsule", colour, V(0, 0.68f, 0), V(0.13f, 0.11f, 0.13f));
                    var stalk = new Part($"Stalk_{k}") { Position = V(x, 0, z) };
                    // Delay follows the index: 0 for the first stalk on the ring, 0.2 for the
                    // sixth and 0.24 for the middle one appended as number 6. The starting colour
                    // repeats the value of Pale as a literal, so a change to Pale does not reach
                    // it.
                    stalk.Add(C<WheatGrower>().Ref(g => g.VisualRoot, stalk).Ref(g => g.Renderer, ear)
                            .Set(g => g.StartScale, V(0.3f, 0.1f, 0.3f)).Set(g => g.MiddleScale, V(1.05f, 1.15f, 1.05f)).Set(g => g.EndScale, V(1, 1, 1))
                            .Set(g => g.Delay, 0.04f * k).Set(g => g.StartPhaseTime, 0.45f).Set(g => g.EndPhaseTime, 0.2f)
                            .Set(g => g.BaseColor, "#9BDB6A").Set(g => g.BaseColorEmissive, "#000000")
                            .Set(g => g.GrownColor, colour).Set(g => g.GrownColorEmissive, "#000000"),
                        Mesh("Straw", "Cylinder", "#D9B84A", V(0, 0.3f, 0), V(0.05f, 0.6f, 0.05f)), ear);
                    ripe.Add(stalk);
                }
                break;
            case "Corn":
                // Cob and husk share the same -15 tilt, with the cob set 0.06 higher so that it
                // shows above the husk; move or turn them together.
                ripe.Add(Mesh("Stalk", "Cylinder", Stem, V(0, 0.5f, 0), V(0.09f, 1.0f, 0.09f)),
                         Mesh("Leaf_0", "Sphere", Leaf, V(0.18f, 0.45f, 0), V(0.38f, 0.05f, 0.12f), V(0, 0, 25)),
                         Mesh("Leaf_1", "Sphere", Leaf, V(-0.17f, 0.7f, 0.05f), V(0.36f, 0.05f, 0.12f), V(0, 20, -25)),
                         Mesh("Husk", "Capsule", "#8CC751", V(0.1f, 0.62f, 0.08f), V(0.14f, 0.14f, 0.14f), V(0, 0, -15)),
                         Mesh("Cob", "Capsule", colour, V(0.12f, 0.68f, 0.1f), V(0.11f, 0.13f, 0.11f), V(0, 0, -15)),
                         Mesh("Tassel", "Cone", "#D9B84A", V(0, 1.05f, 0), V(0.12f, 0.16f, 0.12f)));
                break;
            case "Tomato":
                // Heading takes the plant's root and is added to that same root, so its reference
                // is written as ".".
                ripe.Add(Heading(ripe), Mesh("Bush", "Sphere", Leaf, V(0, 0.32f, 0), V(0.6f, 0.55f, 0.6f)),
                         Mesh("Stake", "Cylinder", "#A47A4E", V(0, 0.35f, -0.05f), V(0.04f, 0.7f, 0.04f)));
                // The index lifts each fruit by 0.08, giving heights 0.30, 0.38 and 0.46.
                foreach (var (x, z, k) in Spots(3, 0.24f))
                    ripe.Add(Mesh($"Tomato_{k}", "Sphere", colour, V(x, 0.3f + 0.08f * k, z), V(0.2f, 0.18f, 0.2f)));
                break;
            case "Eggplant":
                ripe.Add(Heading(ripe), Mesh("Leaves", "Sphere", Leaf, V(0, 0.42f, 0), V(0.62f, 0.35f, 0.62f)));
                // Two spots lie on opposite sides of the middle, and the fruits tilt opposite
                // ways, 20 and -20. Each cap sits at 0.8 of its fruit's offset, nearer the middle,
                // and is turned upside down.
                foreach (var (x, z, k) in Spots(2, 0.16f))
                    ripe.Add(Mesh($"Eggplant_{k}", "Capsule", colour, V(x, 0.22f, z), V(0.15f, 0.16f, 0.15f), V(0, 0, k == 0 ? 20 : -20)),
                             Mesh($"Cap_{k}", "Cone", Stem, V(x * 0.8f, 0.38f, z * 0.8f), V(0.12f, 0.08f, 0.12f), V(180, 0, 0)));
                break;
            case "Sunflower":
                // Petals and heart sit in one group, so the head moves as a whole. They share the
                // -60 tilt, and the heart is narrower but thicker (0.07 against 0.05) so that it
                // stands out from the petals.
                ripe.Add(Mesh("Stem", "Cylinder", Stem, V(0, 0.45f, 0), V(0.06f, 0.9f, 0.06f)),
                         Mesh("Leaf_0", "Sphere", Leaf, V(0.13f, 0.35f, 0), V(0.26f, 0.04f, 0.14f), V(0, 0, 20)),
                         Mesh("Leaf_1", "Sphere", Leaf, V(-0.13f, 0.5f, 0), V(0.26f, 0.04f, 0.14f), V(0, 0, -20)),
                         Group("Flower", V(0, 0.92f, 0.03f),
                             Mesh("Petals", "Cylinder", colour, V(0, 0, 0), V(0.52f, 0.05f, 0.52f), V(-60, 0, 0)),
                             Mesh("Heart", "Cylinder", "#6B4424", V(0, 0.02f, 0.02f), V(0.26f, 0.07f, 0.26f), V(-60, 0, 0))));
                break;
            case "SugarCane":
                // The knot is wider than the cane, 0.1 against 0.08, which makes it show as a ring
                // halfway up.
                foreach (var (x, z, k) in Spots(3, 0.15f))
                    ripe.Add(Mesh($"Cane_{k}", "Cylinder", colour, V(x, 0.5f, z), V(0.08f, 1.0f, 0.08f)),
                             Mesh($"Knot_{k}", "Cylinder", "#7FBF8F", V(x, 0.5f, z), V(0.1f, 0.04f, 0.1f)),
                             Mesh($"Top_{k}", "Cone", Leaf, V(x, 1.08f, z), V(0.2f, 0.25f, 0.2f)));
                break;
            case "Turnip":
                // Only the crown takes the crop's colour; the root stays off-white whatever is
                // passed in.
                ripe.Add(Mesh("Root", "Sphere", "#F7EDE6", V(0, 0.08f, 0), V(0.36f, 0.3f, 0.36f)),
                         Mesh("Crown", "Sphere", colour, V(0, 0.18f, 0), V(0.3f, 0.14f, 0.3f)));
                // Tilt is scaled from the offset, so a radius of 0.08 times 120 keeps it within
                // 9.6 on either axis; a wider ring would tilt the leaves more.
                foreach (var (x, z, k) in Spots(3, 0.08f))
                    ripe.Add(Mesh($"Leaf_{k}", "Sphere", Leaf, V(x, 0.42f, z), V(0.12f, 0.36f, 0.08f), V(x * 120, 0, -z * 120)));
                break;
            default:
                // Weed and any later crop: a shaggy tuft in the crop's colour over dark leaves.
                foreach (var (x, z, k) in Spots(5, 0.2f))
                    ripe.Add(Mesh($"Blade_{k}", "Cone", k % 2 == 0 ? colour : Leaf, V(x, 0.25f, z), V(0.16f, 0.5f, 0.16f), V(x * 60, 0, -z * 60)));
                break;
        }
        return ripe;
    }

    // A bushy plant turns to a random side (or its back) as it pops in, so a row of them never looks stamped out.
    private static Fields<GrapeGrower> Heading(Part plant) =>
        C<GrapeGrower>().Ref(g => g.VisualRoot, plant).Set(g => g.YRotation, 0).Set(g => g.MinMaxRange, 35)
            .Set(g => g.StartScale, V(0.2f, 0.2f, 0.2f)).Set(g => g.MiddleScale, V(1.08f, 1.08f, 1.08f)).Set(g => g.EndScale, V(1, 1, 1))
            .Set(g => g.StartPhaseTime, 0.45f).Set(g => g.EndPhaseTime, 0.15f);

    /// <summary><paramref name="count"/> spots on a ring of <paramref name="radius"/> around the cell's middle.</summary>
    private static IEnumerable<(float X, float Z, int K)> Spots(int count, float radius = 0.22f)
    {
        // Spots come out in index order from 0, and a count of zero gives none.
        for (int k = 0; k < count; k++)
        {
            // Spots are spread evenly over the full circle, six of them 60 degrees apart, and the
            // added 0.4 radians (about 23 degrees) turns the ring off the axes. With the default
            // radius, spot 0 lands near x 0.203, z 0.086.
            double a = 2 * Math.PI * k / count + 0.4;
            yield return ((float)(radius * Math.Cos(a)), (float)(radius * Math.Sin(a)), k);
        }
    }
}
