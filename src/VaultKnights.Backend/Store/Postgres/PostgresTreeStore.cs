using System.Text.Json.Nodes;
using Npgsql;
using NpgsqlTypes;

namespace VaultKnights.Backend.Store.Postgres;

/// <summary>
/// The JSON tree on PostgreSQL, shared by every server node: one jsonb document per profile (<see cref="TreeDocuments"/>).
/// A write locks the documents it touches (an advisory lock per document key, taken in key order, so a profile's
/// first write races no other into a duplicate key), reads them, applies the tree's rules to their rows in memory and
/// writes back what changed, all in one transaction: two writers to one profile run one after the other and neither's
/// change is lost. A write to a node that spans documents takes the whole tree's lock alone.
/// </summary>
public sealed class PostgresTreeStore : TreeStoreBase
{
    private readonly PostgresDatabase _db;

    public PostgresTreeStore(PostgresDatabase db, TimeProvider? time = null, TreeLimits? limits = null) : base(time, limits) => _db = db;

    public override bool IsDurable => true;

    public override JsonNode? Read(TreePath path) => _db.Run(c =>
    {
        var rows = new TreeRowSet();
        foreach (var (key, json) in LoadDocuments(c, null, Reach(path))) TreeDocuments.Load(key, json, rows);
        return TreeRows.Assemble(path, rows.Subtree(path).ToList());
    });

    public override bool Exists(TreePath path) => path.IsRoot || Read(path) != null;

    public override string? GetMeta(string key) => _db.GetMeta(key);

    public override void SetMeta(string key, string value) => _db.SetMeta(key, value);

    /// <summary>Test hook: runs just before a commit, so a test can fail a write half-way like a crash would.</summary>
    internal Action? BeforeCommit { get; set; }

    private protected override void Apply(TreeWrite write)
    {
        var paths = write.Targets.Select(t => t.Path).ToList();
        if (write.QuotaNode != null) paths.Add(write.QuotaNode);
        // Alone when the write spans documents, or when an ancestor document is no object (rare: the tree was written
        // so by the operators), since then its rows decide about documents this write would not otherwise see.
        var spanning = paths.Where(TreeDocuments.Spans).ToList();
        if (spanning.Count == 0 && !TryApply(write, paths, alone: false)) spanning = paths.SelectMany(AncestorPaths).ToList();
        if (spanning.Count > 0) TryApply(write, paths.Concat(spanning).ToList(), alone: true);
    }

    private static IEnumerable<TreePath> AncestorPaths(TreePath path) => TreeDocuments.AncestorKeys(path).Select(TreePath.Parse);

    private bool TryApply(TreeWrite write, List<TreePath> paths, bool alone) => _db.InTransaction((c, tx) =>
    {
        var own = paths.Select(TreeDocuments.KeyOf).OfType<string>().Distinct().Order(StringComparer.Ordinal).ToList();
        Lock(c, tx, alone, own);
        var reach = paths.SelectMany(Reach).Distinct().ToList();
        var loaded = LoadDocuments(c, tx, reach);
        var rows = new TreeRowSet();
        foreach (var (key, json) in loaded) TreeDocuments.Load(key, json, rows);
        if (!alone && paths.SelectMany(TreeDocuments.AncestorKeys).Any(k => rows.KindAt(TreePath.Parse(k)) is { } kind && kind != NodeKind.Object))
            return false;
        var before = loaded.Keys.ToDictionary(k => k, k => TreeDocuments.Save(k, rows), StringComparer.Ordinal);
        write.ApplyTo(rows, Limits);
        var keys = before.Keys.Concat(rows.All.Select(r => TreeDocuments.KeyOf(TreePath.Parse(r.Path))).OfType<string>()).Distinct();
        foreach (var key in keys)
        {
            var after = TreeDocuments.Save(key, rows);
            if (after == before.GetValueOrDefault(key)) continue;
            if (after == null) Delete(c, tx, key);
            else Upsert(c, tx, key, after);
        }
        BeforeCommit?.Invoke();
        return true;
    });

    /// <summary>
    /// Writers of single documents share the tree's lock and take each document's own; a spanning writer takes the
    /// tree's lock alone. Ancestor documents ("UserData") are not locked: a writer only ever makes them an empty
    /// object, the same change whoever makes it.
    /// </summary>
    private static void Lock(NpgsqlConnection c, NpgsqlTransaction tx, bool alone, List<string> keys)
    {
        PostgresDatabase.Execute(c, tx, alone
            ? $"SELECT pg_advisory_xact_lock({PostgresDatabase.LockSpace}, {PostgresDatabase.TreeLock})"
            : $"SELECT pg_advisory_xact_lock_shared({PostgresDatabase.LockSpace}, {PostgresDatabase.TreeLock})");
        if (alone || keys.Count == 0) return;
        using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtextextended(k, 0)) FROM unnest(@keys) WITH ORDINALITY AS u(k, n) ORDER BY n", c, tx);
        cmd.Parameters.AddWithValue("keys", keys.ToArray());
        cmd.ExecuteNonQuery();
    }

    /// <summary>What to load to see <paramref name="path"/>: its document, its ancestors' documents, and, for a spanning path, all below.</summary>
    private static IEnumerable<(string Key, bool WithDescendants)> Reach(TreePath path)
    {
        foreach (var key in TreeDocuments.AncestorKeys(path)) yield return (key, false);
        if (TreeDocuments.KeyOf(path) is { } own) yield return (own, TreeDocuments.Spans(path));
        else yield return ("", true);
    }

    private static Dictionary<string, string> LoadDocuments(NpgsqlConnection c, NpgsqlTransaction? tx, IEnumerable<(string Key, bool WithDescendants)> reach)
    {
        var list = reach.ToList();
        var exact = list.Select(r => r.Key).Where(k => k.Length > 0).ToArray();
        var prefixes = list.Where(r => r.WithDescendants).Select(r => r.Key.Length == 0 ? "" : r.Key + "/").ToArray();
        using var cmd = new NpgsqlCommand("SELECT key, doc::text FROM tree_docs WHERE key = ANY(@exact) OR EXISTS (SELECT 1 FROM unnest(@prefixes) p WHERE starts_with(key, p))", c, tx);
        cmd.Parameters.AddWithValue("exact", exact);
        cmd.Parameters.AddWithValue("prefixes", prefixes);
        var docs = new Dictionary<string, string>(StringComparer.Ordinal);
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) docs[reader.GetString(0)] = reader.GetString(1);
        return docs;
    }

    private static void Upsert(NpgsqlConnection c, NpgsqlTransaction tx, string key, string json)
    {
        using var cmd = new NpgsqlCommand("INSERT INTO tree_docs (key, doc) VALUES (@k, @d) ON CONFLICT (key) DO UPDATE SET doc = excluded.doc", c, tx);
        cmd.Parameters.AddWithValue("k", key);
        cmd.Parameters.AddWithValue("d", NpgsqlDbType.Jsonb, json);
        cmd.ExecuteNonQuery();
    }

    private static void Delete(NpgsqlConnection c, NpgsqlTransaction tx, string key)
    {
        using var cmd = new NpgsqlCommand("DELETE FROM tree_docs WHERE key = @k", c, tx);
        cmd.Parameters.AddWithValue("k", key);
        cmd.ExecuteNonQuery();
    }
}
