namespace VaultKnights.Game.Platform;

/// <summary>The knight roster as the player data needs it: which knight is chosen, how many exist.</summary>
public interface IKnightRoster
{
    /// <summary>The knight index chosen in the lobby, the one a match is played with.</summary>
    int CurrentKnight { get; }

    /// <summary>Number of knights in play.</summary>
    int TotalKnightNum { get; }

    /// <summary>The roster registered on <paramref name="device"/>; the player data cannot work without one.</summary>
    static IKnightRoster Of(VaultKnights.Engine.Core.Device device) =>
        device.Get<IKnightRoster>() ?? throw new InvalidOperationException($"No knight roster is registered on device {device.Name}.");
}
