using VaultKnights.Game.Records;

namespace VaultKnights.App;

/// <summary>The folder <c>simulate --record</c> writes to: both phones' record of a match, or only of a faulty one.</summary>
public sealed class MatchRecordFolder(string folder, bool failuresOnly)
{
    public string Folder { get; } = Path.GetFullPath(folder);

    public void Write(MatchResult result, IReadOnlyList<(string Phone, MatchRecord Record)> records)
    {
        if (failuresOnly && result.IsSound) return;
        Directory.CreateDirectory(Folder);
        foreach (var (phone, record) in records)
            File.WriteAllText(Path.Combine(Folder, FileName(result.Seed, phone)), MatchRecordCodec.Write(record));
    }

    public static string FileName(int seed, string phone) => $"seed-{seed}-{phone}{MatchRecordStore.Extension}";
}
