using System.Diagnostics;

namespace VaultKnights.Server.Rulings;

/// <summary>How the referee program is started: an executable as it is, a .dll through the dotnet host.</summary>
public sealed record RefereeCommand(string Program)
{
    /// <summary>The program's file name, looked for beside the server when no path is set.</summary>
    public const string DefaultFile = "vaultknights-referee.dll";

    /// <summary>The program at <paramref name="path"/> (beside the server when empty), or null when there is none.</summary>
    public static RefereeCommand? Find(string path)
    {
        var file = path.Length > 0 ? Path.GetFullPath(path) : Path.Combine(AppContext.BaseDirectory, DefaultFile);
        return File.Exists(file) ? new RefereeCommand(file) : null;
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
