using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using VaultKnights.Backend;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Benchmarks;

/// <summary>
/// One profile read as a start-up makes it (the store's read, then the record read and repaired), for a profile as the
/// game writes it and for profiles a hostile client filled as far as the store's limits let it; and for a store written
/// before the limits, holding one element twenty million places past the end of a list.
/// </summary>
[MemoryDiagnoser]
public class ProfileReadBenchmarks
{
    private const string Id = "bench";
    private BackendDatabase _db = null!;
    private CloudTree _tree = null!;

    public enum Profile { AsTheGameWritesIt, FilledToTheNodeQuota, FilledToTheByteQuota, LegacyFarIndex }

    [Params(Profile.AsTheGameWritesIt, Profile.FilledToTheNodeQuota, Profile.FilledToTheByteQuota, Profile.LegacyFarIndex)]
    public Profile Case { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _db = BackendDatabase.OpenInMemory();
        _tree = new CloudTree(new JsonTreeStore(_db));
        var template = JsonNode.Parse(DataFiles.ReadText(DataFiles.AdminData))!["DefaultUserData"]!.DeepClone();
        _tree.Set(Id, Node, template);
        switch (Case)
        {
            case Profile.FilledToTheNodeQuota:
                // Lists grown by the largest step the index limit allows, until the account's node quota refuses.
                Fill(i => new Dictionary<string, JsonNode?> { [$"WildPieces/{i * 16 + 16}"] = 1, [$"Junk{i % 7}/{i}"] = 1 });
                break;
            case Profile.FilledToTheByteQuota:
                Fill(i => new Dictionary<string, JsonNode?> { [$"Junk/{i}"] = new string('x', 4000) });
                break;
            case Profile.LegacyFarIndex:
                _db.Run(c =>
                {
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = $"INSERT INTO tree_nodes (path, kind, value) VALUES ('{Node}/Items/20000000', 2, '1')";
                    return cmd.ExecuteNonQuery();
                });
                break;
        }
        var rows = _db.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT count(*) FROM tree_nodes";
            return Convert.ToInt64(cmd.ExecuteScalar());
        });
        Console.WriteLine($"// {Case}: {rows} stored nodes");
    }

    private static string Node => $"UserData/{Id}";

    private void Fill(Func<int, Dictionary<string, JsonNode?>> write)
    {
        for (var i = 0; ; i++)
        {
            try { _tree.Update(Id, Node, write(i)); }
            catch (TreeLimitException) { return; }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _db.Dispose();

    [Benchmark]
    public JsonNode? ReadStoreOnly() => _tree.Read(Id, Node);

    [Benchmark]
    public UserData ReadProfile()
    {
        var problems = new List<string>();
        var profile = RecordJson.Read<UserData>(_tree.Read(Id, Node), nameof(UserData), problems)!;
        profile.Repair(8, exactKnights: false, problems);
        return profile;
    }
}
