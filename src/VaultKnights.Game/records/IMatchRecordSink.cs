using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>Where a device's finished match records go: the data folder's store, or a simulator's collection.</summary>
public interface IMatchRecordSink
{
    /// <summary>Takes a finished record; called on the device's main thread, so it must not do slow work there.</summary>
    void Keep(MatchRecord record);
}
