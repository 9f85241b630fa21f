namespace VaultKnights.Game.Platform.Publisher;

/// <summary>The analytics service: checked for availability once, then given the user id and events.</summary>
public interface IAnalyticsService
{
    /// <summary>The service's own name of the standard app-open event.</summary>
    string AppOpenEvent { get; }

    /// <summary>Checks (and where it can, repairs) the service; the task may complete on a worker thread.</summary>
    Task<AnalyticsStatus> CheckAndFixDependenciesAsync();

    void SetUserId(string userId);

    /// <summary>Records one event with its parameters in the order given; never blocks the caller.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}
