/*
 * Plain float arithmetic for tweening single numbers; the static methods need no instance.
 */
namespace VaultKnights.Engine.Tweening.Values;

internal readonly struct FloatMath : IValueMath<float>
{
    public static float Add(float a, float b) => a + b;
    public static float Subtract(float a, float b) => a - b;
    public static float Scale(float a, float k) => a * k;
}
