using System.Diagnostics;
using System.Globalization;
using VaultKnights.App;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Engine.Rendering;
using VaultKnights.WindowBench;

// Frame rate and the game's own CPU time per frame in the real window (run under xvfb-run on a headless machine).
// Usage: dotnet run -c Release --project benchmarks/VaultKnights.WindowBench -- [frames] [--still] [--outline] [--knight]
//        dotnet run -c Release --project benchmarks/VaultKnights.WindowBench -- --practice [seed] [auto|high|low[,...]]
//            [--size WxH[,WxH...]] [--heap tuned|system|both] [--repeat N]
// --still keeps the meshes at rest, as a board waiting for a move is (the shadow map is then reused).
// --outline rings every mesh with the camera's outline effect, as the lobby's knights are.
// --knight draws the lobby's stage instead: one knight's figure at rest (with --outline, outlined as in the lobby).
// --practice replays a whole practice match (seed 6 by default, whose cascades are long) and reports its cascade frames,
// drawn at each graphics setting and window size given (auto's full detail at 540x960 by default), with the native
// heap's thresholds set (tuned, the game's default) or left to the C library (system), each run in its own process.
if (args.Length > 0 && args[0] == "--practice-run")
    return PracticeReplay.RunOne(int.Parse(args[1], CultureInfo.InvariantCulture), Enum.Parse<RenderQuality>(args[2], ignoreCase: true), Size(args[3]));
if (args.Length > 0 && args[0] == "--practice")
{
    var positional = args.Skip(1).TakeWhile(a => !a.StartsWith("--")).ToArray();
    string? Option(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
    var heap = Option("--heap") ?? "tuned";
    return PracticeReplay.RunSweep(new PracticeReplay.Sweep(
        positional.Length > 0 ? int.Parse(positional[0], CultureInfo.InvariantCulture) : 6,
        (positional.Length > 1 ? positional[1] : "auto").Split(',').Select(q => Enum.Parse<RenderQuality>(q, ignoreCase: true)).ToList(),
        (Option("--size") ?? "540x960").Split(',').Select(Size).ToList(),
        heap == "both" ? ["tuned", "system"] : [heap],
        int.Parse(Option("--repeat") ?? "1", CultureInfo.InvariantCulture)));
}

static (int Width, int Height) Size(string text)
{
    var parts = text.Split('x');
    return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
}

var frames = args.Length > 0 && !args[0].StartsWith("--") ? int.Parse(args[0], CultureInfo.InvariantCulture) : 600;
var still = args.Contains("--still");
var outline = args.Contains("--outline");
var knight = args.Contains("--knight");
const int warmUp = 60;

var log = new Log("bench");
NativeHeap.Configure(log);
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

var whole = FrameTimes.Of(frameMs);
var game = FrameTimes.Of(timings.Select(t => t.GameMs));
double Median(IEnumerable<double> values) => FrameTimes.Of(values).MedianMs;

Console.WriteLine($"Window {device.ScreenWidth} x {device.ScreenHeight}, {window.LastMeshCount} meshes in {window.LastMeshDrawCallCount} draw calls, {window.LastUiItemCount} UI items, {frames} frames after {warmUp} warm-up, meshes {(still || knight ? "at rest" : "moving")}{(outline ? ", outlined" : "")}.");
Console.WriteLine($"Frame time (whole frame with swap): {whole}");
Console.WriteLine($"Game's own CPU per frame, median: step {Median(timings.Select(t => t.StepMs)):F3} ms + building draw lists {Median(timings.Select(t => t.BuildMs)):F3} ms"
                  + $" = {game.MedianMs:F3} ms (95th percentile {game.P95Ms:F3} ms)");
Console.WriteLine($"OpenGL submission per frame, median: {Median(timings.Select(t => t.SubmitMs)):F3} ms (a software renderer does its vertex work and waits here)");
return 0;
