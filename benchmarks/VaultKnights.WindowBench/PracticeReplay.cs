using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using VaultKnights.App;
using VaultKnights.App.CommandLine;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.WindowBench;

/// <summary>
/// The game's own practice run with pictures (the computer on both sides, fixed 1/60 s frames, a fresh profile), whose
/// log gives the cascade frames: the median and tail of the frame time, the game's own time, vertices and draw calls.
/// The same seed replays the same match. A sweep runs every combination of window size, graphics setting and native
/// heap setting in turn, each in a process of its own (the heap is set at a process's start), and repeats the round,
/// so the settings compared share the machine's load of the moment.
/// </summary>
internal static partial class PracticeReplay
{
    public sealed record Sweep(int Seed, IReadOnlyList<RenderQuality> Qualities, IReadOnlyList<(int Width, int Height)> Sizes,
        IReadOnlyList<string> Heaps, int Repeat);

    /// <summary>One practice run in this process: prints the game's "Cascade frames" line.</summary>
    public static int RunOne(int seed, RenderQuality quality, (int Width, int Height) size)
    {
        var folder = Directory.CreateTempSubdirectory("vk-bench-");
        try
        {
            var code = new GameHost(new AppOptions
            {
                Practice = true,
                Seed = seed,
                Quality = quality,
                WindowSize = size,
                DataDir = folder.FullName,
                ScreenshotDir = Path.Combine(folder.FullName, "shots"),
            }).Run();
            var report = File.ReadLines(Path.Combine(folder.FullName, "vaultknights.log")).LastOrDefault(line => line.Contains("Cascade frames:"));
            Console.WriteLine(report ?? "The match had no cascade to measure.");
            return code;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>Runs the sweep's rounds and prints each run's whole-frame figures with the load average before it.</summary>
    public static int RunSweep(Sweep sweep)
    {
        var failures = 0;
        for (var round = 1; round <= sweep.Repeat; round++)
            foreach (var size in sweep.Sizes)
                foreach (var quality in sweep.Qualities)
                    foreach (var heap in sweep.Heaps)
                    {
                        var load = LoadAverage();
                        var (code, output) = RunChild(sweep.Seed, quality, size, heap);
                        var figures = WholeFrame().Match(output);
                        var label = $"{size.Width}x{size.Height} {quality.ToString().ToLowerInvariant(),-4} heap {heap,-6} round {round}";
                        if (!figures.Success)
                        {
                            failures++;
                            Console.WriteLine($"{label}: no cascade frames (exit {code}){Environment.NewLine}{output}");
                            continue;
                        }
                        // A match that missed one of its pictures (exit 1) still timed its cascades.
                        var missed = code == 0 ? "" : $" (the run exited with {code})";
                        Console.WriteLine($"{label} (load {load}): {figures.Groups["frames"].Value} cascade frames, {figures.Groups["whole"].Value}{missed}");
                    }
        return failures == 0 ? 0 : 1;
    }

    private static (int Code, string Output) RunChild(int seed, RenderQuality quality, (int Width, int Height) size, string heap)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under `dotnet bench.dll` the process is the host: the bench's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var arg in new[] { "--practice-run", seed.ToString(CultureInfo.InvariantCulture), quality.ToString(), $"{size.Width}x{size.Height}" })
            start.ArgumentList.Add(arg);
        start.Environment[NativeHeap.SettingVariable] = heap;
        using var child = Process.Start(start)!;
        var error = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEnd();
        // A practice match takes seconds; ten minutes means it hung.
        if (!child.WaitForExit(TimeSpan.FromMinutes(10))) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        return (child.ExitCode, output + error.Result);
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    [GeneratedRegex(@"Cascade frames: (?<frames>\d+) .*?whole frame (?<whole>[^;]+);")]
    private static partial Regex WholeFrame();
}
