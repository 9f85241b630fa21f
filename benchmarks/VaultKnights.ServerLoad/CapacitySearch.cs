namespace VaultKnights.ServerLoad;

/// <summary>
/// The largest N that holds: doubling from 250 until a step fails (or the cap), then bisecting between the last
/// N that held and the first that failed until they are within 10 % of each other. At most 10 steps.
/// </summary>
public static class CapacitySearch
{
    public const double P99LimitMs = 20;
    private const int First = 250;
    private const int MaxSteps = 10;

    /// <summary>The largest N for which <paramref name="holds"/> said yes, or 0 when none did.</summary>
    public static async Task<int> RunAsync(int cap, Func<int, Task<bool>> holds)
    {
        int good = 0, bad = 0, steps = 0;
        for (var n = Math.Min(First, cap); steps < MaxSteps; n = Math.Min(n * 2, cap))
        {
            steps++;
            if (!await holds(n)) { bad = n; break; }
            good = n;
            if (n == cap) return good;
        }
        while (bad != 0 && steps < MaxSteps && bad - good > Math.Max(1, good / 10))
        {
            steps++;
            var n = (good + bad) / 2;
            if (await holds(n)) good = n;
            else bad = n;
        }
        return good;
    }
}
