using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.Tweening;

/// <summary>
/// Plays tweens and callbacks on one timeline: appended one after another, joined side by side or
/// inserted at a time. Its duration is the end of its last child. A child's delay shifts its place on the
/// timeline; a child captures its start value when the timeline reaches it. Loops replay the children
/// (restart rewinds them, yoyo plays them backwards, incremental adds every child's change again).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private double _lastPlacedAt;
    private bool _entered;

    internal Sequence(Device device) : base(device, 0f, null, Ease.Linear)
    {
    }

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Adds a tween at the start of the last tween or interval added, to run alongside it.</summary>
    public Sequence Join(Tween tween) => Place(_lastPlacedAt, tween);

    /// <summary>Adds a tween at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        if (!(at >= 0f)) throw new ArgumentOutOfRangeException(nameof(at), at, "An insert time cannot be negative.");
        return Place(at, tween);
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval cannot be negative.");
        _lastPlacedAt = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        _entries.Add(new Entry(Duration, null, callback));
        return this;
    }

    private Sequence Place(double at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween.Device != Device) throw new ArgumentException("A sequence can only hold tweens of its own device.", nameof(tween));
        if (tween.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (tween.IsStarted || tween.IsDone) throw new InvalidOperationException("Only a tween that has not started can join a sequence.");
        for (Tween? p = this; p != null; p = p.Parent)
            if (p == tween) throw new InvalidOperationException("A sequence cannot contain itself.");

        tween.Parent = this;
        tween.NormalizeForNesting();
        var start = at + tween.Delay;
        _entries.Add(new Entry(start, tween, null));
        _lastPlacedAt = at;
        Duration = (float)Math.Max(Duration, start + tween.FullDuration);
        return this;
    }

    private void EnsureEditable()
    {
        if (IsStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
    }

    private protected override void Startup()
    {
        // Children capture their own start values when the timeline reaches them.
    }

    private protected override void Rebase()
    {
        // Children re-capture their own start values (see PrepareReplay).
    }

    internal override void PrepareReplay()
    {
        base.PrepareReplay();
        _entered = false;
        foreach (var entry in _entries) entry.Child?.PrepareReplay();
    }

    internal override void Render(double position, bool fireCallbacks)
    {
        var from = Position;
        var first = !_entered;
        _entered = true;
        if (Duration <= 0f)
        {
            if (first) Move(0, 0, includeFrom: true, fireCallbacks);
            return;
        }

        var (fromLoop, fromLocal) = SplitLoop(from);
        var (toLoop, toLocal) = SplitLoop(position);
        if (position >= from)
        {
            for (var loop = fromLoop; loop <= toLoop; loop++)
            {
                if (loop > fromLoop) CrossLoop(forward: true);
                var a = loop == fromLoop ? fromLocal : 0;
                var b = loop == toLoop ? toLocal : Duration;
                Move(Effective(loop, a), Effective(loop, b), first || (loop > fromLoop && LoopType != LoopType.Yoyo), fireCallbacks);
            }
        }
        else
        {
            // Only a yoyo parent plays a sequence backwards.
            for (var loop = fromLoop; loop >= toLoop; loop--)
            {
                if (loop < fromLoop) CrossLoop(forward: false);
                var a = loop == fromLoop ? fromLocal : Duration;
                var b = loop == toLoop ? toLocal : 0;
                Move(Effective(loop, a), Effective(loop, b), loop < fromLoop && LoopType != LoopType.Yoyo, fireCallbacks);
            }
        }
    }

    /// <summary>Eased time inside a loop, running backwards on the odd loops of a yoyo.</summary>
    private double Effective(int loop, double local)
    {
        var t = local / Duration;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) t = 1 - t;
        return Ease == Ease.Linear ? t * Duration : Easing.Evaluate(Ease, (float)t) * (double)Duration;
    }

    /// <summary>
    /// Between two loops, without callbacks: a yoyo turns round where it stands; restart jumps the children
    /// back to the start of the timeline; incremental lets every child play again from where things are.
    /// </summary>
    private void CrossLoop(bool forward)
    {
        switch (LoopType)
        {
            case LoopType.Restart:
                Move(forward ? Duration : 0, forward ? 0 : Duration, includeFrom: false, fire: false);
                break;
            case LoopType.Incremental when forward:
                foreach (var entry in _entries) entry.Child?.PrepareReplay();
                break;
                // Played backwards (inside a yoyo parent), an incremental loop simply retraces the last loop.
        }
    }

    /// <summary>
    /// Moves the timeline from <paramref name="a"/> to <paramref name="b"/>: children whose span is touched
    /// are set to their own time (in order going forwards, in reverse going backwards); callbacks passed
    /// fire, the one at <paramref name="a"/> only when <paramref name="includeFrom"/> (the first step of a
    /// loop that jumped back to its start; a yoyo's turning point was already passed).
    /// </summary>
    private void Move(double a, double b, bool includeFrom, bool fire)
    {
        var forward = b >= a;
        var count = _entries.Count;
        for (var k = 0; k < count && !IsDone; k++)
        {
            var entry = _entries[forward ? k : count - 1 - k];
            var at = entry.At;
            if (entry.Callback != null)
            {
                var atStart = includeFrom && Math.Abs(at - a) <= Epsilon;
                var passed = forward ? (at > a + Epsilon || atStart) && at <= b + Epsilon
                                     : (at < a - Epsilon || atStart) && at >= b - Epsilon;
                if (fire && passed) Invoke(entry.Callback, "sequence");
                continue;
            }
            var child = entry.Child!;
            var end = at + child.FullDuration;
            var touched = forward ? at <= b && end >= a : at <= a && end >= b;
            if (touched) child.GotoNested(Math.Clamp(b - at, 0, child.FullDuration), fire);
        }
    }

    internal override double NextEventAfter(double position)
    {
        var own = base.NextEventAfter(position);
        // An eased or yoyo timeline does not map child times straight onto its own: wake every frame.
        if (own <= position || Duration <= 0f || Ease != Ease.Linear || LoopType == LoopType.Yoyo) return Math.Min(own, position);
        var (loop, local) = SplitLoop(position);
        double next = Duration;
        foreach (var entry in _entries)
        {
            if (entry.At > local - Epsilon) next = Math.Min(next, entry.At);
            else if (entry.Child is { } child && entry.At + child.FullDuration > local - Epsilon)
                next = Math.Min(next, entry.At + child.NextEventAfter(local - entry.At));
        }
        return Math.Min(own, loop * (double)Duration + next);
    }

    private readonly record struct Entry(double At, Tween? Child, Action? Callback);
}
