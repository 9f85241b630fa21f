namespace VaultKnights.Engine;

/// <summary>
/// Runs a device's tweens once per frame, after the timed steps, in the order they were created.
/// Tweens started by a callback during the tick join the same tick, so chains stay deterministic.
/// </summary>
public sealed class TweenManager
{
    private readonly Device _device;
    private readonly List<Tween> _tweens = new();

    internal TweenManager(Device device) => _device = device;

    /// <summary>Free-standing tweens alive (playing, paused or waiting their delay); a sequence counts once.</summary>
    public int Count => _tweens.Count(t => !t.IsDone && t.Parent == null);

    /// <summary>Kills every free-standing tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var hits = _tweens.Where(t => !t.IsDone && t.Parent == null && ReferenceEquals(t.Target, target)).ToList();
        foreach (var t in hits) t.Kill(complete);
        return hits.Count;
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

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
            _tweens.RemoveAll(t => t.IsDone || t.Parent != null);
        }
    }
}
