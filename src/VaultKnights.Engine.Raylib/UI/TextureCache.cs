/*
 * Loads a sprite's picture to the GPU the first time it is asked for and answers later requests
 * from a dictionary, holding the textures until Dispose unloads them.
 */
using Raylib_cs;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.UI;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.UI;

/// <summary>One texture per sprite, made on first use; sprites never change, so a texture never goes stale.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two sprites with equal contents get a texture each; a null
    /// value records a failed load.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D?> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;

    public TextureCache(Log log) => _log = log;

    /// <summary>The sprite's texture, or null when its picture cannot be loaded (logged once).</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var known)) return known;
        var texture = Load(sprite);
        if (texture == null) _log.Warning($"Picture '{sprite.Name}' could not be loaded{(sprite.Path != null ? $" from {sprite.Path}" : "")}.");
        // Failures are stored too, otherwise a missing file would be looked up and logged again on
        // each request.
        _textures[sprite] = texture;
        return texture;
    }

    private static unsafe Texture2D? Load(Sprite sprite)
    {
        Texture2D texture;
        if (sprite.Path != null)
        {
            if (!File.Exists(sprite.Path)) return null;
            texture = LoadTexture(sprite.Path);
        }
        else
        {
            var pixels = sprite.Pixels!.Value;
            // The pin stops the garbage collector moving the pixels while raylib reads them
            // through a raw pointer.
            using var pin = pixels.Pin();
            var image = new Raylib_cs.Image
            {
                Data = pin.Pointer,
                Width = sprite.Width,
                Height = sprite.Height,
                Format = PixelFormat.UncompressedR8G8B8A8,
                Mipmaps = 1,
            };
            texture = LoadTextureFromImage(image);
        }
        if (texture.Id == 0) return null;
        // Trilinear filtering blends between mipmap levels, so they must exist before the filter
        // is set.
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values)
            if (texture is { } t) UnloadTexture(t);
        _textures.Clear();
    }
}
