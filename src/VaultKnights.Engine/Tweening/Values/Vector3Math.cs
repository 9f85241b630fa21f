/*
 * Componentwise Vector3 arithmetic, in which Scale multiplies X, Y and Z by one common factor.
 */
using System.Numerics;

namespace VaultKnights.Engine.Tweening.Values;

internal readonly struct Vector3Math : IValueMath<Vector3>
{
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, float k) => a * k;
}
