using System.Diagnostics;
using Raylib_cs;
using VaultKnights.Engine.Audio;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Raylib.Audio;
using VaultKnights.Engine.Raylib.Fonts;
using VaultKnights.Engine.Raylib.Rendering;
using VaultKnights.Engine.Raylib.UI;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Window;

/// <summary>
/// The game's window: each frame it feeds the mouse to the device, steps it, then draws its 3-D world and its UI.
/// raylib has one window per process, so there is at most one of these at a time.
/// </summary>
public sealed class GameWindow : IDisposable, IWindowControl
{
    private static bool _open;

    private readonly Log _log;
    private readonly WorldRenderer _world;
    private readonly FontLibrary _fonts;
    private readonly UiRenderer _ui;
    private readonly UiDrawList _uiItems = new();
    private readonly double _frameSeconds;
    private readonly bool _multisampled;
    private readonly EdgeSmoothing? _smoothing;
    private FrameBudget? _budget;
    private RaylibAudioBackend? _audio;
    private RenderQuality _quality;
    private bool _minimized;
    private bool _fullscreen;

    private GameWindow(WindowOptions options, Log log)
    {
        _log = log;
        _world = new WorldRenderer(options.Light, log);
        _multisampled = Multisampled(options.Quality);
        if (!_multisampled) _smoothing = EdgeSmoothing.TryCreate(log);
        _frameSeconds = options.TargetFps > 0 ? 1.0 / options.TargetFps : 0.0;
        Quality = options.Quality;
        _fonts = new FontLibrary(options.FontFolder ?? FontLibrary.DefaultFolder);
        _ui = new UiRenderer(_fonts, log);
        log.Step($"Window open at {GetScreenWidth()} x {GetScreenHeight()} on raylib's {Rlgl.GetVersion()} backend.");
    }

    /// <summary>Opens the window, or throws when there is no display to open it on.</summary>
    public static GameWindow Open(WindowOptions options, Log log)
    {
        if (_open) throw new InvalidOperationException("The game window is already open.");
        if (DisplayProbe.WhyNoDisplay() is { } reason)
            throw new WindowUnavailableException($"Could not open a window: {reason}. On a machine without a screen, run under xvfb-run.");
        if (WindowSystemStart.WhyNotStarted() is { } failure)
            throw new WindowUnavailableException($"Could not open a window: {failure}. Try again; on a machine without a screen, run under xvfb-run.");
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = Multisampled(options.Quality) ? ConfigFlags.Msaa4xHint : 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, options.Title);
        if (!IsWindowReady())
            throw new WindowUnavailableException("Could not open a window: the graphics system did not start.");
        _open = true;
        SetWindowMinSize(270, 480);
        // Esc belongs to the game (it opens the pause panel), not to raylib's quit.
        SetExitKey(KeyboardKey.Null);
        MouseButtonQueue.TryInstall(log);
        // The window paces its own frames (RunFrame), so that it can tell the work of a frame from the wait after it.
        SetTargetFPS(0);
        var window = new GameWindow(options, log);
        if (options.Fullscreen) window.ToggleFullscreen();
        window._fullscreen = window.IsFullscreen;
        return window;
    }

    /// <summary>
    /// Only <see cref="RenderQuality.High"/> opens with 4x multisampling: a software renderer pays for it on every pixel
    /// of every frame and cannot turn it off without reopening the window. The others smooth the world's edges with
    /// <see cref="EdgeSmoothing"/>, which costs less and which the frame budget can leave out from one frame to the next.
    /// </summary>
    private static bool Multisampled(RenderQuality quality) => quality == RenderQuality.High;

    /// <summary>
    /// Whether the window's keyboard reaches the device; a scripted walk turns it off so only its own keys count.
    /// </summary>
    public bool FeedKeyboard { get; set; } = true;

    /// <summary>When false the window's mouse does not reach the device (a scripted walk drives the pointer).</summary>
    public bool FeedPointer { get; set; } = true;

    /// <summary>Where the keys go instead of the device's keyboard (a replay's own controls); null: the device's.</summary>
    public Keyboard? KeyboardTarget { get; set; }

    /// <summary>True once the user asked to close the window.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Seconds the last frame took, for stepping the device in real time.</summary>
    public static double LastFrameSeconds => GetFrameTime();

    /// <summary>Meshes drawn in the last frame.</summary>
    public int LastMeshCount => _world.LastDrawCount;

    /// <summary>Draw calls the last frame's meshes took: meshes of one shape are drawn together.</summary>
    public int LastMeshDrawCallCount => _world.LastDrawCallCount;

    /// <summary>Vertices of the meshes in the last frame's lit pass.</summary>
    public int LastVertexCount => _world.LastVertexCount;

    /// <summary>Vertices drawn into the shadow map in the last frame (0 when the map was kept).</summary>
    public int LastShadowVertexCount => _world.LastShadowVertexCount;

    /// <summary>UI items drawn in the last frame.</summary>
    public int LastUiItemCount => _ui.LastItemCount;

    /// <summary>The window's fonts; devices it runs measure their texts with them.</summary>
    public FontLibrary Fonts => _fonts;

    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Raised in the frame after the window went to the whole screen (true) or back, whatever switched it.</summary>
    public event Action<bool>? FullscreenChanged;

    /// <summary>Borderless on the whole monitor rather than a video mode change: quick to switch and back.</summary>
    public void ToggleFullscreen()
    {
        ToggleBorderlessWindowed();
        _log.Step(IsFullscreen ? "Fullscreen." : "Windowed.");
    }

    /// <summary>A new size for the window (outside fullscreen), as a drag of its edge gives; the device sees it next frame.</summary>
    public void Resize(int width, int height) => SetWindowSize(width, height);

    public RenderQuality Quality
    {
        get => _quality;
        set
        {
            _quality = value;
            _world.Detail = value == RenderQuality.Low ? RenderDetail.Minimal : RenderDetail.Full;
            _budget = value == RenderQuality.Auto && _frameSeconds > 0 ? new FrameBudget() : null;
        }
    }

    /// <summary>A sound backend on the sound card when there is one, else silence (never a failure).</summary>
    public IAudioBackend OpenAudio()
    {
        _audio ??= RaylibAudioBackend.TryOpen(_log);
        return _audio != null ? _audio : new SilentAudioBackend();
    }

    /// <summary>
    /// Runs one frame of <paramref name="device"/>: input, step of <paramref name="realSeconds"/>, drawing.
    /// <paramref name="beforeSwap"/> sees the finished picture (screenshots, pixel checks). Without
    /// <paramref name="step"/> the device is drawn as it stands (a paused replay).
    /// </summary>
    public FrameTiming RunFrame(Device device, double realSeconds, Action? beforeSwap = null, bool step = true)
    {
        var frame = Stopwatch.StartNew();
        var width = GetScreenWidth();
        var height = GetScreenHeight();
        device.ScreenWidth = width;
        device.ScreenHeight = height;
        FeedMouse(device);
        // F11 is the desktop's fullscreen key on every screen of the game.
        if (FeedKeyboard && KeyboardFeed.Feed(KeyboardTarget ?? device.Keyboard)) ToggleFullscreen();
        if (IsFullscreen != _fullscreen) FullscreenChanged?.Invoke(_fullscreen = IsFullscreen);
        if (device.GetService<ITextMeasurer>() == null) device.SetService<ITextMeasurer>(_fonts);
        if (device.GetService<IWindowControl>() == null) device.SetService<IWindowControl>(this);
        NotifyMinimized(device);

        var clock = Stopwatch.StartNew();
        if (step) device.Step(realSeconds);
        var stepMs = clock.Elapsed.TotalMilliseconds;
        _audio?.Update();

        clock.Restart();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        _world.Prepare(device, width, height);
        var uiItems = _uiItems.Build(device);
        var buildBytes = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        var buildMs = clock.Elapsed.TotalMilliseconds;

        BeginDrawing();
        clock.Restart();
        _world.Draw(_world.Detail == RenderDetail.Full && !_multisampled ? _smoothing : null);
        _ui.Render(uiItems);
        var submitMs = clock.Elapsed.TotalMilliseconds;
        beforeSwap?.Invoke();
        EndDrawing();
        var timing = new FrameTiming(stepMs, buildMs, submitMs) { BuildBytes = buildBytes };
        FollowBudget(frame.Elapsed.TotalMilliseconds);
        var rest = _frameSeconds - frame.Elapsed.TotalSeconds;
        if (rest > 0) WaitTime(rest);
        return timing;
    }

    // Every press and release since the last frame in order, then the pointer where it is now; where the queue is not
    // installed, the button's state at this frame.
    private void FeedMouse(Device device)
    {
        var clicks = MouseButtonQueue.Drain();
        if (!FeedPointer) return;
        foreach (var (down, at) in clicks)
        {
            if (down) device.Pointer.Press(at);
            else device.Pointer.Release(at);
        }
        device.Pointer.Feed(GetMousePosition(), IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>The detail the frame budget asks for, after a frame whose work took <paramref name="workMs"/>.</summary>
    private void FollowBudget(double workMs)
    {
        if (_budget == null || !_budget.Record(workMs)) return;
        _world.Detail = _budget.Detail;
        _log.Step($"Frame budget: drawing the world at {_budget.Detail} detail.");
    }

    // A minimised window pauses the game the way a phone app in the background does.
    private void NotifyMinimized(Device device)
    {
        var minimized = IsWindowMinimized();
        if (minimized == _minimized) return;
        _minimized = minimized;
        device.NotifyPause(minimized);
    }

    public void Dispose()
    {
        if (!_open) return;
        _ui.Dispose();
        _smoothing?.Dispose();
        _fonts.Dispose();
        _world.Dispose();
        _audio?.Dispose();
        _audio = null;
        CloseWindow();
        MouseButtonQueue.Uninstall();
        _open = false;
    }
}
