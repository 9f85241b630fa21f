using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Tweening;

/// <summary>
/// Shakes an object's local position around the point where it stood when the shake started, and puts
/// it back there at the end. The shake is a run of straight legs to random offsets: about
/// <c>vibrato</c> legs per second, each heading roughly opposite to the last (turned by up to
/// <c>randomness</c> degrees), shrinking and slowing towards the end when fading out. The offsets are
/// drawn from the device's visual random source, so a shake never consumes game draws.
/// </summary>
internal sealed class ShakeTween : Tweener
{
    private const float Deg = MathF.PI / 180f;
    private readonly SceneObject _object;
    private readonly bool _snapping;
    private readonly Vector3[] _offsets; // leg ends, relative to the rest position; the last is zero
    private readonly float[] _legEnds;   // progress 0..1 at which each leg ends
    private Vector3 _rest;

    internal ShakeTween(SceneObject obj, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut)
        : base(obj.Device, duration, obj, Ease.Linear)
    {
        _object = obj;
        _snapping = snapping;
        var legs = Math.Max(2, (int)(vibrato * duration));
        randomness = Math.Clamp(randomness, 0f, 180f);
        _offsets = new Vector3[legs];
        _legEnds = new float[legs];

        // Fading legs last longer as they shrink, so the shake settles rather than stops.
        float weightSum = 0;
        for (var i = 0; i < legs; i++) weightSum += fadeOut ? i + 1 : 1;
        float done = 0;
        for (var i = 0; i < legs; i++)
        {
            done += (fadeOut ? i + 1 : 1) / weightSum;
            _legEnds[i] = done;
        }
        _legEnds[^1] = 1f;

        var random = obj.Device.FxRandom;
        var heading = random.Range(0f, 360f);
        for (var i = 0; i < legs - 1; i++)
        {
            if (i > 0) heading = heading - 180f + random.Range(-randomness, randomness);
            var tilt = random.Range(-randomness, randomness) * Deg; // swing out of the screen plane
            var flat = new Vector2(MathF.Cos(heading * Deg), MathF.Sin(heading * Deg));
            var direction = new Vector3(flat.X * MathF.Cos(tilt), flat.Y, -flat.X * MathF.Sin(tilt));
            var fade = fadeOut ? (legs - i) / (float)legs : 1f;
            _offsets[i] = direction * strength * fade;
        }
    }

    private protected override void Startup() => _rest = _object.LocalPosition;

    private protected override void Rebase() => Startup();

    private protected override void Apply(float eased, int increments)
    {
        var offset = OffsetAt(eased);
        var position = _rest + offset;
        if (_snapping && offset != Vector3.Zero)
            position = new Vector3(MathF.Round(position.X), MathF.Round(position.Y), MathF.Round(position.Z));
        _object.LocalPosition = position;
    }

    private Vector3 OffsetAt(float progress)
    {
        if (progress <= 0f) return Vector3.Zero;
        if (progress >= 1f) return Vector3.Zero;
        var leg = 0;
        while (leg < _legEnds.Length - 1 && _legEnds[leg] < progress) leg++;
        var legStart = leg == 0 ? 0f : _legEnds[leg - 1];
        var from = leg == 0 ? Vector3.Zero : _offsets[leg - 1];
        var t = (progress - legStart) / (_legEnds[leg] - legStart);
        return Vector3.Lerp(from, _offsets[leg], t);
    }
}
