using VaultKnights.Engine.Timing;
using VaultKnights.Game.Online;

namespace VaultKnights.Simulation;

/// <summary>
/// Compares the two phones of a match after every settled action: each phone's state is taken in the master's
/// view when it settles, and the n-th of one phone must equal the n-th of the other. Keeps the first mismatch.
/// </summary>
public sealed class LockstepCheck
{
    private readonly VirtualClock _clock;
    // each settled state with the moment (its phone's real time) it settled
    private readonly Queue<(double At, int[] State)> _a = new();
    private readonly Queue<(double At, int[] State)> _b = new();
    private readonly SimulatedPhone _phoneA;
    private SimulatedPhone? _departed;

    public LockstepCheck(SimulatedPhone a, SimulatedPhone b, VirtualClock clock)
    {
        _clock = clock;
        _phoneA = a;
        a.ActionSettled += Settled;
        b.ActionSettled += Settled;
    }

    /// <summary>Actions both phones have settled and that were compared.</summary>
    public int Compared { get; private set; }

    /// <summary>Both phones have settled the same number of actions.</summary>
    public bool IsLevel => _a.Count == 0 && _b.Count == 0;

    /// <summary>The first disagreement, or null while the phones agree.</summary>
    public Desync? First { get; private set; }

    /// <summary>Compares two captures taken at the same moment of the match (its end).</summary>
    public void CompareNow(int[] a, int[] b, string moment)
    {
        if (First == null && !a.AsSpan().SequenceEqual(b)) First = new Desync(moment, _clock.Frames, a, b);
    }

    /// <summary>
    /// The phone has left the match: what it settles from now on never reached the other and is not compared;
    /// what it settled before is, as the other phone catches up, except what it settled from
    /// <paramref name="lostSince"/> on (its real time): from then its calls waited for a lost connection and
    /// went down with it, so the other phone never had what those actions were made of.
    /// </summary>
    public void Depart(SimulatedPhone phone, double? lostSince = null)
    {
        _departed = phone;
        if (lostSince is not { } since) return;
        var queue = phone == _phoneA ? _a : _b;
        var reached = queue.Where(s => s.At < since).ToArray();
        queue.Clear();
        foreach (var settled in reached) queue.Enqueue(settled);
    }

    /// <summary>
    /// The phone that left has taken its side up again at a turn's start, where the other handed it back: from here
    /// the n-th action either settles after that start is compared with the other's n-th.
    /// </summary>
    public void Return()
    {
        _departed = null;
        _a.Clear();
        _b.Clear();
    }

    private void Settled(SimulatedPhone phone)
    {
        if (phone == _departed) return;
        var state = MatchStateHash.CaptureState(phone.Device);
        (phone == _phoneA ? _a : _b).Enqueue((phone.Device.Time.UnscaledTime, state));
        while (_a.Count > 0 && _b.Count > 0)
        {
            var (a, b) = (_a.Dequeue().State, _b.Dequeue().State);
            Compared++;
            if (First == null && MatchStateHash.Hash(a) != MatchStateHash.Hash(b))
                First = new Desync($"settled action {Compared}", _clock.Frames, a, b);
        }
    }
}
