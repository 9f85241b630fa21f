using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// Gathers each match moment once over as many practice matches as it takes: a match can end without some moment
/// (no knight filled its gauge for a skill, say), and then another match is played, up to <see cref="MaxMatches"/>
/// in all. Moments already taken are not taken again; the run is over when the match that brought the last one ends.
/// </summary>
public sealed class MomentSeries
{
    /// <summary>
    /// A new profile's first knight seldom fills its gauge before the computer's stronger knights win, and the
    /// computer fires a skill mostly while behind: seeds 1 to 10 needed up to 8 matches to see one.
    /// </summary>
    public const int MaxMatches = 12;

    private readonly PracticeStart _practice;
    private readonly Log _log;
    private readonly Queue<string> _pending = new();
    private readonly List<string> _taken = new();
    private int _matches;
    private bool _endSeen;
    private MomentSeriesState _state = MomentSeriesState.Playing;

    public MomentSeries(PracticeStart practice, Log log)
    {
        _practice = practice;
        _log = log;
        practice.MatchStarted += moments =>
        {
            Current = moments;
            _matches++;
            _endSeen = false;
            moments.Reached += moment =>
            {
                if (!_taken.Contains(moment) && !_pending.Contains(moment)) _pending.Enqueue(moment);
            };
        };
    }

    /// <summary>Raised once for each match, when its ending has been taken or passed.</summary>
    public event Action? MatchEnded;

    /// <summary>The moments watcher of the match being played, null before the first.</summary>
    public MatchMoments? Current { get; private set; }

    /// <summary>Matches started so far.</summary>
    public int Matches => _matches;

    /// <summary>A moment has come that has no picture yet.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>The moments taken, in the order they came.</summary>
    public IReadOnlyList<string> Taken => _taken;

    /// <summary>The moments that have not come yet.</summary>
    public IReadOnlyList<string> Missing => MatchMoments.All.Except(_taken).ToList();

    /// <summary>Hands over the moments that came since the last call; they count as taken from now on.</summary>
    public IEnumerable<string> TakePending()
    {
        while (_pending.TryDequeue(out var moment))
        {
            _taken.Add(moment);
            yield return moment;
        }
    }

    /// <summary>
    /// Looks at where the run stands, after a frame's pictures were taken: done once a match has ended with every
    /// moment taken, failed once the last match allowed ended without; else goes on, asking for another match
    /// when the current one has ended short of some moment.
    /// </summary>
    public MomentSeriesState Check()
    {
        if (_state != MomentSeriesState.Playing || _endSeen || HasPending) return _state;
        if (Current is not { } current || !current.ReachedMoments.Contains(MatchMoments.Ending)) return _state;
        _endSeen = true;
        MatchEnded?.Invoke();
        var missing = Missing;
        if (missing.Count == 0) return _state = MomentSeriesState.Complete;
        if (_matches >= MaxMatches) return _state = MomentSeriesState.Failed;
        _log.Step($"Practice screenshots: the match ended without {string.Join(", ", missing)}; playing another ({_matches + 1} of {MaxMatches}).");
        _practice.PlayAnotherMatch();
        return MomentSeriesState.Playing;
    }
}

/// <summary>Where a <see cref="MomentSeries"/> stands.</summary>
public enum MomentSeriesState { Playing, Complete, Failed }
