namespace VaultKnights.Simulation;

/// <summary>How one simulated match went.</summary>
public sealed record MatchResult
{
    public int Seed { get; init; }

    /// <summary>Frames of the virtual clock from the match scene to the end.</summary>
    public long Frames { get; init; }

    /// <summary>Frames of the two phones together that the virtual clock passed over as idle.</summary>
    public long PassedFrames { get; init; }

    /// <summary>Game seconds from the match scene to the end.</summary>
    public double GameSeconds { get; init; }

    /// <summary>Turns begun, both sides counted.</summary>
    public int Turns { get; init; }

    public int MasterKnight { get; init; }
    public int GuestKnight { get; init; }

    /// <summary>True when the master's side won, false when the guest's did, null when the match did not end.</summary>
    public bool? MasterWon { get; init; }

    /// <summary>The first disagreement between the two phones, if any.</summary>
    public Desync? Desync { get; init; }

    /// <summary>Why the match could not be played through, if it could not.</summary>
    public string? Failure { get; init; }

    /// <summary>Real seconds the match took to simulate, sign-in and matchmaking included.</summary>
    public double RealSeconds { get; init; }

    /// <summary>Real seconds of the match itself, from the match scene to the end.</summary>
    public double PlaySeconds { get; init; }

    /// <summary>One phone left the match at a moment of it; the other played on.</summary>
    public bool Departed { get; init; }

    /// <summary>After the departure the computer took the leaver's side on the phone left.</summary>
    public bool TakenOver { get; init; }

    /// <summary>
    /// After the departure the phone left ended the match on what it already had, before it heard that the other
    /// had left: nothing was left for the computer to take over.
    /// </summary>
    public bool EndedBeforeLeaveHeard { get; init; }

    /// <summary>With both phones still there, one gave the other up and let the computer take its side.</summary>
    public bool LostOther { get; init; }

    /// <summary>Connection drops of the two phones, and the longest in real seconds.</summary>
    public int Drops { get; init; }
    public double LongestDrop { get; init; }

    /// <summary>The longest stretch of game seconds a phone still in the match went without a settled action.</summary>
    public double LongestQuiet { get; init; }

    /// <summary>A phone still in the match stood still for longer than any wait may last.</summary>
    public bool Froze => LongestQuiet > SimulatedMatch.FreezeSeconds || (Departed && MasterWon == null);

    /// <summary>What the compromised guest's extra messages did, in a match that had one.</summary>
    public HostileFigures? Hostile { get; init; }

    /// <summary>One phone's connection lost past the watch, and the way back, in a match that had one.</summary>
    public LongDropFigures? LongDrop { get; init; }

    public bool IsSound => LongDrop?.IsSound != false && Desync == null && Failure == null && MasterWon != null && !Froze && (!Departed || TakenOver || EndedBeforeLeaveHeard) && Hostile?.IsClean != false;
}
