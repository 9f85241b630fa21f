using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Storage;

/// <summary>Where preferences live between runs.</summary>
public interface IPreferenceStore
{
    /// <summary>Reads all stored values; a store that cannot be read reports it and yields an empty set.</summary>
    Dictionary<string, PreferenceValue> Load(Log log);

    void Save(IReadOnlyDictionary<string, PreferenceValue> values, Log log);
}

public enum PreferenceKind { Int, Float, String }

public readonly record struct PreferenceValue(PreferenceKind Kind, long Int = 0, double Float = 0, string? Text = null);
