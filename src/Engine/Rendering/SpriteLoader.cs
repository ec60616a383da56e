/*
 * Turns a content path into a Sprite description without decoding the image. Load finds the file,
 * has TryReadPngSize take the dimensions from its first bytes, then lets ApplySettings overlay the
 * optional JSON. A missing or unreadable image logs a warning and gives null, while malformed
 * settings only log one and the sprite is still returned. No state is kept, so each call reads the
 * files again.
 */
using System.Text.Json;

namespace SunnyParcels.Engine.Rendering;

/// <summary>
/// Reads sprites from content: "Sprites/coin" is Sprites/coin.png, with optional settings beside it in
/// Sprites/coin.sprite.json ({"Border": [l, b, r, t], "Pivot": [x, y], "PixelsPerUnit": 100}).
/// Only the PNG header is read here; the pixels are the window's business.
/// </summary>
public static class SpriteLoader
{
    [ScriptHidden]
    public static Sprite? Load(string path)
    {
        string? file = Resources.FindFile(path, ".png", "");
        if (file == null || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"No sprite image for \"{path}\"");
            return null;
        }
        if (!TryReadPngSize(file, out int width, out int height))
        {
            Log.Warning($"Sprite \"{path}\": {file} is not a readable PNG");
            return null;
        }
        // Forward slashes keep TexturePath the same on Windows as elsewhere.
        string relative = System.IO.Path.GetRelativePath(Resources.Root, file).Replace('\\', '/');
        var sprite = new Sprite(relative, width, height) { Name = System.IO.Path.GetFileNameWithoutExtension(file) };
        string settings = System.IO.Path.ChangeExtension(file, ".sprite.json");
        if (File.Exists(settings)) ApplySettings(sprite, settings);
        return sprite;
    }

    private static void ApplySettings(Sprite sprite, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            if (root.TryGetProperty("Border", out var b)) sprite.Border = (Vector4)ContentLoader.ConvertValue(b, typeof(Vector4))!;
            if (root.TryGetProperty("Pivot", out var p)) sprite.Pivot = (Vector2)ContentLoader.ConvertValue(p, typeof(Vector2))!;
            // WorldSize divides by this value, so zero or less is ignored and the sprite keeps its
            // 100.
            if (root.TryGetProperty("PixelsPerUnit", out var ppu) && ppu.GetSingle() > 0f) sprite.PixelsPerUnit = ppu.GetSingle();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Sprite settings {file} are unreadable ({e.Message}); defaults used");
        }
    }

    /// <summary>Width and height from a PNG's IHDR chunk.</summary>
    [ScriptHidden]
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
            if (stream.Read(head) < 24) return false;
        if (head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G') return false;
        // The 8-byte signature, chunk length and chunk type fill bytes 0 to 15, so width starts at
        // 16 and height at 20, both big-endian: 0, 0, 1, 0 gives 256.
        width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        // A top byte of 0x80 or more turns the int negative, so this rejects oversized values as
        // well as zero.
        return width > 0 && height > 0;
    }
}
