using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Storage;

/// <summary>
/// A device's stored preferences: int, float and string values by key. Changes are written by
/// <see cref="Save"/>, at quit, and at the end of any frame that changed them, so nothing is lost.
/// </summary>
public sealed class Preferences
{
    private readonly IPreferenceStore _store;
    private readonly Log _log;
    private readonly Dictionary<string, PreferenceValue> _values;

    public Preferences(IPreferenceStore store, Log log)
    {
        _store = store;
        _log = log;
        _values = store.Load(log);
    }

    /// <summary>True when there are changes not yet written.</summary>
    public bool IsDirty { get; private set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, Int: value));

    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, Float: value));

    public void SetString(string key, string value) => Set(key, new PreferenceValue(PreferenceKind.String, Text: value));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    public void Save()
    {
        _store.Save(_values, _log);
        IsDirty = false;
    }

    /// <summary>Writes pending changes, if any.</summary>
    public void SaveIfDirty()
    {
        if (IsDirty) Save();
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }
}
