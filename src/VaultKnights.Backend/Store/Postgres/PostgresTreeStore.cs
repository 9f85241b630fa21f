using System.Text.Json.Nodes;
using Npgsql;
using NpgsqlTypes;

namespace VaultKnights.Backend.Store.Postgres;

/// <summary>
/// The JSON tree on PostgreSQL, shared by every server node: one jsonb document per profile (<see cref="TreeDocuments"/>).
/// A write locks the documents it touches (an advisory lock per document key, taken in key order, so a profile's
/// first write races no other into a duplicate key), reads them, applies the tree's rules to their rows in memory and
/// writes back what changed, all in one transaction: two writers to one profile run one after the other and neither's
/// change is lost. A write to a node that spans documents takes the whole tree's lock alone. The locks and the read
/// go to the server as one batch and so do the changed documents, so a write costs three round trips with its commit.
/// </summary>
public sealed class PostgresTreeStore : TreeStoreBase
{
    private readonly PostgresDatabase _db;

    public PostgresTreeStore(PostgresDatabase db, TimeProvider? time = null, TreeLimits? limits = null) : base(time, limits) => _db = db;

    public override bool IsDurable => true;

    public override JsonNode? Read(TreePath path) => _db.Run(c =>
    {
        using var batch = new NpgsqlBatch(c);
        batch.BatchCommands.Add(SelectDocuments(Reach(path)));
        var rows = new TreeRowSet();
        foreach (var (key, json) in ReadDocuments(batch, 0)) TreeDocuments.Load(key, json, rows);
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
        using var read = new NpgsqlBatch(c, tx);
        foreach (var lockStep in Locks(alone, own)) read.BatchCommands.Add(lockStep);
        var locks = read.BatchCommands.Count;
        read.BatchCommands.Add(SelectDocuments(paths.SelectMany(Reach).Distinct()));
        var loaded = ReadDocuments(read, locks);
        var rows = new TreeRowSet();
        foreach (var (key, json) in loaded) TreeDocuments.Load(key, json, rows);
        if (!alone && paths.SelectMany(TreeDocuments.AncestorKeys).Any(k => rows.KindAt(TreePath.Parse(k)) is { } kind && kind != NodeKind.Object))
            return false;
        var before = loaded.Keys.ToDictionary(k => k, k => TreeDocuments.Save(k, rows), StringComparer.Ordinal);
        write.ApplyTo(rows, Limits);
        var keys = before.Keys.Concat(rows.All.Select(r => TreeDocuments.KeyOf(TreePath.Parse(r.Path))).OfType<string>()).Distinct();
        using var changed = new NpgsqlBatch(c, tx);
        foreach (var key in keys)
        {
            var after = TreeDocuments.Save(key, rows);
            if (after == before.GetValueOrDefault(key)) continue;
            changed.BatchCommands.Add(after == null ? Delete(key) : Upsert(key, after));
        }
        if (changed.BatchCommands.Count > 0) changed.ExecuteNonQuery();
        BeforeCommit?.Invoke();
        return true;
    });

    /// <summary>
    /// Writers of single documents share the tree's lock and take each document's own; a spanning writer takes the
    /// tree's lock alone. Ancestor documents ("UserData") are not locked: a writer only ever makes them an empty
    /// object, the same change whoever makes it.
    /// </summary>
    private static IEnumerable<NpgsqlBatchCommand> Locks(bool alone, List<string> keys)
    {
        yield return new NpgsqlBatchCommand(alone
            ? $"SELECT pg_advisory_xact_lock({PostgresDatabase.LockSpace}, {PostgresDatabase.TreeLock})"
            : $"SELECT pg_advisory_xact_lock_shared({PostgresDatabase.LockSpace}, {PostgresDatabase.TreeLock})");
        if (alone || keys.Count == 0) yield break;
        var each = new NpgsqlBatchCommand("SELECT pg_advisory_xact_lock(hashtextextended(k, 0)) FROM unnest(@keys) WITH ORDINALITY AS u(k, n) ORDER BY n");
        each.Parameters.AddWithValue("keys", keys.ToArray());
        yield return each;
    }

    /// <summary>What to load to see <paramref name="path"/>: its document, its ancestors' documents, and, for a spanning path, all below.</summary>
    private static IEnumerable<(string Key, bool WithDescendants)> Reach(TreePath path)
    {
        foreach (var key in TreeDocuments.AncestorKeys(path)) yield return (key, false);
        if (TreeDocuments.KeyOf(path) is { } own) yield return (own, TreeDocuments.Spans(path));
        else yield return ("", true);
    }

    private static NpgsqlBatchCommand SelectDocuments(IEnumerable<(string Key, bool WithDescendants)> reach)
    {
        var list = reach.ToList();
        var exact = list.Select(r => r.Key).Where(k => k.Length > 0).ToArray();
        var prefixes = list.Where(r => r.WithDescendants).Select(r => r.Key.Length == 0 ? "" : r.Key + "/").ToArray();
        var select = new NpgsqlBatchCommand("SELECT key, doc::text FROM tree_docs WHERE key = ANY(@exact) OR EXISTS (SELECT 1 FROM unnest(@prefixes) p WHERE starts_with(key, p))");
        select.Parameters.AddWithValue("exact", exact);
        select.Parameters.AddWithValue("prefixes", prefixes);
        return select;
    }

    /// <summary>Runs the batch and reads the documents its command number <paramref name="select"/> found (the ones before it are locks).</summary>
    private static Dictionary<string, string> ReadDocuments(NpgsqlBatch batch, int select)
    {
        var docs = new Dictionary<string, string>(StringComparer.Ordinal);
        using var reader = batch.ExecuteReader();
        for (var skipped = 0; skipped < select; skipped++) reader.NextResult();
        while (reader.Read()) docs[reader.GetString(0)] = reader.GetString(1);
        return docs;
    }

    private static NpgsqlBatchCommand Upsert(string key, string json)
    {
        var upsert = new NpgsqlBatchCommand("INSERT INTO tree_docs (key, doc) VALUES (@k, @d) ON CONFLICT (key) DO UPDATE SET doc = excluded.doc");
        upsert.Parameters.AddWithValue("k", key);
        upsert.Parameters.AddWithValue("d", NpgsqlDbType.Jsonb, json);
        return upsert;
    }

    private static NpgsqlBatchCommand Delete(string key)
    {
        var delete = new NpgsqlBatchCommand("DELETE FROM tree_docs WHERE key = @k");
        delete.Parameters.AddWithValue("k", key);
        return delete;
    }
}
