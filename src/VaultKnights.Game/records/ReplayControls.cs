using VaultKnights.Engine.Input;

namespace VaultKnights.Game.Records;

/// <summary>
/// The replay's keys and what they ask for: Space pauses and resumes, Right (while paused) plays until one more
/// action has settled, 1, 2 and 4 set the speed, Esc leaves. Says how many fixed frames the next drawn frame runs.
/// </summary>
public sealed class ReplayControls
{
    public int Speed { get; private set; } = 1;
    public bool Paused { get; set; }

    /// <summary>Esc was pressed: the replay is to be left.</summary>
    public bool Leaving { get; private set; }

    /// <summary>Playing one action while paused.</summary>
    public bool Stepping => _stepUntil != null;

    private int? _stepUntil;

    public void SetSpeed(int speed) => Speed = speed is 1 or 2 or 4 ? speed : throw new ArgumentOutOfRangeException(nameof(speed));

    /// <summary>Takes the keys of one drawn frame; <paramref name="settled"/> is the replay's settled actions so far.</summary>
    public void Take(Keyboard keys, int settled)
    {
        if (keys.WasPressed(Key.Escape)) Leaving = true;
        if (keys.WasPressed(Key.Space))
        {
            Paused = !Paused;
            _stepUntil = null;
        }
        if (keys.WasPressed(Key.Right) && Paused) _stepUntil = settled + 1;
        foreach (var c in keys.Typed)
            if (c is '1' or '2' or '4') Speed = c - '0';
    }

    /// <summary>Fixed frames to run before the next picture: the speed, none while paused, one at a time while stepping.</summary>
    public int Frames(int settled, bool done)
    {
        if (_stepUntil is { } target)
        {
            if (settled < target && !done) return 1;
            _stepUntil = null;
        }
        return Paused || done ? 0 : Speed;
    }
}
