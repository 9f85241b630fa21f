using System.Buffers.Binary;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.UI;

/// <summary>
/// A named picture: either a PNG file or pixels made in code. Sprites never change after creation, so the
/// window can turn each one into a texture once and keep it for as long as the sprite lives.
/// </summary>
public sealed class Sprite
{
    private readonly byte[]? _rgba;
    private int _width;
    private int _height;
    private bool _sizeKnown;

    private Sprite(string name, string? path, byte[]? rgba, int width, int height)
    {
        Name = name;
        Path = path;
        _rgba = rgba;
        _width = width;
        _height = height;
        _sizeKnown = rgba != null;
    }

    public string Name { get; }

    /// <summary>The PNG file, for pictures loaded from disk; null for pictures made in code.</summary>
    public string? Path { get; }

    /// <summary>Pixels as RGBA bytes, top row first; null for pictures loaded from disk.</summary>
    public ReadOnlyMemory<byte>? Pixels => _rgba;

    /// <summary>Width in pixels; for a file it is read from the PNG header (0 when the file cannot be read).</summary>
    public int Width
    {
        get
        {
            EnsureSize();
            return _width;
        }
    }

    public int Height
    {
        get
        {
            EnsureSize();
            return _height;
        }
    }

    /// <summary>A picture from a PNG file (resolved by the caller, usually under the game's assets folder).</summary>
    public static Sprite FromFile(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new Sprite(name, path, null, 0, 0);
    }

    /// <summary>A picture from RGBA bytes, top row first; the bytes are copied.</summary>
    public static Sprite FromRgba(string name, int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        return new Sprite(name, null, rgba.ToArray(), width, height);
    }

    /// <summary>A picture from colours, top row first.</summary>
    public static Sprite FromPixels(string name, int width, int height, ReadOnlySpan<Color> pixels)
    {
        CheckSize(width, height);
        if (pixels.Length != width * height)
            throw new ArgumentException($"Sprite '{name}' needs {width * height} pixels, got {pixels.Length}.", nameof(pixels));
        var bytes = new byte[pixels.Length * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = ToByte(c.R);
            bytes[i * 4 + 1] = ToByte(c.G);
            bytes[i * 4 + 2] = ToByte(c.B);
            bytes[i * 4 + 3] = ToByte(c.A);
        }
        return new Sprite(name, null, bytes, width, height);
    }

    public override string ToString() => Name;

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite size {width} x {height} is not positive.");
    }

    private void EnsureSize()
    {
        if (_sizeKnown) return;
        _sizeKnown = true;
        try
        {
            // A PNG starts with an 8-byte signature and the IHDR chunk: length, type, width, height (big-endian).
            Span<byte> header = stackalloc byte[24];
            using var file = File.OpenRead(Path!);
            if (file.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24) return;
            if (header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R') return;
            _width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
            _height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
