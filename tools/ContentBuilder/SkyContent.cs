/*
 * Builds the sky as one object with nine clouds in a ring and a sun beyond them. The cloud
 * positions come from a generator with a fixed seed, so every build gives the same sky.
 */
using SunnyParcels.Engine;
using SunnyParcels.Game;
using static SunnyParcels.ContentBuilder.Make;
using static SunnyParcels.ContentBuilder.Parts;

namespace SunnyParcels.ContentBuilder;

/// <summary>The sky over the farm: a ring of soft clouds around the camera and a spinning sun ahead of it.</summary>
public static class SkyContent
{
    private const string Cloud = "#FFFFFF";
    private const string CloudShade = "#E6F1FA";

    public static Part SkyDome()
    {
        var items = new List<object?> { C<Skydome>().Set(s => s.visibilityThreshold, -0.6f) };
        var rnd = new MersenneTwister(2718);
        for (int i = 0; i < 9; i++)
        {
            // Clouds are spaced 40 degrees apart with less than 18 of jitter, so neighbours stay
            // more than 22 apart. The generator is read in the order angle, distance, height;
            // reordering these reads moves every cloud.
            float angle = i * 40f + (float)rnd.NextDouble() * 18f;
            float rad = angle * MathF.PI / 180f;
            float dist = 95f + (float)rnd.NextDouble() * 20f;
            var at = V(MathF.Sin(rad) * dist, 26f + (float)rnd.NextDouble() * 10f, MathF.Cos(rad) * dist);
            items.Add(Group($"Cloud {i + 1}", at,
                Mesh("Puff A", "Sphere", Cloud, V(0, 0, 0), V(14, 6, 9), castShadows: false),
                Mesh("Puff B", "Sphere", CloudShade, V(-7, -1, 1), V(10, 4.5f, 7), castShadows: false),
                Mesh("Puff C", "Sphere", Cloud, V(6.5f, -0.5f, -1), V(9, 5, 7), castShadows: false)));
        }
        items.Add(Sun());
        return O("Sky Dome", items.ToArray());
    }

    /// <summary>A round sun with eight rays, facing the camera's usual view (+z) from far ahead and high up.</summary>
    private static Part Sun()
    {
        var rays = new List<object?> { C<JapaneseSun>().Set(s => s.RotatingSpeed, 5f) };
        // The disc lies at z 0, the rays at 0.2 and the glow at 0.4, so the smaller disc stays in
        // front for a camera looking along +z.
        rays.Add(Mesh("Disc", "Cylinder", "#FFD23F", V(0, 0, 0), V(12, 0.5f, 12), V(90, 0, 0), castShadows: false));
        rays.Add(Mesh("Glow", "Cylinder", "#FFE9A0", V(0, 0, 0.4f), V(16, 0.3f, 16), V(90, 0, 0), castShadows: false));
        for (int i = 0; i < 8; i++)
        {
            // The same angle, in radians here and in degrees for the rotation, places the ray and
            // points its long side outward: i = 2 gives (0, 11) turned by 90.
            float a = i * 45f * MathF.PI / 180f;
            rays.Add(Mesh($"Ray {i + 1}", "Cube", "#FFC21A", V(MathF.Cos(a) * 11f, MathF.Sin(a) * 11f, 0.2f), V(4.5f, 1.4f, 0.4f),
                V(0, 0, i * 45f), castShadows: false));
        }
        return new Part("Sun Disc") { Position = V(25, 48, 120) }.Add(rays.ToArray());
    }
}
