using System.Text.Json.Nodes;

namespace VaultKnights.Backend.Store;

/// <summary>
/// A JSON tree kept in SQLite, one row per node. Each write runs inside a single transaction, so a failure or a
/// crash half-way leaves the previous tree.
/// </summary>
public sealed class JsonTreeStore : TreeStoreBase
{
    private readonly BackendDatabase _db;

    public JsonTreeStore(BackendDatabase db, TimeProvider? time = null, TreeLimits? limits = null) : base(time, limits) => _db = db;

    /// <summary>The database the tree is kept in.</summary>
    public BackendDatabase Database => _db;

    public override bool IsDurable => _db.FilePath != null;

    public override JsonNode? Read(TreePath path) => _db.Run(c => TreeRows.Assemble(path, new SqliteTreeRows(c, null).Load(path)));

    public override bool Exists(TreePath path) => _db.Run(c => new SqliteTreeRows(c, null).KindAt(path) != null || path.IsRoot);

    public override string? GetMeta(string key) => _db.GetMeta(key);

    public override void SetMeta(string key, string value) => _db.SetMeta(key, value);

    private protected override void Apply(TreeWrite write) => _db.InTransaction((c, tx) =>
    {
        write.ApplyTo(new SqliteTreeRows(c, tx), Limits);
        return 0;
    });
}
