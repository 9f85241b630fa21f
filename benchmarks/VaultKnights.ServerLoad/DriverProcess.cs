using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace VaultKnights.ServerLoad;

/// <summary>
/// One driver process of a run across nodes, started from this program with "--drive": it meets its share of the
/// matches, says "met", plays from the moment the run's process sends it ("go" and a <see cref="Stopwatch"/>
/// timestamp, the same clock in every process on this machine), writes its <see cref="DriverReport"/> to a file and
/// says "done". Every wait for it is bounded; one that runs out kills the driver by its pid.
/// </summary>
public sealed class DriverProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _reportFile;
    private readonly TaskCompletionSource _met = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource _done = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private DriverProcess(Process process, string reportFile, int matches)
    {
        _process = process;
        _reportFile = reportFile;
        Matches = matches;
    }

    public int Matches { get; }

    /// <summary>Starts a driver for matches <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> - 1.</summary>
    /// <param name="victim">The node that will be killed (its clients' closing times are reported), or -1.</param>
    public static DriverProcess Start(Uri[] nodes, int first, int count, TimeSpan duration, int victim)
    {
        var report = Path.Combine(Path.GetTempPath(), $"vk-driver-{Guid.NewGuid():N}.json");
        string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
        // This program again: through the dotnet host with its .dll, or as its own launcher (as `dotnet run` starts it).
        var host = Environment.ProcessPath!;
        string[] program = Path.GetFileNameWithoutExtension(host) == "dotnet" ? [Assembly.GetEntryAssembly()!.Location] : [];
        var start = new ProcessStartInfo(host,
        [
            .. program, DriverRun.Flag, "--node-list", string.Join(',', nodes.Select(n => n.ToString())),
            "--first", Text(first), "--count", Text(count), "--seconds", Text((int)duration.TotalSeconds), "--victim", Text(victim), "--report", report,
        ])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        var driver = new DriverProcess(Process.Start(start)!, report, count);
        driver._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == DriverRun.MetLine) driver._met.TrySetResult();
            else if (e.Data == DriverRun.DoneLine) driver._done.TrySetResult();
            else if (e.Data != null) Console.WriteLine($"driver {first}: {e.Data}");
        };
        driver._process.Exited += (_, _) =>
        {
            driver._process.WaitForExit(); // its last lines are read first: a driver that said "done" has done
            var failure = new InvalidOperationException($"driver of matches {first}.. exited before it was done");
            driver._met.TrySetException(failure);
            driver._done.TrySetException(failure);
        };
        driver._process.EnableRaisingEvents = true;
        driver._process.BeginOutputReadLine();
        return driver;
    }

    /// <summary>Completes when every match of the driver has met.</summary>
    public Task MetAsync(TimeSpan limit) => _met.Task.WaitAsync(limit);

    public void Go(long playStart)
    {
        _process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DriverRun.GoWord} {playStart}"));
        _process.StandardInput.Flush();
    }

    public async Task<DriverReport> ReportAsync(TimeSpan limit)
    {
        await _done.Task.WaitAsync(limit);
        await using var file = File.OpenRead(_reportFile);
        return (await JsonSerializer.DeserializeAsync<DriverReport>(file))!;
    }

    /// <summary>The driver's CPU time so far, in seconds.</summary>
    public double CpuSeconds
    {
        get
        {
            _process.Refresh();
            return _process.TotalProcessorTime.TotalSeconds;
        }
    }

    public double PeakMB
    {
        get
        {
            _process.Refresh();
            return _process.PeakWorkingSet64 / 1048576.0;
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        catch (InvalidOperationException) { } // it had ended
        _process.Dispose();
        File.Delete(_reportFile);
    }
}
