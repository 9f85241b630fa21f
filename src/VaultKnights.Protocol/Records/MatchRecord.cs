using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Protocol.Records;

/// <summary>
/// One match as this device played it: its set-up (both players' room values, the game numbers the knights
/// use, where the device's rule draws stood), then every event in the order the match took it, each with the
/// moment of match time it came at, and the result. The set-up and the events decide the match; the state hashes after
/// each settled action let a replay say where it departs.
/// </summary>
public sealed class MatchRecord
{
    public const string FormatName = "vaultknights-match";
    public const int FormatVersion = 1;

    public required MatchRecordHeader Header { get; init; }

    public List<MatchEvent> Events { get; init; } = new();

    /// <summary>How the match ended here; null only while it is being recorded.</summary>
    public MatchRecordEnd? End { get; set; }

    /// <summary>The settled actions' hashes, in order.</summary>
    public IEnumerable<MatchEvent> Settled => Events.Where(e => e.Kind == MatchEvent.Kinds.Settled);
}

/// <summary>What a match starts from on the recording device.</summary>
public sealed record MatchRecordHeader
{
    public required string Build { get; init; }
    public required DateTime StartedUtc { get; init; }

    /// <summary>Two players: an online match; one: against the computer.</summary>
    public required int Players { get; init; }

    /// <summary>This device was the room's master: its side moved first and it drew the board.</summary>
    public required bool IsMaster { get; init; }

    /// <summary>The computer played the local side (an unattended run); else a person did.</summary>
    public required bool ComputerSeat { get; init; }

    /// <summary>The rule draws' seed and how many had been drawn when the match scene opened.</summary>
    public required int Seed { get; init; }
    public required long Draws { get; init; }

    /// <summary>The game data's numbers the knights are made with.</summary>
    public required int[] SkillCost { get; init; }
    public required int DefaultPower { get; init; }

    /// <summary>Both players' values ("M_" and "G_" keys) as the match read them.</summary>
    public required IReadOnlyDictionary<string, RoomValue> Room { get; init; }

    /// <summary>The player's account on this device, when one was signed in.</summary>
    public string? Account { get; init; }

    /// <summary>The room an online match was played in: the server knows the match by it.</summary>
    public string? RoomName { get; init; }

    public bool IsOnline => Players == 2;
}

/// <summary>One event of a match record; which fields count depends on <see cref="Kind"/>.</summary>
public sealed record MatchEvent
{
    public enum Kinds
    {
        /// <summary>The board is set: its 48 cells in the master's view and the state's hash.</summary>
        Opened,
        /// <summary>A press of the local player or a choice of the computer opponent.</summary>
        Input,
        /// <summary>A message of the other device, as the match took it.</summary>
        Message,
        /// <summary>An action has settled; <see cref="Number"/> counts them from 1.</summary>
        Settled,
        /// <summary>The other player left the room.</summary>
        Left,
        /// <summary>This device's connection changed: <see cref="Connected"/> and <see cref="Ready"/>.</summary>
        Link,
        /// <summary>The other player, gone with its connection, took its seat in the room back.</summary>
        Back,
    }

    /// <summary>Milliseconds of match time (game time since the match scene opened) when it came.</summary>
    public required int At { get; init; }
    public required Kinds Kind { get; init; }
    public MatchInput Input { get; init; }
    public string Method { get; init; } = "";

    /// <summary>A message this device sent to all and got back itself ("StartFade", "ChangeTurn").</summary>
    public bool Own { get; init; }
    public IReadOnlyList<RoomValue> Args { get; init; } = [];
    public int Number { get; init; }
    public ulong Hash { get; init; }
    public int[] Board { get; init; } = [];
    public bool Connected { get; init; }
    public bool Ready { get; init; }

    public override string ToString() => Kind switch
    {
        Kinds.Input => Input.ToString(),
        Kinds.Message => $"message \"{Method}\"" + (Args.Count == 0 ? "" : $" ({string.Join(", ", Args.Select(MatchRecordCodec.Show))})"),
        Kinds.Settled => $"settled action {Number}",
        Kinds.Opened => "the first board",
        Kinds.Left => "the opponent leaving",
        Kinds.Back => "the opponent coming back",
        _ => $"the connection {(Ready ? "ready" : Connected ? "waiting" : "lost")}",
    };
}

/// <summary>How a match ended on the recording device, with what it paid.</summary>
public sealed record MatchRecordEnd
{
    public enum Outcomes
    {
        Won,
        Lost,
        /// <summary>The player left the match before its end.</summary>
        Left,
        /// <summary>The recording stopped without an end (a run that was stopped).</summary>
        Unfinished,
    }

    public required Outcomes Outcome { get; init; }
    /// <summary>Milliseconds of match time when the match ended or was left.</summary>
    public required int At { get; init; }
    public required double Seconds { get; init; }
    public int Rating { get; init; }
    public int Gold { get; init; }
    public int PassChip { get; init; }
    public IReadOnlyList<int[]> Keys { get; init; } = [];
}
