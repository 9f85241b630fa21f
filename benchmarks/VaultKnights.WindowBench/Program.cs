using System.Diagnostics;
using System.Globalization;
using VaultKnights.Engine;
using VaultKnights.Engine.Raylib;
using VaultKnights.WindowBench;

// Frame rate and the game's own CPU time per frame in the real window (run under xvfb-run on a headless machine).
// Usage: dotnet run -c Release --project benchmarks/VaultKnights.WindowBench -- [frames] [--still] [--outline] [--knight]
//        dotnet run -c Release --project benchmarks/VaultKnights.WindowBench -- --practice [seed] [auto|high|low]
// --still keeps the meshes at rest, as a board waiting for a move is (the shadow map is then reused).
// --outline rings every mesh with the camera's outline effect, as the lobby's knights are.
// --knight draws the lobby's stage instead: one knight's figure at rest (with --outline, outlined as in the lobby).
// --practice replays a whole practice match (seed 6 by default, whose cascades are long) and reports its cascade frames,
// drawn at the graphics setting given (auto's full detail by default).
if (args.Length > 0 && args[0] == "--practice")
    return PracticeReplay.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6,
        args.Length > 2 ? Enum.Parse<RenderQuality>(args[2], ignoreCase: true) : RenderQuality.Auto);

var frames = args.Length > 0 && !args[0].StartsWith("--") ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
var still = args.Contains("--still");
var outline = args.Contains("--outline");
var knight = args.Contains("--knight");
const int warmUp = 60;

var log = new Log("bench");
var device = new Device("bench", log: log, seed: 1);
device.Scenes.Register("Bench", d =>
{
    if (knight) BenchScene.BuildKnight(d, outline);
    else BenchScene.Build(d, moving: !still, outlined: outline);
});
device.Scenes.LoadScene("Bench");

using var window = GameWindow.Open(new WindowOptions { TargetFps = 0 }, log);
var timings = new List<FrameTiming>();
var frameMs = new List<double>();
var clock = Stopwatch.StartNew();
for (var i = 0; i < warmUp + frames; i++)
{
    var start = clock.Elapsed.TotalMilliseconds;
    var timing = window.RunFrame(device, 1.0 / 60.0);
    if (i < warmUp) continue;
    timings.Add(timing);
    frameMs.Add(clock.Elapsed.TotalMilliseconds - start);
}

double Median(IEnumerable<double> values) => Percentile(values, 0.5);
double Percentile(IEnumerable<double> values, double p)
{
    var sorted = values.OrderBy(v => v).ToArray();
    return sorted[(int)Math.Round((sorted.Length - 1) * p)];
}

Console.WriteLine($"Window {device.ScreenWidth} x {device.ScreenHeight}, {window.LastMeshCount} meshes, {window.LastUiItemCount} UI items, {frames} frames after {warmUp} warm-up, meshes {(still || knight ? "at rest" : "moving")}{(outline ? ", outlined" : "")}.");
Console.WriteLine($"Frame time (whole frame with swap): median {Median(frameMs):F2} ms = {1000.0 / Median(frameMs):F1} fps, 95th percentile {Percentile(frameMs, 0.95):F2} ms");
Console.WriteLine($"Game's own CPU per frame, median: step {Median(timings.Select(t => t.StepMs)):F3} ms + building draw lists {Median(timings.Select(t => t.BuildMs)):F3} ms"
                  + $" = {Median(timings.Select(t => t.GameMs)):F3} ms (95th percentile {Percentile(timings.Select(t => t.GameMs), 0.95):F3} ms)");
Console.WriteLine($"OpenGL submission per frame, median: {Median(timings.Select(t => t.SubmitMs)):F3} ms (a software renderer does its vertex work and waits here)");
return 0;
