using VaultKnights.Engine.Input;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// The lobby in every window shape: home and the knight panel as the window opened, in fullscreen, after a live
/// resize to a wide window and to a tall one, and back; between them fullscreen from the menu and F11 with the menu
/// open. Run it with --size to start from another shape, on a screen larger than the window.
/// </summary>
public sealed class WindowWalk : IWalk
{
    public string Name => "window";

    public string Description => "home and the knight panel as opened, in fullscreen, after live resizes to 1000x600 and 540x1200, and back; the menu's fullscreen row";

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        foreach (var step in LobbyWalk.ToHome(context).Where(s => s is not Shot)) yield return step;
        foreach (var step in HomeAndKnights("opened")) yield return step;
        yield return new ToggleFullscreen();
        foreach (var step in HomeAndKnights("fullscreen")) yield return step;
        yield return new ToggleFullscreen();
        yield return new Pause(0.3);
        yield return new Shot("windowed-again");
        // The menu's way in, and F11 with the menu open: the row reads what the window is.
        yield return new PressKey(Key.Escape);
        yield return new Pause(0.3);
        yield return new Tap("FullscreenButton");
        yield return new Pause(0.3);
        yield return new Shot("menu-fullscreen-on");
        yield return new ToggleFullscreen();
        yield return new Pause(0.3);
        yield return new Shot("menu-after-f11");
        yield return new PressKey(Key.Escape);
        foreach (var (width, height) in new[] { (1000, 600), (540, 1200), (540, 960) })
        {
            yield return new Resize(width, height);
            foreach (var step in HomeAndKnights($"resized-{width}x{height}")) yield return step;
        }
    }

    private static IEnumerable<WalkStep> HomeAndKnights(string shape)
    {
        yield return new Pause(0.4);
        yield return new Shot($"{shape}-home");
        yield return new Tap("MainBtn1");
        yield return new Pause(0.6);
        yield return new Shot($"{shape}-knights");
        yield return new Tap("MainBtn2");
        yield return new Pause(0.6);
    }
}
