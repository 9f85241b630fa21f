using System.Diagnostics;

namespace VaultKnights.Server.Rulings;

/// <summary>How the referee program is started: an executable as it is, a .dll through the dotnet host.</summary>
public sealed record RefereeCommand(string Program)
{
    /// <summary>The program's file name, looked for beside the server when no path is set.</summary>
    public const string DefaultFile = "vaultknights-referee.dll";

    /// <summary>
    /// The program at <paramref name="path"/>, or when none is set the one beside the server, else the one built beside
    /// it in the source tree (src/VaultKnights.Referee/bin/&lt;configuration&gt;/&lt;framework&gt;/, where `dotnet run`
    /// builds it); null when there is none.
    /// </summary>
    public static RefereeCommand? Find(string path, string? serverDirectory = null)
    {
        if (path.Length > 0) return File.Exists(path) ? new RefereeCommand(Path.GetFullPath(path)) : null;
        var beside = new DirectoryInfo(serverDirectory ?? AppContext.BaseDirectory);
        foreach (var file in Candidates(beside))
            if (File.Exists(file)) return new RefereeCommand(file);
        return null;
    }

    private static IEnumerable<string> Candidates(DirectoryInfo server)
    {
        yield return Path.Combine(server.FullName, DefaultFile);
        // .../src/VaultKnights.Server/bin/<configuration>/<framework>/
        if (server.Parent?.Parent is { Name: "bin", Parent: { Parent: { } src } } bin)
            yield return Path.Combine(src.FullName, "VaultKnights.Referee", "bin", server.Parent.Name, server.Name, DefaultFile);
    }

    public ProcessStartInfo StartInfo()
    {
        if (!Program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return new ProcessStartInfo(Program);
        var info = new ProcessStartInfo(DotnetHost());
        info.ArgumentList.Add(Program);
        return info;
    }

    /// <summary>The dotnet host this server runs on (or the one the build tools name), else the one on the path.</summary>
    private static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } named && File.Exists(named)) return named;
        var own = Environment.ProcessPath;
        return own != null && Path.GetFileNameWithoutExtension(own) == "dotnet" ? own : "dotnet";
    }
}
