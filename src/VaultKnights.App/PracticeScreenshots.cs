using System.Diagnostics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Engine.Rendering;
using VaultKnights.Game.Match;
using VaultKnights.Game.Scenes;

namespace VaultKnights.App;

/// <summary>
/// A practice match that only looks: the computer plays both sides, and a picture is saved in the very frame
/// each of the match's moments is reached (opening.png, first-turn.png, cascade.png, refill.png, skill.png, safe-hit.png,
/// ending.png). A match that ends short of some moment is followed by another (see <see cref="MomentSeries"/>).
/// It also times the frames of cascades, the busiest moments of a match.
/// </summary>
public sealed class PracticeScreenshots
{
    /// <summary>Longest match time to wait for every moment, over all the matches of a run.</summary>
    public const double LimitSeconds = MomentSeries.MaxMatches * 30 * 60;

    /// <summary>Fixed steps: the pictures are the same on every run with the same seed and a fresh data folder.</summary>
    private const double FrameSeconds = 1.0 / 60.0;

    private readonly List<FrameTiming> _cascadeTimings = new();
    private readonly List<double> _cascadeFrameMs = new();
    private readonly List<(int Meshes, int DrawCalls, int UiItems, int Vertices, int ShadowVertices)> _cascadeDraws = new();
    private readonly MomentSeries _series;

    /// <summary>
    /// Never run ahead of real time: frames that are not drawn are stepped at once, so a run on its own goes
    /// fast, but another game at the far end of a connection counts in real seconds.
    /// </summary>
    public bool KeepToWallClock { get; init; }

    public PracticeScreenshots(PracticeStart practice, Device device)
    {
        _series = new MomentSeries(practice, device.Log);
        _series.MatchEnded += () => ReportResult(device);
    }

    /// <summary>Runs until every moment has its picture; returns the process exit code (1 when some never came).</summary>
    public int Run(GameWindow window, Device device, string folder)
    {
        Directory.CreateDirectory(folder);
        var clock = Stopwatch.StartNew();
        var limit = (long)(LimitSeconds * 60);
        var state = MomentSeriesState.Playing;
        for (long frame = 0; frame < limit && state == MomentSeriesState.Playing && !device.QuitRequested; frame++)
        {
            if (KeepToWallClock && frame * FrameSeconds > clock.Elapsed.TotalSeconds)
                Thread.Sleep(TimeSpan.FromSeconds(frame * FrameSeconds - clock.Elapsed.TotalSeconds));
            // Only the frames worth looking at are drawn: the picture of a moment and every frame of a cascade.
            // The rest of the match is stepped without drawing, which keeps a run short.
            var moments = _series.Current;
            if (moments != null && !_series.HasPending && !moments.InCascade)
            {
                device.Step(FrameSeconds);
                state = Check(device);
                continue;
            }
            var start = clock.Elapsed.TotalMilliseconds;
            var savingMs = 0.0;
            var timing = window.RunFrame(device, FrameSeconds, () =>
            {
                var saveStart = clock.Elapsed.TotalMilliseconds;
                SavePending(device, folder);
                savingMs = clock.Elapsed.TotalMilliseconds - saveStart;
            });
            state = Check(device);
            if (_series.Current?.InCascade != true) continue;
            _cascadeTimings.Add(timing);
            _cascadeDraws.Add((window.LastMeshCount, window.LastMeshDrawCallCount, window.LastUiItemCount, window.LastVertexCount, window.LastShadowVertexCount));
            // Saving a picture is the run's own work, not the game's: a player's frame has none.
            _cascadeFrameMs.Add(clock.Elapsed.TotalMilliseconds - start - savingMs);
        }
        ReportCascadeFrames(device.Log);
        var missing = _series.Missing;
        if (missing.Count == 0) return 0;
        device.Log.Error($"Practice screenshots: never reached {string.Join(", ", missing)}.");
        return 1;
    }

    private void SavePending(Device device, string folder)
    {
        foreach (var moment in _series.TakePending())
        {
            var path = Path.Combine(folder, moment + ".png");
            ScreenCapture.SavePng(path);
            device.Log.Step($"Screenshot {path}");
        }
    }

    private MomentSeriesState Check(Device device)
    {
        using (device.Enter()) return _series.Check();
    }

    /// <summary>Says how each match ended here, so the logs of two games that played each other can be compared.</summary>
    private static void ReportResult(Device device)
    {
        if (device.Get<SafeController>() is not { } safes || device.Get<GameManager>()?.IsGameEnd != true) return;
        var won = safes.OtherSafe.SafeHP <= 0;
        device.Log.Step($"Match result: {(won ? "won" : "lost")} (own safe {safes.PlayerSafe.SafeHP}, opponent's safe {safes.OtherSafe.SafeHP}).");
    }

    private void ReportCascadeFrames(Log log)
    {
        if (_cascadeFrameMs.Count == 0) return;
        var frames = FrameTimes.Of(_cascadeFrameMs);
        var game = FrameTimes.Of(_cascadeTimings.ConvertAll(t => t.GameMs));
        var slowest = _cascadeFrameMs.IndexOf(frames.SlowestMs);
        log.Step($"Cascade frames: {frames.Count} with a median of {Median(_cascadeDraws.ConvertAll(d => (double)d.Meshes)):F0} meshes in {Median(_cascadeDraws.ConvertAll(d => (double)d.DrawCalls)):F0} draw calls and {Median(_cascadeDraws.ConvertAll(d => (double)d.UiItems)):F0} UI items, {Median(_cascadeDraws.ConvertAll(d => (double)d.Vertices)):F0} vertices lit and {_cascadeDraws.Average(d => d.ShadowVertices):F0} into the shadow map on average; "
                 + $"whole frame {frames}; "
                 + $"game's own CPU median {game.MedianMs:F3} ms (step {Median(_cascadeTimings.ConvertAll(t => t.StepMs)):F3} + draw lists {Median(_cascadeTimings.ConvertAll(t => t.BuildMs)):F3}, "
                 + $"which allocated {Median(_cascadeTimings.ConvertAll(t => (double)t.BuildBytes)):F0} bytes a frame), "
                 + $"95th percentile {game.P95Ms:F3} ms; GL submission median {Median(_cascadeTimings.ConvertAll(t => t.SubmitMs)):F3} ms; "
                 + $"the slowest frame drew {_cascadeDraws[slowest].Meshes} meshes in {_cascadeDraws[slowest].DrawCalls} calls, GL submission {_cascadeTimings[slowest].SubmitMs:F3} ms.");
    }

    private static double Median(List<double> values) => FrameTimes.Of(values).MedianMs;
}
