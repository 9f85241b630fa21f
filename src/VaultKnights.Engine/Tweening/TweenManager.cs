using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Tweening;

/// <summary>
/// Runs a device's tweens once per frame, after the timed steps, in the order they were created.
/// Tweens started by a callback during the tick join the same tick, so chains stay deterministic.
/// Tweens are also indexed by their target, so a kill by target looks only at that target's tweens.
/// </summary>
public sealed class TweenManager
{
    private readonly Device _device;
    private readonly List<Tween> _tweens = new();
    private readonly Dictionary<object, List<Tween>> _byTarget = new(ReferenceEqualityComparer.Instance);

    internal TweenManager(Device device) => _device = device;

    /// <summary>Free-standing tweens alive (playing, paused or waiting their delay); a sequence counts once.</summary>
    public int Count => _tweens.Count(t => !t.IsDone && t.Parent == null);

    /// <summary>Kills every free-standing tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_byTarget.TryGetValue(target, out var own)) return 0;
        var hits = own.Where(t => !t.IsDone && t.Parent == null).ToList();
        foreach (var t in hits) t.Kill(complete);
        return hits.Count;
    }

    internal void Add(Tween tween)
    {
        _tweens.Add(tween);
        if (tween.Target is not { } target) return;
        if (!_byTarget.TryGetValue(target, out var own)) _byTarget[target] = own = new List<Tween>(2);
        own.Add(tween);
    }

    /// <summary>The earliest game and real time at which some tween starts, calls back or ends; null for none on that clock.</summary>
    internal void NextEvent(out double? gameTime, out double? realTime)
    {
        gameTime = realTime = null;
        foreach (var tween in _tweens)
        {
            if (tween.Parent != null || tween.NextEventTime() is not { } at) continue;
            if (tween.RunsUnscaled) realTime = Math.Min(realTime ?? double.MaxValue, at);
            else gameTime = Math.Min(gameTime ?? double.MaxValue, at);
        }
    }

    internal void Tick()
    {
        try
        {
            // By index: the list may grow while callbacks run.
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsDone || tween.Parent != null || tween.WaitsAsCosmetic()) continue;
                try { tween.Tick(); }
                catch (Exception e)
                {
                    tween.Abort();
                    _device.Log.Error($"Tween failed{tween.DescribeTarget()}: {e}");
                    if (_device.RethrowFaults) throw;
                }
            }
        }
        finally
        {
            _tweens.RemoveAll(Leaves);
        }
    }

    /// <summary>A tween done or taken into a sequence leaves the frame's list and its target's.</summary>
    private bool Leaves(Tween tween)
    {
        if (!tween.IsDone && tween.Parent == null) return false;
        if (tween.Target is { } target && _byTarget.TryGetValue(target, out var own))
        {
            own.Remove(tween);
            if (own.Count == 0) _byTarget.Remove(target);
        }
        return true;
    }
}
