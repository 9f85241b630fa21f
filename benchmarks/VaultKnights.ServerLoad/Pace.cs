namespace VaultKnights.ServerLoad;

/// <summary>
/// How a match's messages come: the acting player thinks, swaps, and the cascade that follows sends its
/// board changes back to back; then the other player acts. Both the relay and the echo floor use it.
/// </summary>
public static class Pace
{
    /// <summary>A swap: the two cells and the turn.</summary>
    public const int SwapInts = 4;

    /// <summary>A cascade step's changed cells: an 8x8 board's worth of element ids.</summary>
    public const int SetElemInts = 64;

    public static async Task PlayAsync(int match, DateTime until, Func<int, bool, Task> send, CancellationToken stop)
    {
        var random = new Random(match);
        var side = 0;
        // matches do not start in step: spread the first moves over a second
        await Task.Delay(random.Next(1000), stop);
        while (DateTime.UtcNow < until && !stop.IsCancellationRequested)
        {
            await send(side, false);
            var cascade = random.Next(1, 7);
            for (var i = 0; i < cascade; i++) await send(side, true);
            side = 1 - side;
            await Task.Delay(random.Next(700, 1500), stop);
        }
    }
}
