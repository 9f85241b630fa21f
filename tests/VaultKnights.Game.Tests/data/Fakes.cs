using VaultKnights.Game.Platform;

namespace VaultKnights.Game.Tests.Data;

/// <summary>The knight roster as the tests need it.</summary>
internal sealed class FakeRoster : IKnightRoster
{
    public int CurrentKnight { get; set; }
    public int TotalKnightNum { get; set; } = 8;
}

/// <summary>Records what the start-up sequence asked the loading screen to show.</summary>
internal sealed class FakeLoadScreen : ILoadScreen
{
    public List<string> Shown { get; } = new();
    public bool IsOldVersion { get; set; }
    public void ShowLoginBtn() => Shown.Add(nameof(ShowLoginBtn));
    public void ShowLoadingText() => Shown.Add(nameof(ShowLoadingText));
    public void ShowInputField() => Shown.Add(nameof(ShowInputField));

    /// <summary>The failures start-up reported, with the retries it offered.</summary>
    public List<string> Failures { get; } = new();
    public List<Action> Retries { get; } = new();

    public void ShowStartFailure(StartFailure failure, Action? retry)
    {
        Failures.Add(failure.ToString());
        if (retry != null) Retries.Add(retry);
    }
}

/// <summary>Passes requests through and counts the multi-path updates.</summary>
internal sealed class CountingDatabase(ICloudDatabase inner) : ICloudDatabase
{
    public List<IReadOnlyDictionary<string, object>> Updates { get; } = new();
    public CloudRequest CheckAvailability() => inner.CheckAvailability();
    public CloudRequest<CloudSnapshot> Read(string path) => inner.Read(path);
    public CloudRequest SetValue(string path, object? value) => inner.SetValue(path, value);
    public CloudRequest SetRawJson(string path, string json) => inner.SetRawJson(path, json);

    public CloudRequest Update(string path, IReadOnlyDictionary<string, object> children)
    {
        Updates.Add(children);
        return inner.Update(path, children);
    }
}
