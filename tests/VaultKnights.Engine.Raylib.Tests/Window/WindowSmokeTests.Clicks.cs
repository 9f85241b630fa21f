/*
 * Sends real mouse input through the XTest extension and follows it through the window to the
 * device's pointer. PointerLog is a component that collects the pointer's actions as the device
 * runs its frames. The test opens its own connection to the X server, sends two whole clicks with
 * no frame in between, then runs frames until the log has them.
 */
using System.Runtime.InteropServices;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Engine.Scenes;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>Clicks sent to the X server as a mouse would, checked at the device's pointer.</summary>
public partial class WindowSmokeTests
{
    private sealed class PointerLog : Component
    {
        public readonly List<PointerAction> Seen = new();

        /// <summary>
        /// The faked motion that places the mouse may be reported too, so moves are left out of the
        /// comparison.
        /// </summary>
        protected override void Update() => Seen.AddRange(Device.Pointer.Events.Select(e => e.Action).Where(a => a != PointerAction.Move));
    }

    [DisplayFact]
    public void Quick_clicks_between_two_frames_reach_the_device_as_presses_and_releases_in_order()
    {
        // The imports below name Linux libraries, so nothing past this point can run elsewhere.
        if (!OperatingSystem.IsLinux()) return;
        var window = _fixture.Window;
        Assert.True(MouseButtonQueue.IsInstalled, "the button queue was not installed: " + string.Join(" / ", _fixture.Log.Texts));
        var device = new Device { RethrowFaults = true };
        var log = device.Create("PointerLog").AddComponent<PointerLog>();
        window.RunFrame(device, 1.0 / 60.0);

        var position = Raylib_cs.Raylib.GetWindowPosition();
        var display = XOpenDisplay(null);
        Assert.NotEqual(0, display);
        try
        {
            // XTest takes screen coordinates, so the window's position is added to reach a point
            // 40 pixels inside it. Screen -1 means the one the pointer is on.
            XTestFakeMotionEvent(display, -1, (int)position.X + 40, (int)position.Y + 40, 0);
            for (var click = 0; click < 2; click++)
            {
                XTestFakeButtonEvent(display, 1, true, 0);
                XTestFakeButtonEvent(display, 1, false, 0);
            }
            // Requests are buffered on the client, and this sends them and waits until the server
            // has handled them.
            XSync(display, false);
        }
        finally { XCloseDisplay(display); }
        // The window may receive the events a little later, so up to five frames are allowed.
        for (var frame = 0; frame < 5 && log.Seen.Count < 4; frame++) window.RunFrame(device, 1.0 / 60.0);

        Assert.Equal(new[] { PointerAction.Down, PointerAction.Up, PointerAction.Down, PointerAction.Up }, log.Seen);
        Assert.False(device.Pointer.IsHeld);
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
}
