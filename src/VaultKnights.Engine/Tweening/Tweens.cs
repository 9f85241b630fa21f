/*
 * Builds value tweens from a getter, a setter and an end value, pairing each value type with its
 * math type. Constructing a tween registers it with the device's TweenManager, so it runs without
 * a further call, and a delay or relative mode must be set before it starts. The To overloads
 * leave the target null, while the On overloads tie the tween to a component's device and
 * lifetime.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening.Values;

namespace VaultKnights.Engine.Tweening;

/// <summary>Tweens of any value through a getter and a setter, and sequences.</summary>
public static class Tweens
{
    /// <summary>
    /// With no target, TweenManager.Kill cannot find this tween and no destroyed object ends it, so
    /// the caller must keep the returned tween to stop it early.
    /// </summary>
    public static Tween To(Device device, Func<float> get, Action<float> set, float end, float duration) =>
        new ValueTween<float, FloatMath>(device, null, get, set, end, duration);

    public static Tween To(Device device, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration) =>
        new ValueTween<Vector2, Vector2Math>(device, null, get, set, end, duration);

    public static Tween To(Device device, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration) =>
        new ValueTween<Vector3, Vector3Math>(device, null, get, set, end, duration);

    public static Tween To(Device device, Func<Color> get, Action<Color> set, Color end, float duration) =>
        new ValueTween<Color, ColorMath>(device, null, get, set, end, duration);

    // Shortcuts on components: the component is the target, so destroying it ends the tween.
    internal static Tween On(Component target, Func<float> get, Action<float> set, float end, float duration)
    {
        // Checked before target.Device is read, so a null component raises ArgumentNullException
        // rather than NullReferenceException.
        ArgumentNullException.ThrowIfNull(target);
        return new ValueTween<float, FloatMath>(target.Device, target, get, set, end, duration);
    }

    internal static Tween On(Component target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new ValueTween<Vector2, Vector2Math>(target.Device, target, get, set, end, duration);
    }

    internal static Tween On(Component target, Func<Color> get, Action<Color> set, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new ValueTween<Color, ColorMath>(target.Device, target, get, set, end, duration);
    }

    /// <summary>An empty sequence; fill it before its first frame.</summary>
    public static Sequence Sequence(Device device) => new(device);
}
