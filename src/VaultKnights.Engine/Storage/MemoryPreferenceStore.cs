using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Storage;

/// <summary>Preferences kept in memory only (tests; a restart is simulated by reusing the store).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private Dictionary<string, PreferenceValue> _saved = new();

    public Dictionary<string, PreferenceValue> Load(Log log) => new(_saved);

    public void Save(IReadOnlyDictionary<string, PreferenceValue> values, Log log) => _saved = new(values);
}
