namespace VaultKnights.Game.Tests.Data;

/// <summary>The cloud store's clock, set by the test.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;
    public override DateTimeOffset GetUtcNow() => Now;
}
