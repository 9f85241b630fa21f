namespace VaultKnights.Game.Online;

/// <summary>
/// The online match this device plays, kept while it runs so that a player whose connection ended can take the
/// side back: the room, whether this device was the match's master, and whether the match scene now loading is
/// that match taken up from the other device's record. One per device, kept by <see cref="NetworkManager"/>.
/// </summary>
public sealed class MatchRejoin
{
    /// <summary>The room of the running online match; null when none runs.</summary>
    public string? Room { get; internal set; }

    /// <summary>This device's side moved first: the match's master when it began.</summary>
    public bool WasMaster { get; internal set; }

    /// <summary>When (unscaled seconds) this device's session ended while the match ran; null while it holds.</summary>
    public double? LostAt { get; internal set; }

    /// <summary>The match scene now loading takes the match up again instead of starting it.</summary>
    public bool IsRebuilding { get; internal set; }

    /// <summary>A rejoin is under way: from the button until the match is taken up or refused.</summary>
    public bool IsUnderWay { get; internal set; }

    /// <summary>Raised when the match has been taken up again at a turn's start.</summary>
    public event Action? Rejoined;

    /// <summary>Raised when a rejoin was refused, with its cause: the reason's <see cref="Startup.TextName"/>.</summary>
    public event Action<string>? Refused;

    internal void TellRejoined() => Rejoined?.Invoke();

    internal void TellRefused(string cause) => Refused?.Invoke(cause);
}
