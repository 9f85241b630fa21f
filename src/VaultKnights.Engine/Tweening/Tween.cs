using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Engine.Tweening;

/// <summary>
/// An animation run by a device's <see cref="TweenManager"/>: waits its delay, captures its start value,
/// plays its loops under an easing curve and fires its callbacks inside the device frame, after the
/// timed steps. A timed step can yield it to wait for its end (completed or killed).
/// </summary>
public abstract class Tween : IAwaitable
{
    internal const double Epsilon = 1e-6;

    private double _lastClock;
    private double _delayLeft;
    private bool _paused;
    private bool _atEnd;
    private bool _replay;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onComplete;

    private protected Tween(Device device, float duration, object? target, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration cannot be negative.");
        Device = device;
        Duration = duration;
        Target = target;
        Ease = ease;
        _lastClock = ClockNow();
        device.Tweens.Add(this);
        device.Idle.StirOutsideFrame();
    }

    public Device Device { get; }

    /// <summary>The object or component animated; <see cref="TweenManager.Kill"/> finds tweens by it.</summary>
    public object? Target { get; }

    /// <summary>Seconds of one loop (for a sequence: the end of its last child).</summary>
    public float Duration { get; private protected set; }

    /// <summary>True once the tween has played to its end (or was killed with completing).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True while the tween is alive and not paused, including while it waits its delay.</summary>
    public bool IsPlaying => !IsDone && !_paused;

    // A timed step stops waiting when the tween ends either way, so a kill never strands it.
    bool IAwaitable.IsComplete => IsDone || IsComplete;

    internal Ease Ease { get; private set; }
    internal int Loops { get; private set; } = 1;
    internal LoopType LoopType { get; private set; }
    internal float Delay { get; private set; }
    internal bool IsRelative { get; private set; }
    internal bool IsUnscaled { get; private set; }
    internal bool IsStarted { get; private set; }

    /// <summary>Completed or killed: the tween will never change anything again.</summary>
    internal bool IsDone { get; private set; }

    /// <summary>The sequence this tween plays in, if any; the sequence then drives it.</summary>
    internal Sequence? Parent { get; set; }

    /// <summary>Last rendered point of the tween's own timeline (all loops, without the delay).</summary>
    internal double Position { get; private set; }

    internal double FullDuration => Duration <= 0f ? 0 : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    // ---- settings -----------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end; 0 counts as 1).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        EnsureNotNested(nameof(SetLoops));
        Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        LoopType = type;
        return this;
    }

    /// <summary>Waits this many seconds before starting (and capturing its start value).</summary>
    public Tween SetDelay(float seconds)
    {
        EnsureNotNested(nameof(SetDelay));
        if (IsStarted) throw new InvalidOperationException("A delay must be set before the tween starts.");
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay cannot be negative.");
        Delay = seconds;
        _delayLeft = seconds;
        return this;
    }

    /// <summary>Runs on real time, ignoring the device's time scale (inside a sequence the sequence decides).</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        IsUnscaled = unscaled;
        _lastClock = ClockNow();
        return this;
    }

    /// <summary>Treats the end value as a change added to the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (IsStarted) throw new InvalidOperationException("Relative must be set before the tween starts.");
        IsRelative = relative;
        return this;
    }

    /// <summary>Called once when the tween starts, after its delay and after capturing its start value.</summary>
    public Tween OnStart(Action callback)
    {
        _onStart = callback;
        return this;
    }

    /// <summary>Called after every frame in which the tween changed its target.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate = callback;
        return this;
    }

    /// <summary>Called when the tween reaches its end, inside the device frame.</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Marks a tween that changes only what is drawn: nothing the game's rules read waits for its callbacks,
    /// so its events do not hold the virtual clock at every frame (<see cref="IdleFrames"/>); over frames
    /// passed by, it catches up in the next frame that runs.
    /// </summary>
    public Tween SetCosmetic(bool cosmetic = true)
    {
        IsCosmetic = cosmetic;
        return this;
    }

    public Tween Pause()
    {
        _paused = true;
        return this;
    }

    public Tween Play()
    {
        _paused = false;
        return this;
    }

    /// <summary>
    /// Ends the tween. Without completing, the target keeps its current value and no callback fires; with
    /// completing, the target jumps to the end (of the current loop when endless) and the completion fires.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        Device.Idle.Stir();
        if (!complete)
        {
            IsDone = true;
            return;
        }
        using var _ = Device.Enter();
        if (!IsStarted && !Begin()) return;
        if (Loops < 0) Loops = SplitLoop(Position).Loop + 1; // an endless tween ends its current loop
        if (Step(FullDuration, fireCallbacks: true)) Finish();
    }

    // ---- driving --------------------------------------------------------------------------

    /// <summary>One frame of a free-standing tween: delay, then advance by the time passed on its clock.</summary>
    internal void Tick()
    {
        var now = ClockNow();
        var delta = now - _lastClock;
        _lastClock = now;
        if (IsDone || _paused) return;
        if (!IsStarted)
        {
            _delayLeft -= delta;
            if (_delayLeft > Epsilon) return;
            delta = Math.Max(0, -_delayLeft);
            if (!Begin()) return;
        }
        var target = Position + delta;
        if (target >= FullDuration - Epsilon) target = FullDuration;
        if (Step(target, fireCallbacks: true) && target >= FullDuration) Finish();
    }

    /// <summary>Moves a tween inside a sequence to <paramref name="position"/> of its own timeline.</summary>
    internal void GotoNested(double position, bool fireCallbacks)
    {
        if (IsDone) return;
        if (IsStarted && !_replay && position == Position) return;
        if (!IsStarted)
        {
            if (!Begin()) return;
        }
        else if (_replay) Rebase();
        _replay = false;
        if (!Step(position, fireCallbacks)) return;
        var atEnd = position >= FullDuration - Epsilon;
        if (atEnd && !_atEnd)
        {
            if (IsAwaited) Device.Idle.Stir();
            IsComplete = true;
            if (fireCallbacks) Invoke(_onComplete, "completion");
        }
        _atEnd = atEnd;
    }

    /// <summary>
    /// For the next loop of an incremental sequence: the tween plays again from its start, re-capturing
    /// its start value (and keeping its change) when the timeline reaches it, so the loop continues onward.
    /// </summary>
    internal virtual void PrepareReplay()
    {
        _replay = IsStarted;
        _atEnd = false;
        Position = 0;
    }

    /// <summary>
    /// The clock time of this free-standing tween's next event (its start after the delay, a callback, a child
    /// starting or ending, its end), null when it has none ahead; an early answer is always safe, a late one never.
    /// </summary>
    internal double? NextEventTime()
    {
        if (IsDone || _paused || IsQuiet) return null;
        if (!IsStarted) return _lastClock + Math.Max(0, _delayLeft);
        var next = NextEventAfter(Position);
        return double.IsPositiveInfinity(next) ? null : _lastClock + Math.Max(0, next - Position);
    }

    internal bool IsCosmetic { get; private set; }

    /// <summary>
    /// On a device whose clock passes idle frames nothing is drawn, so a cosmetic tween moves only every
    /// <see cref="IdleFrames.DrawSeconds"/> (and at its end): fewer renders, the same rules.
    /// </summary>
    internal bool WaitsAsCosmetic() =>
        IsCosmetic && !IsAwaited && Device.Idle.IsDrawnRarely && ClockNow() - _lastClock < IdleFrames.DrawSeconds - Epsilon
        && (!IsStarted || Position + (ClockNow() - _lastClock) < FullDuration - Epsilon);

    // A cosmetic sequence's children are cosmetic too, unless a timed step waits for one of them.
    private bool IsQuiet => !IsAwaited && (IsCosmetic || Parent is { IsQuiet: true });

    /// <summary>A timed step waits for this tween's end, so its end is an event even without a callback.</summary>
    internal bool IsAwaited { get; set; }

    /// <summary>True when the tween runs on real time rather than game time.</summary>
    internal bool RunsUnscaled => IsUnscaled;

    /// <summary>The next point of its own timeline after <paramref name="position"/> at which something besides its values happens.</summary>
    internal virtual double NextEventAfter(double position) =>
        _onUpdate != null ? position : _onComplete != null || IsAwaited ? FullDuration : double.PositiveInfinity;

    /// <summary>Re-captures the start value for a replay, keeping the change found at the first start.</summary>
    private protected abstract void Rebase();

    /// <summary>Marks a tween as dead after a fault, without touching its target.</summary>
    internal void Abort() => IsDone = true;

    /// <summary>Turns endless loops into one: a sequence needs its children to end.</summary>
    internal void NormalizeForNesting()
    {
        if (Loops < 0) Loops = 1;
    }

    /// <summary>Captures the start value(s); called once, when the tween starts.</summary>
    private protected abstract void Startup();

    /// <summary>Applies the state at <paramref name="position"/> of the whole timeline.</summary>
    internal abstract void Render(double position, bool fireCallbacks);

    /// <summary>Splits a timeline position into a loop index and the time inside that loop.</summary>
    private protected (int Loop, double Local) SplitLoop(double position)
    {
        if (Duration <= 0f) return (Math.Max(Loops, 1) - 1, 0);
        if (Loops > 0 && position >= FullDuration - Epsilon) return (Loops - 1, Duration);
        // A hair short of a boundary counts as the next loop: summed frame times drift by rounding.
        var loop = (int)Math.Floor((position + Epsilon) / Duration);
        return (loop, Math.Max(0, position - (double)loop * Duration));
    }

    /// <summary>Runs a callback; a fault is logged and the frame goes on (tests rethrow it).</summary>
    private protected void Invoke(Action? callback, string what)
    {
        if (callback == null) return;
        if (!IsQuiet) Device.Idle.Stir();
        try { callback(); }
        catch (Exception e) when (!Device.RethrowFaults)
        {
            Device.Log.Error($"Tween {what} callback failed{DescribeTarget()}: {e}");
        }
    }

    internal string DescribeTarget() => Target == null ? "" : $" on '{Target}'";

    private bool Begin()
    {
        IsStarted = true;
        if (TargetGone()) { IsDone = true; return false; }
        Startup();
        Invoke(_onStart, "start");
        return !IsDone;
    }

    /// <summary>Renders one step; false when the tween died (its target was destroyed, or a callback killed it).</summary>
    private bool Step(double position, bool fireCallbacks)
    {
        if (TargetGone())
        {
            if (IsAwaited) Device.Idle.Stir();
            IsDone = true; // an object that is gone takes its tweens with it, silently
            return false;
        }
        Render(position, fireCallbacks);
        Position = position;
        if (fireCallbacks) Invoke(_onUpdate, "update");
        return !IsDone;
    }

    private void Finish()
    {
        if (IsAwaited) Device.Idle.Stir();
        IsComplete = true;
        IsDone = true;
        Invoke(_onComplete, "completion");
    }

    private bool TargetGone() => Target switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    private double ClockNow() => IsUnscaled ? Device.Time.UnscaledTime : Device.Time.Time;

    private void EnsureNotNested(string setting)
    {
        if (Parent != null)
            throw new InvalidOperationException($"{setting} must be called before the tween is added to a sequence.");
    }
}
