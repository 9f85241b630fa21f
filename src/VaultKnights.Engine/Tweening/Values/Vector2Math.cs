/*
 * Forwards to the Vector2 operators, so X and Y are scaled by the same factor.
 */
using System.Numerics;

namespace VaultKnights.Engine.Tweening.Values;

internal readonly struct Vector2Math : IValueMath<Vector2>
{
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, float k) => a * k;
}
