using VaultKnights.Backend.Rooms;
using VaultKnights.Engine;
using VaultKnights.Engine.Raylib;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation.Audio;
using VaultKnights.Game.Scenes;
using VaultKnights.Services;
using VaultKnights.Services.Remote;
using VaultKnights.Services.Rooms;

namespace VaultKnights.App;

/// <summary>The composition root: builds the device with its data folder, log and preferences, opens the window and runs it.</summary>
public sealed class GameHost
{
    /// <summary>Longest real frame time handed to the game, so a stall (a dragged window) does not leap timers ahead.</summary>
    private const double MaxFrameSeconds = 1.0 / 3.0;

    /// <summary>
    /// Shadow map side in texels: 1024 gives the soft block shadows of the portrait board all the detail they show,
    /// and redrawing it while pieces move costs a quarter of a 2048 map (under a software renderer the frame rate
    /// of a cascade went from 17 to 24 frames per second).
    /// </summary>
    private const int ShadowMapSize = 1024;

    private readonly AppOptions _options;

    public GameHost(AppOptions options) => _options = options;

    public int Run()
    {
        // The sounds take a moment to make: start now, so they are ready when the first scene wants them.
        SoundBank.Preload();
        var dataDir = DataFolder.Resolve(_options.DataDir);
        Directory.CreateDirectory(dataDir);
        // The console shows warnings, errors and the run's major steps; everything else goes to the log file.
        var log = new Log("vaultknights") { ToConsole = true, ConsoleLevel = _options.Verbose ? LogLevel.Info : LogLevel.Warning };
        log.OpenFile(Path.Combine(dataDir, "vaultknights.log"));
        var preferences = new Preferences(new JsonFilePreferenceStore(Path.Combine(dataDir, "prefs.json")), log);
        var seed = _options.Seed ?? Random.Shared.Next();
        var device = new Device("vaultknights", preferences, log, seed);
        log.Step($"Data folder {dataDir}, seed {seed}.");
        device.SetService(ServiceSettings.Load(ServiceSettings.Find(dataDir), log.Warning));

        var screenshots = _options.ScreenshotDir != null;
        var startsMatch = _options.Practice || _options.Online;
        using var cloud = startsMatch && _options.Server == null ? LocalCloud.Open(dataDir, log.Warning) : null;
        using var server = startsMatch && _options.Server != null ? new RemoteServer(_options.Server) : null;
        PracticeScreenshots? practiceShots = null;
        if (startsMatch)
        {
            AttachServices(device, cloud, server);
            PracticeStart practice;
            using (device.Enter()) practice = PracticeStart.Create(device, _options.Knight, computerPlaysBothSides: screenshots, online: _options.Online);
            // Another game on the other end runs on its own clock: an online run keeps to the wall clock.
            if (screenshots) practiceShots = new PracticeScreenshots(practice) { KeepToWallClock = _options.Online };
        }
        else
        {
            BoardScene.Register(device.Scenes);
            device.Scenes.LoadScene(BoardScene.Name);
        }

        if (_options.Quality is { } chosen) RenderQualitySetting.Save(preferences, chosen);
        // Screenshot runs always draw at full detail, so the same options give the same pictures.
        var quality = screenshots ? RenderQuality.High : RenderQualitySetting.Read(preferences);
        using var window = GameWindow.Open(new WindowOptions
        {
            TargetFps = screenshots ? 0 : 60,
            Quality = quality,
            Width = _options.WindowSize?.Width ?? new WindowOptions().Width,
            Height = _options.WindowSize?.Height ?? new WindowOptions().Height,
            Light = new LightSettings { ShadowMapSize = ShadowMapSize },
        }, log);
        // Screenshot runs stay silent: they are for looking, often on machines without sound.
        if (!screenshots) device.Audio = new AudioSystem(window.OpenAudio());
        var code = 0;
        if (practiceShots != null) code = practiceShots.Run(window, device, Path.GetFullPath(_options.ScreenshotDir!));
        else if (screenshots) RunScreenshots(window, device, Path.GetFullPath(_options.ScreenshotDir!));
        else
        {
            while (!window.CloseRequested) window.RunFrame(device, Math.Min(GameWindow.LastFrameSeconds, MaxFrameSeconds));
        }
        device.NotifyQuit();
        return code;
    }

    /// <summary>
    /// The game server's clients when there is one; else the embedded services (the profile in the data folder's
    /// store, a room registry of this process, where an online search meets nobody and ends against the computer).
    /// </summary>
    private static void AttachServices(Device device, LocalCloud? cloud, RemoteServer? server)
    {
        if (server != null)
        {
            server.Attach(device);
            device.Log.Step($"Game server {server.BaseUri}.");
            return;
        }
        cloud!.Attach(device);
        device.SetService<IRoomService>(new InProcessRoomService(new RoomRegistry<RoomValue>(), device) { AutomaticallySyncScene = true });
    }

    private void RunScreenshots(GameWindow window, Device device, string folder)
    {
        Directory.CreateDirectory(folder);
        var toSave = ScreenshotPlan.FramesToSave(_options.Frames);
        for (var frame = 1; frame <= _options.Frames; frame++)
        {
            var path = Path.Combine(folder, ScreenshotPlan.FileName(frame));
            // Fixed 1/60 s steps make the pictures the same on every run.
            window.RunFrame(device, 1.0 / 60.0, toSave.Contains(frame) ? () => SaveShot(device, path) : null);
        }
    }

    private static void SaveShot(Device device, string path)
    {
        ScreenCapture.SavePng(path);
        device.Log.Step($"Screenshot {path}");
    }
}
