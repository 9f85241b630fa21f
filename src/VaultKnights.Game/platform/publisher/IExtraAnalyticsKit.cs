namespace VaultKnights.Game.Platform.Publisher;

/// <summary>An optional second analytics kit that only needs to be started.</summary>
public interface IExtraAnalyticsKit
{
    void Initialize();
}
