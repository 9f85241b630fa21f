/*
 * Animates a value as start plus change times eased progress, with TMath supplying the arithmetic.
 * Startup reads the getter and fixes start, end and change, so it has to run before Rebase or
 * Apply. Apply only reads those fields and writes through the setter.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening.Values;

namespace VaultKnights.Engine.Tweening;

/// <summary>Tweens a value read and written through a getter and a setter (positions, colours, alphas...).</summary>
internal class ValueTween<T, TMath> : Tweener where TMath : IValueMath<T>
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly T _endValue;
    private T _start = default!;
    private T _end = default!;
    private T _change = default!;

    internal ValueTween(Device device, object? target, Func<T> get, Action<T> set, T endValue, float duration)
        : base(device, duration, target, Ease.OutQuad)
    {
        _get = get ?? throw new ArgumentNullException(nameof(get));
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _endValue = endValue;
    }

    private protected override void Startup()
    {
        _start = _get();
        _end = IsRelative ? TMath.Add(_start, _endValue) : ResolveEnd(_start, _endValue);
        _change = IsRelative ? _endValue : TMath.Subtract(_end, _start);
    }

    private protected override void Rebase()
    {
        // Keeps the change from Startup and moves both ends: a change of 6 rebased at 10 ends at
        // 16.
        _start = _get();
        _end = TMath.Add(_start, _change);
    }

    /// <summary>Where an absolute end value leads from <paramref name="start"/> (the value itself by default).</summary>
    private protected virtual T ResolveEnd(T start, T end) => end;

    private protected override void Apply(float eased, int increments)
    {
        // Each increment shifts the run by one whole change: start 2, change 3, increments 2 runs
        // from 8 to 11.
        var from = increments == 0 ? _start : TMath.Add(_start, TMath.Scale(_change, increments));
        var to = increments == 0 ? _end : TMath.Add(from, _change);
        // Exactly 0 and 1 write the ends themselves, which the scaled sum could miss by float
        // rounding.
        _set(eased == 0f ? from : eased == 1f ? to : TMath.Add(from, TMath.Scale(_change, eased)));
    }
}
