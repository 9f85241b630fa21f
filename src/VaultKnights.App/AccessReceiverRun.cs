using VaultKnights.Backend.AccessReports;

namespace VaultKnights.App;

/// <summary>Runs the access-report receiver in the foreground, one printed line per report, until Ctrl+C.</summary>
public static class AccessReceiverRun
{
    public static async Task<int> Run(AccessReceiverOptions options, TextWriter output, TextWriter errors)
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
            var stopped = new TaskCompletionSource();
            ConsoleCancelEventHandler stop = (_, e) =>
            {
                e.Cancel = true;
                stopped.TrySetResult();
            };
            Console.CancelKeyPress += stop;
            var gate = new object();
            receiver.Book.Received += report =>
            {
                lock (gate) output.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {report}");
            };
            receiver.Refused += why =>
            {
                lock (gate) errors.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z refused: {why}");
            };
            output.WriteLine($"Receiving access reports at {new Uri(receiver.Address, AccessReceiver.Path.TrimStart('/'))}; " +
                             $"set the \"Access\" endpoint to {receiver.Address.AbsoluteUri.TrimEnd('/')}. Ctrl+C stops.");
            await stopped.Task;
            Console.CancelKeyPress -= stop;
            output.WriteLine($"Stopped after {receiver.Book.Count} reports.");
        }
        return 0;
    }
}
