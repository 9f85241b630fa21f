using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening.Values;

namespace VaultKnights.Engine.Tweening;

/// <summary>
/// Tweens Euler angles. An absolute target turns each axis the short way (under 180°); a relative one
/// turns by exactly the given angles, so spins beyond 360° work.
/// </summary>
internal sealed class EulerTween : ValueTween<Vector3, Vector3Math>
{
    internal EulerTween(Device device, object? target, Func<Vector3> get, Action<Vector3> set, Vector3 endValue, float duration)
        : base(device, target, get, set, endValue, duration)
    {
    }

    private protected override Vector3 ResolveEnd(Vector3 start, Vector3 end) =>
        start + new Vector3(Shortest(end.X - start.X), Shortest(end.Y - start.Y), Shortest(end.Z - start.Z));

    private static float Shortest(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
