using VaultKnights.App.CommandLine;
using VaultKnights.App.Replay;
using VaultKnights.App.Walks;
using VaultKnights.Backend.Rooms;
using VaultKnights.Engine.Audio;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Raylib.Rendering;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation.Audio;
using VaultKnights.Game.Presentation.Pause;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Records;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Auth;
using VaultKnights.Services.Local;
using VaultKnights.Services.Publisher;
using VaultKnights.Services.Remote;
using VaultKnights.Services.Rooms;
using VaultKnights.Simulation.Replay;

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
        // The pass rewards are read and checked before anything starts: a broken data file stops the start here.
        _ = VaultKnights.Protocol.Tables.PassRewardTable.Current;
        var folders = DataFolder.Resolve(_options.DataDir);
        var dataDir = folders.Data;
        // The folders hold the sign-in session and every profile: the player's alone.
        var folderWarnings = folders.All.Select(PrivateFiles.EnsureFolder).OfType<string>().ToList();
        // The console shows warnings, errors and the run's major steps; everything else goes to the log file.
        var log = new Log("vaultknights") { ToConsole = true, ConsoleLevel = _options.Verbose ? LogLevel.Info : LogLevel.Warning };
        log.OpenFile(Path.Combine(folders.State, "vaultknights.log"));
        foreach (var warning in folderWarnings) log.Warning(warning);
        // Before the window opens: the GL driver's buffers are allocated from then on.
        NativeHeap.Configure(log);
        var walk = _options.Walk is { } walkName ? WalkRegistry.Find(walkName) : null;
        // A walk that changes the operators' data plays on a store and preferences of its own, in memory.
        var fresh = walk?.FreshStore == true;
        IPreferenceStore preferenceStore = fresh ? new MemoryPreferenceStore() : new JsonFilePreferenceStore(Path.Combine(folders.Config, "prefs.json"));
        var preferences = new Preferences(preferenceStore, log);
        var seed = _options.Seed ?? Random.Shared.Next();
        var device = new Device("vaultknights", preferences, log, seed);
        log.Step(folders.All.Count() == 1 ? $"Data folder {dataDir}, seed {seed}." : $"Settings in {folders.Config}, profile in {dataDir}, log in {folders.State}; seed {seed}.");
        var settings = ServiceSettings.Load(ServiceSettings.Find(folders.Config), log.Warning);
        device.SetService(settings);
        var publisher = PublisherServices.Attach(device, dataDir, folders.State);
        EveryDay.InitializeAfterFirstScene(device);

        var screenshots = _options.ScreenshotDir != null;
        var limits = LocalCloud.LimitsFrom(settings, log.Warning);
        using var server = _options.Server != null ? new RemoteServer(_options.Server) : null;
        using var cloud = server != null ? null : fresh ? LocalCloud.OpenInMemory(limits: limits) : LocalCloud.Open(dataDir, log.Warning, limits: limits);
        // A store restored from its backup, or lost with it, is said on the loading screen as well as in the log.
        if (cloud?.RecoveryNotice is { } notice) StartupNotices.Of(device).Add(notice);
        AttachServices(device, cloud, server, settings, walk != null, dataDir);
        // Every match is kept in the data folder; the lobby lists them and plays them again in this window.
        var store = new MatchRecordStore(dataDir);
        using var records = new MatchRecordWriter(store, log);
        var localHistory = new LocalMatchHistory(store, device);
        // Against a server, online matches are reported to it too, and the recent matches are read from it.
        var serverRecords = server != null ? new RemoteMatchRecords(server, records, localHistory, log) : null;
        MatchRecording.Attach(device, (IMatchRecordSink?)serverRecords ?? records);
        device.SetService<IMatchHistory>((IMatchHistory?)serverRecords ?? localHistory);
        var replays = new ReplayLauncher(device) { StartSpeed = walk != null ? 4 : 1 };
        device.SetService<IReplayLauncher>(replays);
        device.SetService<IMatchRebuilder>(new RecordRebuilder());
        PracticeScreenshots? practiceShots = null;
        PracticeStart? practice = null;
        // A walk plays the match itself; a screenshot run without one lets the computer play both sides (online: the local side).
        var watchMatch = screenshots && (_options.Practice || _options.Online) && walk == null;
        if (_options.Practice || _options.Tutorial || _options.Online || walk?.PlaysPractice == true)
        {
            using (device.Enter()) practice = PracticeStart.Create(device, _options.Knight, computerPlaysBothSides: watchMatch, _options.Tutorial, online: _options.Online);
            // Another game on the other end runs on its own clock: an online run keeps to the wall clock.
            if (watchMatch) practiceShots = new PracticeScreenshots(practice, device) { KeepToWallClock = _options.Online };
        }
        else
        {
            GameScenes.Register(device.Scenes);
            device.Scenes.LoadScene(GameScenes.BuildOrder[0]);
        }
        using (device.Enter()) PauseMenu.Create(device);
        // Walks play on the embedded services, except the one made for a server (the command line keeps them apart).
        var walkContext = new WalkContext(device, cloud);
        if (walk != null)
        {
            using (device.Enter()) walk.Prepare(walkContext);
        }

        if (_options.Quality is { } chosen) RenderQualitySetting.Save(preferences, chosen);
        // Screenshot runs draw what the setting given draws (the default one when none is), never the stored one, and
        // their frames are not paced, so the budget never changes their detail: the same options give the same pictures.
        var quality = screenshots ? _options.Quality ?? RenderQuality.Auto : RenderQualitySetting.Read(preferences);
        using var window = GameWindow.Open(new WindowOptions
        {
            TargetFps = screenshots ? 0 : 60,
            Quality = quality,
            Width = _options.WindowSize?.Width ?? new WindowOptions().Width,
            Height = _options.WindowSize?.Height ?? new WindowOptions().Height,
            // A size asked for on the command line, and pictures, open a window of that size.
            Fullscreen = !screenshots && _options.WindowSize == null && FullscreenSetting.Read(preferences),
            Light = new LightSettings { ShadowMapSize = ShadowMapSize },
        }, log);
        if (!screenshots) window.FullscreenChanged += on => KeepFullscreen(preferences, on);
        // Screenshot runs stay silent: they are for looking, often on machines without sound.
        if (!screenshots) device.Audio = new AudioSystem(window.OpenAudio());
        var code = 0;
        if (practiceShots != null) code = practiceShots.Run(window, device, Path.GetFullPath(_options.ScreenshotDir!));
        else if (walk != null) code = new WalkRunner(window, device, Path.GetFullPath(_options.ScreenshotDir!)) { Replays = replays }.Run(walk, walkContext);
        else if (screenshots && _options.Tutorial) code = new TutorialScreenshots().Run(window, device, Path.GetFullPath(_options.ScreenshotDir!));
        else if (screenshots) RunScreenshots(window, device, Path.GetFullPath(_options.ScreenshotDir!));
        else
        {
            while (!device.QuitRequested)
            {
                // The close button during a match opens the pause menu instead, so a match is never left unasked.
                if (window.CloseRequested && !TakeCloseRequest(device)) break;
                // A replay asked for in the last frame plays now; the game's frame time starts again after it.
                if (replays.RunPending(window)) continue;
                window.RunFrame(device, Math.Min(GameWindow.LastFrameSeconds, MaxFrameSeconds));
            }
        }
        // A direct start that could not reach its mode has said why in the log; the exit status says it too.
        if (practice?.StoppedBecause != null) code = 1;
        device.NotifyQuit();
        // The events file gets what is queued; an upload still in flight is abandoned.
        publisher.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        return code;
    }

    /// <summary>
    /// The game server's clients when there is one (sign-in there is as a guest; provider accounts stay with the
    /// embedded services for now). Else the embedded services: the profile in the data folder's store, a room
    /// registry of this process (an online search meets nobody and ends against the computer), and Google sign-in
    /// when the service settings have it (a walk never opens the browser: it logs that it would).
    /// </summary>
    private static void AttachServices(Device device, LocalCloud? cloud, RemoteServer? server, ServiceSettings settings, bool walking, string dataDir)
    {
        if (server != null)
        {
            server.Attach(device, new SessionFile(Path.Combine(dataDir, RemoteAuth.SessionFileName)));
            var google = GoogleSignInSetup.AttachForServer(device, server, settings.Section<GoogleSettings>(GoogleSettings.SectionName));
            device.Log.Step($"Game server {server.BaseUri}{(google ? ", with Google sign-in" : "")}.");
            return;
        }
        cloud!.Attach(device);
        device.SetService<IRoomService>(new InProcessRoomService(new RoomRegistry<RoomValue>(), device) { AutomaticallySyncScene = true });
        Action<string>? browser = walking ? _ => device.Log.Info("Walk: the browser would open Google's sign-in page now.") : null;
        GoogleSignInSetup.Attach(device, cloud, settings.Section<GoogleSettings>(GoogleSettings.SectionName), browser);
    }

    private static void KeepFullscreen(Preferences preferences, bool fullscreen)
    {
        FullscreenSetting.Save(preferences, fullscreen);
        preferences.Save();
    }

    private static bool TakeCloseRequest(Device device)
    {
        using (device.Enter()) return device.Get<PauseMenu>()?.TakeCloseRequest() == true;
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
