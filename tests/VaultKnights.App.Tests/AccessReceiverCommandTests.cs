/*
 * Checks the access-receiver subcommand at three depths: its parsing, a run inside the test
 * process over real loopback sockets, and the built program stopped by a signal. The in-process
 * tests call AccessReceiverRun.Run directly and read what it wrote to string writers, with exit
 * code 0 for a requested stop and 1 for a port it cannot listen on. FreePort supplies the ports,
 * so the runs do not depend on 8888 being free.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using VaultKnights.App.CommandLine;

namespace VaultKnights.App.Tests;

public class AccessReceiverCommandTests
{
    [Fact]
    public void The_receiver_listens_on_8888_unless_told_another_port()
    {
        Assert.Equal(new AccessReceiverOptions(8888), AppCommandLine.Parse(["access-receiver"]).AccessReceiver);
        Assert.Equal(new AccessReceiverOptions(9100), AppCommandLine.Parse(["access-receiver", "--port", "9100"]).AccessReceiver);
        // A null AccessReceiver is how a caller sees that the subcommand was not given.
        Assert.Null(AppCommandLine.Parse([]).AccessReceiver);
    }

    /// <summary>
    /// The whole message is compared here, so any rewording breaks these cases. Ports 0 and 70000
    /// fall on either side of the allowed 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData(new[] { "access-receiver", "--port", "0" }, "Option --port must be at least 1, not 0.")]
    [InlineData(new[] { "access-receiver", "--port", "70000" }, "Option --port must be at most 65535, not 70000.")]
    [InlineData(new[] { "--seed", "1", "access-receiver" }, "Option --seed belongs to the game's window, not to the subcommand after it.")]
    public void Bad_receiver_options_are_refused(string[] args, string message) =>
        Assert.Equal(message, Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(args)).Message);

    [Fact]
    public async Task It_prints_each_report_and_stops_when_told()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var stop = new CancellationTokenSource();
        // Completed by the run's callback with the address it listens at. Waiting for it keeps the
        // first request from going out too early, and the 20 second limit turns a failed start
        // into a failed test.
        var address = new TaskCompletionSource<Uri>();
        var run = AccessReceiverRun.Run(new AccessReceiverOptions(FreePort()), TextWriter.Synchronized(output), TextWriter.Synchronized(errors),
            stop.Token, address.SetResult);
        var at = await address.Task.WaitAsync(TimeSpan.FromSeconds(20));

        using var client = new HttpClient();
        // The empty cc and idfa are deliberate: the printed line must show them as "-".
        const string body = """{"cc":"","platform":"unknown","packageName":"com.vaultknights.game","cuid":"c1","idfv":"v1","idfa":"","accessType":"install"}""";
        var answer = await client.PostAsync(new Uri(at, "client/access"), new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // An object without members is refused, goes to the error writer and is not counted, hence
        // "1 reports" after two requests.
        await client.PostAsync(new Uri(at, "client/access"), new StringContent("{}", Encoding.UTF8, "application/json"));
        await stop.CancelAsync();

        // Awaited before the output is read, so the closing line has been written by then.
        Assert.Equal(0, await run);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("Receiving access reports at http://127.0.0.1:", lines[0]);
        // EndsWith leaves the start of the line unchecked. TrimEnd removes the carriage return
        // that splitting on '\n' leaves where lines end in CRLF.
        Assert.EndsWith("install cuid=c1 platform=unknown cc=- package=com.vaultknights.game idfv=v1 idfa=-", lines[1].TrimEnd());
        Assert.Equal("Stopped after 1 reports.", lines[2].TrimEnd());
        Assert.Contains("refused: member 'cc' is missing", errors.ToString());
    }

    [Fact]
    public async Task A_port_in_use_ends_with_a_message()
    {
        // Port 0 lets the system choose a port, and the listener holds it until the test ends, so
        // the receiver finds it occupied.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var errors = new StringWriter();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // With CancellationToken.None nothing can stop the run from outside; it has to return 1 by
        // itself.
        Assert.Equal(1, await AccessReceiverRun.Run(new AccessReceiverOptions(port), new StringWriter(), errors, CancellationToken.None));
        Assert.StartsWith($"vaultknights: cannot listen on 127.0.0.1:{port}", errors.ToString());
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task The_program_stops_on_a_stop_signal(string signal)
    {
        // The program is expected beside the test assembly, in its output folder.
        var program = Path.Combine(AppContext.BaseDirectory, "vaultknights.dll");
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { program, "access-receiver", "--port", FreePort().ToString() }) start.ArgumentList.Add(arg);
        using var receiver = System.Diagnostics.Process.Start(start)!;
        try
        {
            // Reading the first line proves the receiver is up, so the signal cannot arrive during
            // start-up. It also consumes that line, leaving just the closing one for the check
            // after the exit.
            Assert.StartsWith("Receiving access reports", await receiver.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
            // Relies on a kill command, so the test needs a Unix-like system.
            using (var kill = System.Diagnostics.Process.Start("kill", ["-" + signal, receiver.Id.ToString()])) await kill.WaitForExitAsync();
            // A receiver that ignores the signal never ends: the wait is bounded so the test fails instead of hanging.
            await receiver.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal("Stopped after 0 reports.", (await receiver.StandardOutput.ReadToEndAsync()).Trim());
            Assert.Equal(0, receiver.ExitCode);
        }
        finally
        {
            // Reached after a failed assertion or timeout too, so no receiver is left running.
            if (!receiver.HasExited) receiver.Kill();
        }
    }

    /// <summary>
    /// Binds to port 0, notes the port the system chose and closes the probe on return, so that the
    /// caller can listen there itself.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
