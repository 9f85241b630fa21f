using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Tweening;

/// <summary>
/// Moves an object in world space along straight segments from its start through every point, at an
/// even speed over the whole length (the ease shapes progress along the length).
/// </summary>
internal sealed class PathTween : Tweener
{
    private readonly SceneObject _object;
    private readonly Vector3[] _points;
    private Vector3[] _waypoints = [];
    private double[] _distances = [];
    private Vector3 _change;

    internal PathTween(SceneObject obj, Vector3[] points, float duration)
        : base(obj.Device, duration, obj, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _object = obj;
        _points = (Vector3[])points.Clone();
    }

    private protected override void Startup()
    {
        var start = _object.Position;
        _waypoints = new Vector3[_points.Length + 1];
        _waypoints[0] = start;
        for (var i = 0; i < _points.Length; i++) _waypoints[i + 1] = IsRelative ? start + _points[i] : _points[i];
        _distances = new double[_waypoints.Length];
        for (var i = 1; i < _waypoints.Length; i++)
            _distances[i] = _distances[i - 1] + Vector3.Distance(_waypoints[i - 1], _waypoints[i]);
        _change = _waypoints[^1] - start;
    }

    private protected override void Rebase()
    {
        var shift = _object.Position - _waypoints[0];
        for (var i = 0; i < _waypoints.Length; i++) _waypoints[i] += shift;
    }

    private protected override void Apply(float eased, int increments)
    {
        var offset = _change * increments;
        var total = _distances[^1];
        if (eased == 1f || total <= 0) { _object.Position = _waypoints[^1] + offset; return; }
        if (eased == 0f) { _object.Position = _waypoints[0] + offset; return; }
        var along = eased * total;
        // The segment holding this distance; an overshooting ease runs on along the first or last segment.
        var i = 1;
        while (i < _distances.Length - 1 && _distances[i] < along) i++;
        var length = _distances[i] - _distances[i - 1];
        var t = length > 0 ? (float)((along - _distances[i - 1]) / length) : 1f;
        _object.Position = Vector3.Lerp(_waypoints[i - 1], _waypoints[i], t) + offset;
    }
}
