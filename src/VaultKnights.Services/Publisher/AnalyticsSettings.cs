namespace VaultKnights.Services.Publisher;

/// <summary>The "Analytics" section of the service settings: the optional upload endpoint and the sizes of the queues and files.</summary>
public sealed record AnalyticsSettings
{
    public const string SectionName = "Analytics";

    /// <summary>Where batches of events are POSTed as a JSON array; none keeps them in the local file only.</summary>
    public string? Endpoint { get; init; }

    /// <summary>Most events in one POST.</summary>
    public int BatchSize { get; init; } = 20;

    /// <summary>Most events waiting for the upload; the oldest are dropped past it (the file keeps them).</summary>
    public int UploadQueueCapacity { get; init; } = 1000;

    /// <summary>Tries of one batch before it is dropped.</summary>
    public int MaxAttempts { get; init; } = 4;

    /// <summary>Size at which the events file is rotated.</summary>
    public long FileMaxBytes { get; init; } = 1024 * 1024;

    /// <summary>Events files kept, the current one included.</summary>
    public int FilesKept { get; init; } = 3;
}
