using System.Diagnostics;
using System.Text.Json;

namespace VaultKnights.Server.Rulings;

/// <summary>
/// One referee process, spoken to a line of JSON each way over its standard input and output: a record in, its
/// ruling out. One replay at a time; a replay that runs past its bound has its process killed, and a process that
/// died is started again for the next replay.
/// </summary>
public sealed class RefereeWorker(Func<ProcessStartInfo> start, TimeProvider time, ILogger log) : IDisposable
{
    private sealed record Request(long Id, string Record);

    private sealed record Answer(long Id, string? Outcome, string? Departure, string? Error);

    private Process? _process;
    private long _next;

    /// <summary>How many processes this worker has started (the first and every restart).</summary>
    public int Starts { get; private set; }

    public async Task<RefereeRuling> ReplayAsync(string record, TimeSpan bound, CancellationToken cancel)
    {
        using var timeout = new CancellationTokenSource(bound, time);
        using var either = CancellationTokenSource.CreateLinkedTokenSource(timeout.Token, cancel);
        try
        {
            var process = Running();
            var id = ++_next;
            await process.StandardInput.WriteLineAsync(JsonSerializer.Serialize(new Request(id, record), JsonSerializerOptions.Web).AsMemory(), either.Token);
            await process.StandardInput.FlushAsync(either.Token);
            while (true)
            {
                var line = await process.StandardOutput.ReadLineAsync(either.Token);
                if (line == null) return Lost("the referee process ended during the replay");
                var answer = JsonSerializer.Deserialize<Answer>(line, JsonSerializerOptions.Web);
                if (answer?.Id == id) return new RefereeRuling(answer.Outcome, answer.Departure, answer.Error);
            }
        }
        catch (OperationCanceledException)
        {
            return Lost(timeout.IsCancellationRequested ? $"the replay ran past its bound of {bound.TotalSeconds:0.#} s" : "the replay was called off");
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return Lost($"the referee process failed: {e.Message}");
        }
    }

    private Process Running()
    {
        if (_process is { HasExited: false } running) return running;
        _process?.Dispose();
        var info = start();
        info.RedirectStandardInput = info.RedirectStandardOutput = info.RedirectStandardError = true;
        info.UseShellExecute = false;
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{info.FileName} did not start");
        // the replay's own log lines come on the error stream: read so the pipe never fills
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) log.LogDebug("Referee {Pid}: {Line}", process.Id, e.Data);
        };
        process.BeginErrorReadLine();
        Starts++;
        log.LogInformation("Referee process {Pid} started ({Command})", process.Id, info.FileName);
        return _process = process;
    }

    /// <summary>The process is of no more use: it is killed, and the next replay starts a new one.</summary>
    private RefereeRuling Lost(string why)
    {
        Stop();
        log.LogWarning("Referee: {Why}; the process is started again for the next replay", why);
        return RefereeRuling.Failed(why);
    }

    private void Stop()
    {
        if (_process == null) return;
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // it ended meanwhile
        }
        _process.Dispose();
        _process = null;
    }

    public void Dispose() => Stop();
}
