using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>Sprite textures by content path, loaded on first use; a missing file is logged once and draws as plain colour.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public Texture2D? Get(Sprite? sprite) => sprite == null ? null : Get(sprite.TexturePath);

    public Texture2D? Get(string contentPath)
    {
        if (_textures.TryGetValue(contentPath, out var hit)) return hit;
        Texture2D? result = null;
        string file = System.IO.Path.Combine(Resources.Root, contentPath);
        if (File.Exists(file))
        {
            var texture = Load(file);
            if (texture.Id != 0)
            {
                RL.SetTextureFilter(texture, TextureFilter.Trilinear);
                RL.SetTextureWrap(texture, TextureWrap.Clamp);
                result = texture;
            }
        }
        if (result == null) Log.Warning($"Texture {contentPath} could not be loaded; drawn as plain colour");
        _textures[contentPath] = result;
        return result;
    }

    /// <summary>The picture of the file with its mipmaps; no texture (id 0) when it cannot be read.</summary>
    private static unsafe Texture2D Load(string file)
    {
        Image image = RL.LoadImage(file);
        if (image.Data == null) return default;
        try
        {
            if (MipChain.TryUpload(image, out Texture2D texture)) return texture;
            texture = RL.LoadTextureFromImage(image);
            if (texture.Id != 0) RL.GenTextureMipmaps(ref texture);
            return texture;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) if (t.HasValue) RL.UnloadTexture(t.Value);
        _textures.Clear();
    }
}
