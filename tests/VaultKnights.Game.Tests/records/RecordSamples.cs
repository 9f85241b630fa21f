/*
 * Builds the match record that the format and store tests write, damage and save. Small puts
 * together header, events and end and takes the room values from Room; callers vary just the
 * account and the start time. The format tests search the written text for these values, so a
 * changed time, coordinate or block colour here can break a damage case there. Each call builds
 * new objects, so a test may alter what it gets.
 */
using VaultKnights.Protocol.Match;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Records;

/// <summary>A small valid record of each kind of event, for the format's tests.</summary>
internal static class RecordSamples
{
    /// <summary>
    /// The values must satisfy the reader: times never fall, settled actions count up from 1, a
    /// swap starts at an x of 0 to 5 and goes one step along one axis. The board lists 48 cells, 6
    /// columns by 8 rows, filled by i % 5 with the numbers 0 to 4. The hashes include both ends of
    /// the ulong range. A null start time becomes the fixed date, while a null account is passed on
    /// as null.
    /// </summary>
    public static MatchRecord Small(string? account = "acct1", DateTime? started = null) => new()
    {
        Header = new MatchRecordHeader
        {
            Build = "1.0.0",
            StartedUtc = started ?? new DateTime(2026, 5, 1, 12, 30, 0, DateTimeKind.Utc),
            Players = 2,
            IsMaster = false,
            ComputerSeat = false,
            Seed = -17,
            Draws = 12,
            SkillCost = [6, 8, 12, 10, 10, 13, 22, 12],
            DefaultPower = 4,
            Room = Room(),
            Account = account,
        },
        Events =
        {
            new MatchEvent { At = 0, Kind = MatchEvent.Kinds.Message, Method = "GuestSpawn", Args = [RoomValue.Of(new int[48]), RoomValue.Of(new[] { 1, 2, 3, 4, 0 })] },
            new MatchEvent { At = 40, Kind = MatchEvent.Kinds.Opened, Board = Enumerable.Range(0, 48).Select(i => i % 5).ToArray(), Hash = 0x0123456789abcdefUL },
            new MatchEvent { At = 50, Kind = MatchEvent.Kinds.Message, Method = "StartFade", Own = true },
            new MatchEvent { At = 7000, Kind = MatchEvent.Kinds.Message, Method = "SwapAction", Args = [RoomValue.Of(2), RoomValue.Of(3), RoomValue.Of(0), RoomValue.Of(-1)] },
            new MatchEvent { At = 8700, Kind = MatchEvent.Kinds.Settled, Number = 1, Hash = ulong.MaxValue },
            new MatchEvent { At = 9000, Kind = MatchEvent.Kinds.Input, Input = new MatchInput(MatchInput.Kinds.Swap, false, 5, 7, -1, 0) },
            new MatchEvent { At = 9100, Kind = MatchEvent.Kinds.Input, Input = new MatchInput(MatchInput.Kinds.Skill, false) },
            new MatchEvent { At = 9200, Kind = MatchEvent.Kinds.Input, Input = new MatchInput(MatchInput.Kinds.Pick, false, 1, 6) },
            new MatchEvent { At = 9300, Kind = MatchEvent.Kinds.Input, Input = new MatchInput(MatchInput.Kinds.Item, false) },
            new MatchEvent { At = 9800, Kind = MatchEvent.Kinds.Settled, Number = 2, Hash = 0 },
            new MatchEvent { At = 9900, Kind = MatchEvent.Kinds.Link, Connected = true, Ready = false },
            new MatchEvent { At = 10000, Kind = MatchEvent.Kinds.Left },
            new MatchEvent { At = 10100, Kind = MatchEvent.Kinds.Input, Input = new MatchInput(MatchInput.Kinds.Swap, true, 0, 0, 0, 1) },
        },
        End = new MatchRecordEnd { Outcome = MatchRecordEnd.Outcomes.Won, At = 12000, Seconds = 12, Rating = 21, Gold = 30, PassChip = 9, Keys = [[0, 2], [1, 1]] },
    };

    /// <summary>
    /// Each key is a side's prefix joined to a field name, so both sides get the same fields:
    /// M_Knight is 3 and G_Knight is 5.
    /// </summary>
    public static Dictionary<string, RoomValue> Room()
    {
        var room = new Dictionary<string, RoomValue>(StringComparer.Ordinal);
        // The two elem values must differ, because a record whose knights share a block colour is
        // refused; one damage case turns the 4 into 1 for that.
        foreach (var (side, knight, elem) in new[] { ("M_", 3, 1), ("G_", 5, 4) })
        {
            // The space and digit in the second name check that it comes back as text.
            room[side + "Name"] = side == "M_" ? "Ann" : "Bo 7";
            room[side + "Knight"] = knight;
            room[side + "KnightLV"] = 2;
            room[side + "Level"] = 3;
            room[side + "Item"] = "None";
            room[side + "Rating"] = 1200;
            room[side + "Elem"] = elem;
        }
        return room;
    }
}
