using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Raylib.Window;

namespace VaultKnights.Testing.Display;

/// <summary>
/// The one game window of this test run (raylib allows one per process), opened when a display test first
/// needs it. The test classes of a project that render share it (one collection), so they never open two.
/// </summary>
public sealed class GameWindowFixture : IDisposable
{
    private GameWindow? _window;

    public Log Log { get; } = new("game-window-tests");

    public GameWindow Window => _window ??= GameWindow.Open(new WindowOptions { TargetFps = 0, Resizable = false }, Log);

    public void Dispose() => _window?.Dispose();
}
