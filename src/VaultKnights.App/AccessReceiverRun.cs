using System.Runtime.InteropServices;
using VaultKnights.App.CommandLine;
using VaultKnights.Backend.AccessReports;

namespace VaultKnights.App;

/// <summary>Runs the access-report receiver in the foreground, one printed line per report, until stopped.</summary>
public static class AccessReceiverRun
{
    /// <summary>Runs until Ctrl+C, or until the system asks it to stop (SIGTERM, as a service manager does).</summary>
    public static async Task<int> Run(AccessReceiverOptions options, TextWriter output, TextWriter errors)
    {
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler onCtrlC = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += onCtrlC;
        // Without this the runtime ends the process on SIGTERM at once, before the last line is printed.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stop.Cancel();
        });
        try
        {
            return await Run(options, output, errors, stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= onCtrlC;
        }
    }

    /// <summary>Runs until <paramref name="stop"/> is cancelled; <paramref name="started"/> learns the receiver's address.</summary>
    public static async Task<int> Run(AccessReceiverOptions options, TextWriter output, TextWriter errors, CancellationToken stop,
        Action<Uri>? started = null)
    {
        AccessReceiver receiver;
        try
        {
            receiver = await AccessReceiver.StartAsync(options.Port);
        }
        catch (IOException e)
        {
            errors.WriteLine($"vaultknights: cannot listen on 127.0.0.1:{options.Port} ({e.Message}).");
            return 1;
        }
        await using (receiver)
        {
            // One lock for both writers, so lines from the two handlers and from this method do
            // not mix.
            var gate = new object();
            receiver.Book.Received += report =>
            {
                lock (gate) output.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {report}");
            };
            receiver.Refused += why =>
            {
                lock (gate) errors.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z refused: {why}");
            };
            var endpoint = receiver.Address.AbsoluteUri.TrimEnd('/');
            lock (gate)
                output.WriteLine($"Receiving access reports at {endpoint}{AccessReceiver.Path}; set the \"Access\" endpoint to {endpoint}. Ctrl+C stops.");
            // Called after both handlers are attached, so a report sent from this callback is
            // printed.
            started?.Invoke(receiver.Address);
            try
            {
                // Never completes by itself; the cancellation exception is the normal way out.
                await Task.Delay(Timeout.Infinite, stop);
            }
            catch (OperationCanceledException) { }
            lock (gate) output.WriteLine($"Stopped after {receiver.Book.Count} reports.");
        }
        return 0;
    }
}
