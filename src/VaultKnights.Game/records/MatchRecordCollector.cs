using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>Keeps a device's finished records in memory (the simulator decides afterwards which to write).</summary>
public sealed class MatchRecordCollector : IMatchRecordSink
{
    private readonly List<MatchRecord> _records = new();

    public IReadOnlyList<MatchRecord> Records => _records;

    public void Keep(MatchRecord record) => _records.Add(record);
}
