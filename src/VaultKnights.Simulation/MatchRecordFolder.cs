using System.Collections.Concurrent;
using System.Diagnostics;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Simulation;

/// <summary>
/// The folder <c>simulate --record</c> writes to: both phones' record of a match, or only of a faulty one. Each
/// record is written as the game writes one (encoded, then flushed to the disk and renamed into place), and its
/// size and the time that took are kept for the run's figures.
/// </summary>
public sealed class MatchRecordFolder(string folder, bool failuresOnly)
{
    private readonly ConcurrentQueue<(int Bytes, double Ms)> _written = new();

    public string Folder { get; } = Path.GetFullPath(folder);

    public void Write(MatchResult result, IReadOnlyList<(string Phone, MatchRecord Record)> records)
    {
        if (failuresOnly && result.IsSound) return;
        foreach (var (phone, record) in records)
        {
            var watch = Stopwatch.StartNew();
            var bytes = MatchRecordStore.WriteFile(Path.Combine(Folder, FileName(result.Seed, phone)), record);
            _written.Enqueue((bytes, watch.Elapsed.TotalMilliseconds));
        }
    }

    /// <summary>How many records were written, their sizes and what writing one cost (median and largest).</summary>
    public string Summary()
    {
        var written = _written.ToArray();
        if (written.Length == 0) return $"records:                      none written to {Folder}";
        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }
        return $"records:                      {written.Length} in {Folder}; size median {Median(written.Select(w => (double)w.Bytes)) / 1024:0.0} KiB, " +
               $"largest {written.Max(w => w.Bytes) / 1024.0:0.0} KiB; encoded and written (flushed, renamed) in median " +
               $"{Median(written.Select(w => w.Ms)):0.00} ms, largest {written.Max(w => w.Ms):0.00} ms";
    }

    public static string FileName(int seed, string phone) => $"seed-{seed}-{phone}{MatchRecordStore.Extension}";
}
