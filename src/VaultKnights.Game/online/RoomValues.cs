using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Online;

/// <summary>Reads the players' room properties; a missing value is a fault of the room's set-up.</summary>
public readonly struct RoomValues
{
    private readonly IReadOnlyDictionary<string, object?> _properties;
    private readonly Log _log;

    public RoomValues(IReadOnlyDictionary<string, object?> properties, Log log)
    {
        _properties = properties;
        _log = log;
    }

    public string String(string key) => Value(key).ToString() ?? "";

    public int Int(string key) => Convert.ToInt32(Value(key), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An item by its name; a name this build does not know plays as no item.</summary>
    public Define.ItemType Item(string key)
    {
        var name = String(key);
        if (Enum.TryParse<Define.ItemType>(name, out var item) && Enum.IsDefined(item) && !int.TryParse(name, out _)) return item;
        _log.Warning($"Unknown item \"{name}\" under \"{key}\": played without an item.");
        return Define.ItemType.None;
    }

    private object Value(string key) => _properties.TryGetValue(key, out var v) && v != null
        ? v
        : throw new InvalidOperationException($"The room has no \"{key}\".");
}
