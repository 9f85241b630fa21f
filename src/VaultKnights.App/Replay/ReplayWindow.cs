using VaultKnights.Game.Records;

namespace VaultKnights.App;

/// <summary>The window replay of a record.</summary>
public static class ReplayWindow
{
    public static int Run(MatchRecord record, ReplayOptions options, TextWriter output, TextWriter error)
    {
        error.WriteLine("vaultknights: the window replay is not available in this build; use --check.");
        return 2;
    }
}
