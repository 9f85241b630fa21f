namespace VaultKnights.App.Walks;

/// <summary>Every walk by name. A new walk is one class added here.</summary>
public static class WalkRegistry
{
    public static readonly IReadOnlyList<IWalk> All =
        [new StartupWalk(), new UpdateWalk(), new GoogleWaitWalk(), new LobbyWalk(), new LobbyMatchWalk(), new DesktopWalk(), new WindowWalk(), new MatchesWalk(), new NoticesWalk(), new AccountWalk(), new ServerWalk()];

    public static IWalk? Find(string name) => All.FirstOrDefault(w => string.Equals(w.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The list printed by <c>--walk</c> alone.</summary>
    public static string Listing() =>
        "Walks (run one with --walk NAME --screenshot DIR):" + Environment.NewLine +
        string.Concat(All.Select(w => $"  {w.Name,-12} {w.Description}{Environment.NewLine}"));
}
