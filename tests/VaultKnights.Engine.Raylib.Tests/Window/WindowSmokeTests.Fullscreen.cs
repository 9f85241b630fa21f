/*
 * Switches the shared window to fullscreen and back, and compares the device's screen size with
 * the monitor's and then with 540 by 960. A listener gathers what FullscreenChanged reports, and
 * the whole list is checked at the end.
 */
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>Fullscreen and back: the device sees the new shape and the window says that it changed, once each way.</summary>
public partial class WindowSmokeTests
{
    [DisplayFact]
    public void Going_fullscreen_and_back_is_told_once_each_way_and_gives_the_device_the_screen()
    {
        var device = SmallScene(out _, out _);
        var window = _fixture.Window;
        var told = new List<bool>();
        window.FullscreenChanged += told.Add;
        try
        {
            RenderAndRead(device, out _, out _);
            window.ToggleFullscreen();
            RenderAndRead(device, out _, out _);
            // A second frame gives the new size time to reach the device. It also shows that
            // staying in one mode raises no further event.
            RenderAndRead(device, out _, out _);
            Assert.True(window.IsFullscreen);
            var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            Assert.Equal((Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor)), (device.ScreenWidth, device.ScreenHeight));

            window.ToggleFullscreen();
            RenderAndRead(device, out _, out _);
            RenderAndRead(device, out _, out _);
            Assert.False(window.IsFullscreen);
            Assert.Equal((540, 960), (device.ScreenWidth, device.ScreenHeight));
            Assert.Equal([true, false], told);
        }
        finally
        {
            // The window outlives this test, so the listener and the fullscreen mode are undone
            // even when an assertion fails.
            window.FullscreenChanged -= told.Add;
            if (window.IsFullscreen) window.ToggleFullscreen();
        }
    }
}
