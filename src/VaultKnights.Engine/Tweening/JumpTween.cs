using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Tweening;

/// <summary>
/// Moves an object in world space to a target in arcs: the straight line from start to target, plus
/// <c>jumps</c> parabolic hops of height <c>power</c> on the world y axis (negative power hops down).
/// Every hop, and so the whole jump, ends exactly on the target.
/// </summary>
internal sealed class JumpTween : Tweener
{
    private readonly SceneObject _object;
    private readonly Vector3 _endValue;
    private readonly float _power;
    private readonly int _jumps;
    private Vector3 _start;
    private Vector3 _end;
    private Vector3 _change;

    internal JumpTween(SceneObject obj, Vector3 endValue, float power, int jumps, float duration)
        : base(obj.Device, duration, obj, Ease.OutQuad)
    {
        _object = obj;
        _endValue = endValue;
        _power = power;
        _jumps = Math.Max(jumps, 1);
    }

    private protected override void Startup()
    {
        _start = _object.Position;
        _end = IsRelative ? _start + _endValue : _endValue;
        _change = _end - _start;
    }

    private protected override void Rebase()
    {
        _start = _object.Position;
        _end = _start + _change;
    }

    private protected override void Apply(float eased, int increments)
    {
        var from = _start + _change * increments;
        var ground = eased == 1f ? (increments == 0 ? _end : from + _change) : from + _change * eased;
        var hops = eased * _jumps;
        var inHop = hops - MathF.Floor(hops);
        _object.Position = ground + new Vector3(0f, _power * 4f * inHop * (1f - inHop), 0f);
    }
}
