using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Engine.Storage;

/// <summary>
/// The sign-in session in its own small file, {"token": "..."}: written durably and atomically, readable by the
/// player alone. A damaged file is moved aside (so nothing is lost for good) and reads as no session.
/// </summary>
public sealed class SessionFile : ISessionStore
{
    public const string FileName = "session.json";

    public SessionFile(string path) => FilePath = path;

    public string FilePath { get; }

    public string? Load(Log log)
    {
        if (!File.Exists(FilePath)) return null;
        string problem;
        try
        {
            if (PrivateFiles.MakePrivate(FilePath) is { } warning) log.Warning(warning);
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is JsonObject { Count: 1 } root &&
                root["token"] is JsonValue value && value.TryGetValue(out string? token) && !string.IsNullOrEmpty(token))
                return token;
            problem = "it holds no session";
        }
        // Only the kind of fault: the text of a damaged session file is a secret.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            problem = $"it is damaged ({e.GetType().Name})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The session file {FilePath} could not be read: {e.Message}");
            return null;
        }
        try
        {
            log.Error($"The session file {FilePath} cannot be used: {problem}; kept it as {PrivateFiles.MoveAside(FilePath)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The session file {FilePath} cannot be used: {problem}; moving it aside failed: {e.Message}");
        }
        return null;
    }

    public bool Save(string token, Log log)
    {
        try
        {
            PrivateFiles.WriteAtomically(FilePath, new JsonObject { ["token"] = token }.ToJsonString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The session could not be saved to {FilePath}: {e.Message}");
            return false;
        }
    }

    public void Delete(Log log)
    {
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The session file {FilePath} could not be removed: {e.Message}");
        }
    }
}
