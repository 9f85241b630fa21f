using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Raylib.Window;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>One window for the display tests of a class (raylib allows one per process); opened only when a display exists.</summary>
public sealed class WindowFixture : IDisposable
{
    private GameWindow? _window;

    public Log Log { get; } = new("window-tests");

    public GameWindow Window => _window ??= GameWindow.Open(new WindowOptions { TargetFps = 0 }, Log);

    public void Dispose() => _window?.Dispose();
}
