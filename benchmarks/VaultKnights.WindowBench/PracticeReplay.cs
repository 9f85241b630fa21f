using VaultKnights.App;
using VaultKnights.Engine;

namespace VaultKnights.WindowBench;

/// <summary>
/// The game's own practice run with pictures (the computer on both sides, fixed 1/60 s frames, a fresh profile), whose
/// log gives the cascade frames: fps, the game's own time, vertices and draw calls. The same seed replays the same match.
/// </summary>
internal static class PracticeReplay
{
    public static int Run(int seed, RenderQuality quality)
    {
        var folder = Directory.CreateTempSubdirectory("vk-bench-");
        try
        {
            var code = new GameHost(new AppOptions
            {
                Practice = true,
                Seed = seed,
                Quality = quality,
                DataDir = folder.FullName,
                ScreenshotDir = Path.Combine(folder.FullName, "shots"),
            }).Run();
            var report = File.ReadLines(Path.Combine(folder.FullName, "vaultknights.log")).LastOrDefault(line => line.Contains("Cascade frames:"));
            // The log line itself is on the console already.
            if (report == null) Console.WriteLine("The match had no cascade to measure.");
            return code;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
