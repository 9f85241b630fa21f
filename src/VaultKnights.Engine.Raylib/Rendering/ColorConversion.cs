/*
 * Converts float colours to bytes, channel by channel.
 */
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Raylib.Rendering;

internal static class ColorConversion
{
    /// <summary>The game's 0..1 colour as raylib's 8-bit colour.</summary>
    public static Raylib_cs.Color ToRaylib(this Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamping precedes the cast, so 1.2 (306) becomes 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
