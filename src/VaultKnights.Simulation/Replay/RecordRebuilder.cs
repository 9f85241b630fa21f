using VaultKnights.Engine.Timing;
using VaultKnights.Game.Match;
using VaultKnights.Game.Online;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Simulation.Replay;

/// <summary>
/// Rebuilds a running match from the other device's record on a replay phone of its own: a new guest on an embedded
/// cloud in memory, the record replayed on the virtual clock with every press, choice and hash compared, then stepped
/// on to the turn the record was handed over at.
/// </summary>
public sealed class RecordRebuilder : IMatchRebuilder
{
    /// <summary>How long past the record's end the replay may take to begin the turn it was handed over at.</summary>
    public const double TurnSeconds = 10;

    public MatchSnapshot Rebuild(MatchRecord record, int turnsBegun)
    {
        ReplayPhone phone;
        try
        {
            phone = new ReplayPhone(record);
        }
        catch (SimulationException e)
        {
            throw new MatchRecordException(e.Message);
        }
        using (phone)
        {
            if (phone.Replay.RunToEnd() is { } departure) throw new MatchRecordException($"the record does not replay equal: {departure}");
            var manager = phone.Device.Get<GameManager>() ?? throw new MatchRecordException("the record opens no match");
            new VirtualClock(phone.Device).RunUntil(() => manager.RoundCheckCnt >= turnsBegun, TurnSeconds);
            if (manager.RoundCheckCnt != turnsBegun)
                throw new MatchRecordException($"the replay began {manager.RoundCheckCnt} turns where the record was handed over at {turnsBegun}");
            return MatchSnapshot.Capture(phone.Device);
        }
    }
}
