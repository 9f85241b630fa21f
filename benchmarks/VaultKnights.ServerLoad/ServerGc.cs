namespace VaultKnights.ServerLoad;

/// <summary>
/// Collector settings the load test can start the server with, to put a price on each: the settings the server
/// ships with, or environment variables over them (the runtime reads DOTNET_GC* numbers as hexadecimal).
/// </summary>
public static class ServerGc
{
    public const string Shipped = "shipped";

    private static readonly Dictionary<string, (string Meaning, Dictionary<string, string> Environment)> Settings = new(StringComparer.Ordinal)
    {
        [Shipped] = ("as the server's build sets them", []),
        ["uncapped"] = ("server collector, 8 heaps, no background collection, the young generation's budget left to the collector",
            new() { ["DOTNET_gcServer"] = "1", ["DOTNET_GCHeapCount"] = "8", ["DOTNET_gcConcurrent"] = "0", ["DOTNET_GCGen0MaxBudget"] = "0" }),
        ["gen0-8m"] = ("server collector, 8 heaps, no background collection, each heap's young generation held to 8 MiB",
            new() { ["DOTNET_gcServer"] = "1", ["DOTNET_GCHeapCount"] = "8", ["DOTNET_gcConcurrent"] = "0", ["DOTNET_GCGen0MaxBudget"] = "800000" }),
        ["workstation"] = ("one heap, no background collection, the young generation's budget left to the collector",
            new() { ["DOTNET_gcServer"] = "0", ["DOTNET_gcConcurrent"] = "0", ["DOTNET_GCGen0MaxBudget"] = "0" }),
    };

    public static IEnumerable<string> Names => Settings.Keys;

    public static bool IsKnown(string name) => Settings.ContainsKey(name);

    public static string Meaning(string name) => Settings[name].Meaning;

    public static IReadOnlyDictionary<string, string> Environment(string name) => Settings[name].Environment;
}
