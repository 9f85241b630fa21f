using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace VaultKnights.Testing;

/// <summary>Running the servers' programs: free loopback ports, and commands that must end within a bound.</summary>
public static class ServiceProcess
{
    /// <summary>A loopback port free at this moment.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Runs a program to its end (at most <paramref name="limit"/>) and returns its output; a failure throws with it.
    /// As root, PostgreSQL's programs run as <paramref name="asUser"/>, since they refuse to run as root.
    /// </summary>
    public static string Run(string program, IEnumerable<string> args, TimeSpan limit, string? asUser = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asUser != null)
        {
            start.FileName = "runuser";
            foreach (var a in new[] { "-u", asUser, "--", program }) start.ArgumentList.Add(a);
        }
        else start.FileName = program;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not end within {limit.TotalSeconds} s");
        }
        process.WaitForExit();
        var text = output.Result + errors.Result;
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {text}");
        return text;
    }

    /// <summary>
    /// The shell words that run a command so it neither holds what the test process inherited (a lock a script took
    /// around the test run, say: descriptors 3 and up are closed) nor outlives the test process: a watchdog polls the
    /// test process once a second and, once it is gone, runs <paramref name="cleanUp"/> (or ends the command).
    /// </summary>
    public static string[] Detached(string command, string cleanUp = "kill $child") =>
        ["bash", "-c",
         "for fd in $(ls /proc/$$/fd); do [ \"$fd\" -gt 2 ] && eval \"exec $fd>&-\"; done 2>/dev/null; " +
         $"{command} & child=$!; " +
         $"( while kill -0 {Environment.ProcessId} 2>/dev/null; do sleep 1; done; {cleanUp} ) >/dev/null 2>&1 & " +
         "wait $child"];

    /// <summary>Quotes a word for the shell.</summary>
    public static string Quote(string word) => "'" + word.Replace("'", "'\\''") + "'";

    public static bool IsRoot => Environment.UserName == "root" || GetEffectiveUid() == 0;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUid();
}
