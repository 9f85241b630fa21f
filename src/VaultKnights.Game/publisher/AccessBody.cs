using System.Text.Json.Serialization;

namespace VaultKnights.Game.Publisher;

/// <summary>The body of the daily access report; its members go out in this order.</summary>
public sealed record AccessBody(
    [property: JsonPropertyName("cc")] string Cc,
    [property: JsonPropertyName("platform")] string Platform,
    [property: JsonPropertyName("packageName")] string PackageName,
    [property: JsonPropertyName("cuid")] string Cuid,
    [property: JsonPropertyName("idfv")] string Idfv,
    [property: JsonPropertyName("idfa")] string Idfa,
    [property: JsonPropertyName("accessType")] string AccessType);
