using System.Numerics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening.Values;

namespace VaultKnights.Engine.Tweening;

/// <summary>Tweens of an object's transform. The object is the tween's target: destroying it kills them.</summary>
public static class SceneObjectTweens
{
    /// <summary>Moves to a world position.</summary>
    public static Tween MoveTo(this SceneObject obj, Vector3 end, float duration) =>
        Vector(obj, () => obj.Position, v => obj.Position = v, end, duration);

    public static Tween LocalMoveTo(this SceneObject obj, Vector3 end, float duration) =>
        Vector(obj, () => obj.LocalPosition, v => obj.LocalPosition = v, end, duration);

    public static Tween MoveXTo(this SceneObject obj, float end, float duration) =>
        Axis(obj, () => obj.Position.X, x => obj.Position = obj.Position with { X = x }, end, duration);

    public static Tween MoveYTo(this SceneObject obj, float end, float duration) =>
        Axis(obj, () => obj.Position.Y, y => obj.Position = obj.Position with { Y = y }, end, duration);

    public static Tween MoveZTo(this SceneObject obj, float end, float duration) =>
        Axis(obj, () => obj.Position.Z, z => obj.Position = obj.Position with { Z = z }, end, duration);

    public static Tween LocalMoveXTo(this SceneObject obj, float end, float duration) =>
        Axis(obj, () => obj.LocalPosition.X, x => obj.LocalPosition = obj.LocalPosition with { X = x }, end, duration);

    public static Tween LocalMoveYTo(this SceneObject obj, float end, float duration) =>
        Axis(obj, () => obj.LocalPosition.Y, y => obj.LocalPosition = obj.LocalPosition with { Y = y }, end, duration);

    public static Tween LocalMoveZTo(this SceneObject obj, float end, float duration) =>
        Axis(obj, () => obj.LocalPosition.Z, z => obj.LocalPosition = obj.LocalPosition with { Z = z }, end, duration);

    /// <summary>Scales the local scale.</summary>
    public static Tween ScaleTo(this SceneObject obj, Vector3 end, float duration) =>
        Vector(obj, () => obj.LocalScale, v => obj.LocalScale = v, end, duration);

    public static Tween ScaleTo(this SceneObject obj, float end, float duration) => obj.ScaleTo(new Vector3(end), duration);

    /// <summary>Turns to world Euler angles (degrees); with <see cref="Tween.SetRelative"/>, turns by them.</summary>
    public static Tween RotateTo(this SceneObject obj, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new EulerTween(obj.Device, obj, () => obj.EulerAngles, v => obj.EulerAngles = v, euler, duration);
    }

    public static Tween LocalRotateTo(this SceneObject obj, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new EulerTween(obj.Device, obj, () => obj.LocalEulerAngles, v => obj.LocalEulerAngles = v, euler, duration);
    }

    /// <summary>Jumps to a world position in <paramref name="numJumps"/> hops of height <paramref name="jumpPower"/>.</summary>
    public static Tween JumpTo(this SceneObject obj, Vector3 target, float jumpPower, int numJumps, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new JumpTween(obj, target, jumpPower, numJumps, duration);
    }

    /// <summary>Moves through world points along straight segments, at an even speed.</summary>
    public static Tween PathTo(this SceneObject obj, Vector3[] points, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new PathTween(obj, points, duration);
    }

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis and ends where it began.</summary>
    public static Tween ShakePosition(this SceneObject obj, float duration, float strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true) =>
        obj.ShakePosition(duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis and ends where it began.</summary>
    public static Tween ShakePosition(this SceneObject obj, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new ShakeTween(obj, duration, strength, vibrato, randomness, snapping, fadeOut);
    }

    private static Tween Vector(SceneObject obj, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new ValueTween<Vector3, Vector3Math>(obj.Device, obj, get, set, end, duration);
    }

    private static Tween Axis(SceneObject obj, Func<float> get, Action<float> set, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return new ValueTween<float, FloatMath>(obj.Device, obj, get, set, end, duration);
    }
}
