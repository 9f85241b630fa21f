using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Services.Publisher;

/// <summary>The desktop has no advertising id: the identifier is ready at once with none, tracking off.</summary>
public sealed class NoAdvertisingId : IAdvertisingId
{
    public bool Request(Action<string, bool> answer) => false;
}
