using System.Diagnostics;
using System.Globalization;

namespace VaultKnights.ServerLoad;

/// <summary>
/// A private cluster started by the project's scripts/cluster.sh (PostgreSQL, Redis and K nodes on loopback ports in a
/// temporary folder), stopped by it again; the nodes' CPU time and peak memory are read from /proc by their pids.
/// </summary>
public sealed class ClusterScript : IDisposable
{
    private readonly string _script;
    private readonly string _folder;

    private ClusterScript(string script, string folder, Uri[] nodes)
    {
        _script = script;
        _folder = folder;
        Nodes = nodes;
    }

    public Uri[] Nodes { get; }

    /// <summary>The last CPU time and peak memory of each killed node, read just before it was killed.</summary>
    private readonly Dictionary<int, (double Cpu, double PeakMB)> _killed = new();

    /// <summary>Kills the node's process at once (SIGKILL, by its pid); returns the moment, as a Stopwatch timestamp.</summary>
    public long Kill(int node)
    {
        _killed[node] = (CpuSeconds(node), PeakMB(node));
        using var process = Process.GetProcessById(Pid(node));
        process.Kill(); // SIGKILL on Linux: no shutdown, no goodbye to its clients
        return Stopwatch.GetTimestamp();
    }

    public static ClusterScript Start(int nodes)
    {
        var script = FindScript();
        var start = new ProcessStartInfo("bash", [script, "start", nodes.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true };
        // every sign-in comes from this one address; the nodes' request lines would be what is measured
        start.Environment["VaultKnights__RequestsPerMinute"] = "100000000";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        using var process = Process.Start(start)!;
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)) || process.ExitCode != 0 || lines.Length < nodes + 1)
            throw new InvalidOperationException("scripts/cluster.sh did not start the cluster: " + string.Join(" / ", lines));
        var addresses = lines.Skip(1).Take(nodes).Select(l => new Uri(l.Split(' ')[1])).ToArray();
        return new ClusterScript(script, lines[0].Trim(), addresses);
    }

    private static string FindScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "scripts", "cluster.sh");
            if (File.Exists(script)) return script;
        }
        throw new FileNotFoundException("scripts/cluster.sh was not found above the load test's folder.");
    }

    private int Pid(int node) => int.Parse(File.ReadAllText(Path.Combine(_folder, $"node{node + 1}", "pid")).Trim(), CultureInfo.InvariantCulture);

    /// <summary>The node's CPU time so far, in seconds (user and system, from /proc).</summary>
    public double CpuSeconds(int node)
    {
        if (_killed.TryGetValue(node, out var last)) return last.Cpu;
        var stat = File.ReadAllText($"/proc/{Pid(node)}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>The node's peak resident memory in MB.</summary>
    public double PeakMB(int node)
    {
        if (_killed.TryGetValue(node, out var last)) return last.PeakMB;
        var line = File.ReadLines($"/proc/{Pid(node)}/status").First(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    }

    public void Dispose()
    {
        using var stop = Process.Start(new ProcessStartInfo("bash", [_script, "stop", _folder]) { RedirectStandardOutput = true })!;
        stop.WaitForExit(TimeSpan.FromMinutes(1));
    }
}
