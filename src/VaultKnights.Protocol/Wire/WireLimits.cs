namespace VaultKnights.Protocol.Wire;

/// <summary>How large the parts of a room message may be; the server refuses anything beyond them.</summary>
public sealed record WireLimits
{
    public int MaxTextLength { get; init; } = 256;
    public int MaxArrayLength { get; init; } = 512;
    public int MaxArguments { get; init; } = 16;
    public int MaxProperties { get; init; } = 32;
    public int MaxKeyLength { get; init; } = 64;
    public int MaxRoomNameLength { get; init; } = 64;
    public int MaxRoomSize { get; init; } = 8;
}
