using VaultKnights.App.CommandLine;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Records;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Records;
using VaultKnights.Simulation.Replay;

namespace VaultKnights.App.Replay;

/// <summary>
/// A record replayed in a window, on a device of its own (a profile in memory: a replay never pays or costs
/// anything): fixed 1/60 s frames, as many per drawn frame as the speed asks (1x, 2x, 4x), none while paused,
/// so the window shows exactly what the headless check computes. Space pauses and resumes, Right plays one
/// action while paused, 1, 2 and 4 set the speed, Esc leaves; a few seconds after the end it leaves by itself.
/// </summary>
public sealed class ReplayWindow : IDisposable
{
    /// <summary>Drawn frames the end card stays before the replay leaves by itself.</summary>
    public const int EndFrames = 180;

    private readonly GameWindow _window;
    private readonly ReplayPhone _phone;
    private readonly ReplayBar _bar;
    private readonly ReplayControls _controls = new();
    private int _endFrames;

    public ReplayWindow(GameWindow window, MatchRecord record, string language, int speed = 1)
    {
        _window = window;
        _controls.SetSpeed(speed);
        _phone = new ReplayPhone(record);
        using (_phone.Device.Enter())
        {
            if (_phone.Device.Get<TextManager>() is { } texts && texts.CurrentLang != language) texts.ChangeLanguage();
            _bar = ReplayBar.Build(_phone.Device);
        }
    }

    public MatchReplay Replay => _phone.Replay;

    /// <summary>`replay FILE`: opens a window for the record and plays it; 0 when it followed its record, 1 when it departed.</summary>
    public static int Run(MatchRecord record, ReplayOptions options, TextWriter output)
    {
        var log = new Log("replay") { ToConsole = true, ConsoleLevel = LogLevel.Warning };
        using var window = GameWindow.Open(new WindowOptions { TargetFps = options.ScreenshotDir != null ? 0 : 60 }, log);
        using var replay = new ReplayWindow(window, record, TextManager.English);
        var departure = options.ScreenshotDir is { } dir ? replay.RunForPictures(Path.GetFullPath(dir), log) : replay.Run();
        output.WriteLine(departure == null ? $"{options.File}: the replay followed its record." : $"{options.File}: the replay departs at {departure}.");
        return departure == null ? 0 : 1;
    }

    /// <summary>Plays until Esc, the window's close, or a while after the end; returns where it departed, if it did.</summary>
    public ReplayDeparture? Run()
    {
        var (feedPointer, feedKeys, keys) = (_window.FeedPointer, _window.FeedKeyboard, _window.KeyboardTarget);
        _window.FeedPointer = false;
        try
        {
            while (!_window.CloseRequested && !_controls.Leaving && _endFrames < EndFrames)
            {
                var pressed = new Keyboard();
                _window.KeyboardTarget = pressed;
                DrawFrame(_controls.Frames(Replay.Settled, Replay.IsDone));
                _controls.Take(pressed, Replay.Settled);
                if (Replay.IsDone) _endFrames++;
            }
        }
        finally
        {
            _window.FeedPointer = feedPointer;
            _window.FeedKeyboard = feedKeys;
            _window.KeyboardTarget = keys;
        }
        return Replay.Departure;
    }

    /// <summary>
    /// Unattended: at 2x to the middle of the recorded match, a picture there, then one paused, saved into
    /// <paramref name="folder"/> as replay-2x.png and replay-paused.png.
    /// </summary>
    public ReplayDeparture? RunForPictures(string folder, Log log)
    {
        Directory.CreateDirectory(folder);
        _controls.SetSpeed(2);
        var middle = (Replay.Record.End?.At ?? 0) / 2000.0;
        // Undrawn up to the last second before the middle (the same frames, only not drawn), then drawn at 2x.
        while (!Replay.IsDone && Replay.MatchSeconds < middle - 1) Replay.StepFrame(VirtualClock.FrameSeconds, passIdle: false);
        while (!Replay.IsDone && Replay.MatchSeconds < middle) DrawFrame(_controls.Speed);
        DrawFrame(_controls.Speed, () => Save(folder, "replay-2x.png", log));
        _controls.Paused = true;
        DrawFrame(0, () => Save(folder, "replay-paused.png", log));
        return Replay.Departure;
    }

    public void Dispose() => _phone.Dispose();

    /// <summary>Runs <paramref name="frames"/> frames of the replay, drawing the last (or, with none, the picture as it stands).</summary>
    private void DrawFrame(int frames, Action? beforeSwap = null)
    {
        var seconds = VirtualClock.FrameSeconds;
        for (var i = 1; i < frames; i++) Replay.StepFrame(seconds, passIdle: false);
        using (_phone.Device.Enter())
        {
            _bar.Show(_controls.Speed, _controls.Paused && !_controls.Stepping, Replay.Settled, Replay.RecordedSettled);
            _bar.ShowEnd(Replay.Departure, Replay.IsDone);
        }
        if (frames == 0 || Replay.IsDone)
        {
            _window.RunFrame(_phone.Device, seconds, beforeSwap, step: false);
            return;
        }
        Replay.BeforeFrame(seconds);
        _window.RunFrame(_phone.Device, seconds, beforeSwap);
        Replay.AfterFrame();
    }

    private static void Save(string folder, string name, Log log)
    {
        var path = Path.Combine(folder, name);
        ScreenCapture.SavePng(path);
        log.Info($"Screenshot {path}");
    }
}
