using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Tweening;

/// <summary>A tween that drives one target along one curve: loop handling, yoyo and increments live here.</summary>
internal abstract class Tweener : Tween
{
    private protected Tweener(Device device, float duration, object? target, Ease ease)
        : base(device, duration, target, ease)
    {
    }

    internal override void Render(double position, bool fireCallbacks)
    {
        var (loop, local) = SplitLoop(position);
        var t = Duration > 0f ? (float)(local / Duration) : 1f;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) t = 1f - t;
        Apply(Easing.Evaluate(Ease, t), LoopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>
    /// Sets the target to eased progress <paramref name="eased"/> (0 start, 1 end) of a loop that begins
    /// <paramref name="increments"/> changes past the start value.
    /// </summary>
    private protected abstract void Apply(float eased, int increments);
}
