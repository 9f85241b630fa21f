using System.Diagnostics;

namespace VaultKnights.Services.Auth;

/// <summary>Opens an address in the player's own browser (xdg-open on Linux, the shell elsewhere).</summary>
public static class SystemBrowser
{
    public static void Open(string url)
    {
        var start = OperatingSystem.IsLinux()
            ? new ProcessStartInfo("xdg-open") { ArgumentList = { url }, UseShellExecute = false }
            : OperatingSystem.IsMacOS()
                ? new ProcessStartInfo("open") { ArgumentList = { url }, UseShellExecute = false }
                : new ProcessStartInfo(url) { UseShellExecute = true };
        using var process = Process.Start(start);
    }
}
