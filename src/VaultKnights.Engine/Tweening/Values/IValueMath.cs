namespace VaultKnights.Engine.Tweening.Values;

/// <summary>The arithmetic a value tween needs on the type it animates.</summary>
internal interface IValueMath<T>
{
    static abstract T Add(T a, T b);
    static abstract T Subtract(T a, T b);
    static abstract T Scale(T a, float k);
}
