
namespace VaultKnights.Game.Platform;

/// <summary>
/// The realtime JSON tree. Paths are '/'-separated from the root ("UserData/&lt;id&gt;/Items/2").
/// Values are numbers, strings, arrays, records or <see cref="CloudValue.ServerTimestamp"/>; they are
/// taken at the moment of the call. A signed-in player reads "AdminData" and reads and writes only
/// "UserData/&lt;own id&gt;"; anything else completes as a failure.
/// </summary>
public interface ICloudDatabase
{
    /// <summary>Succeeds when the database can be reached.</summary>
    CloudRequest CheckAvailability();

    /// <summary>Reads a path once; a path with nothing stored succeeds with a snapshot that does not exist.</summary>
    CloudRequest<CloudSnapshot> Read(string path);

    /// <summary>Replaces the value at a path (null removes it).</summary>
    CloudRequest SetValue(string path, object? value);

    /// <summary>Replaces the value at a path with the given JSON text.</summary>
    CloudRequest SetRawJson(string path, string json);

    /// <summary>Replaces several children of a node at once: all of them are stored, or none.</summary>
    CloudRequest Update(string path, IReadOnlyDictionary<string, object> children);
}
