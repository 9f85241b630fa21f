using System.Runtime.InteropServices;
using VaultKnights.Engine.Raylib.Window;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>
/// The window library started ahead of raylib, where it cannot start: raylib itself would crash the process inside
/// InitWindow, the check must say why instead. Runs alone, after the window tests have closed their windows (an
/// open window would keep the library started), with the process's own DISPLAY changed for the moment.
/// </summary>
[Collection(Name)]
public sealed class WindowSystemStartTests
{
    public const string Name = "Window system start";

    [Theory]
    // No display named at all, and one that names a screen nobody serves.
    [InlineData(false, "DISPLAY")]
    [InlineData(true, "Failed to open display")]
    public void A_display_that_cannot_be_opened_is_reported_instead_of_crashing(bool named, string expected)
    {
        Assert.False(Raylib_cs.Raylib.IsWindowReady());
        var nowhere = named ? ":" + FreeDisplayNumber() : null;
        var kept = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            SetNative("DISPLAY", nowhere);
            var why = WindowSystemStart.WhyNotStarted();
            Assert.NotNull(why);
            Assert.StartsWith("the window system did not start (", why);
            Assert.Contains(expected, why);
        }
        finally
        {
            SetNative("DISPLAY", kept);
        }
    }

    /// <summary>A display number no X server listens on.</summary>
    private static int FreeDisplayNumber() =>
        Enumerable.Range(4000, 1000).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    // The window library reads the C environment, which Environment.SetEnvironmentVariable leaves alone.
    private static void SetNative(string name, string? value)
    {
        if (value == null) unsetenv(name);
        else setenv(name, value, 1);
    }

    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}

[CollectionDefinition(WindowSystemStartTests.Name, DisableParallelization = true)]
public sealed class WindowSystemStartCollection;
