/*
 * Treats a colour as four independent numbers, alpha included, so opacity tweens along with red,
 * green and blue, without clamping here.
 */
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Tweening.Values;

internal readonly struct ColorMath : IValueMath<Color>
{
    public static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color Subtract(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color Scale(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
}
