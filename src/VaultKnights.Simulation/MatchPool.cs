namespace VaultKnights.Simulation;

/// <summary>
/// Plays matches (or replays records) on worker threads, each taking the next one still to play: every phone is
/// thread-bound (its device is the thread's current one while it steps), so the workers share nothing but the list
/// of results.
/// </summary>
public static class MatchPool
{
    /// <summary>Plays match 0 to <paramref name="count"/> - 1 with <paramref name="play"/> and tells <paramref name="progress"/> of each one done.</summary>
    /// <returns>The results in match order, and how many workers played them.</returns>
    public static (T[] Results, int Workers) Play<T>(int count, int parallel, Func<int, T> play, RunProgress? progress = null)
    {
        var results = new T[count];
        var next = -1;

        void Work()
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                results[i] = play(i);
                progress?.Done();
            }
        }

        var workers = Enumerable.Range(0, Math.Max(1, Math.Min(parallel, count)))
            .Select(w => new Thread(Work) { Name = $"match-{w}", IsBackground = true })
            .ToArray();
        foreach (var worker in workers) worker.Start();
        foreach (var worker in workers) worker.Join();
        return (results, workers.Length);
    }
}
