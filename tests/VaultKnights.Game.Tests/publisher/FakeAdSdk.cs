using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Tests.Publisher;

/// <summary>
/// A scripted ad SDK: initialises on the next frame, answers each load on the next frame with success or with
/// the failure the test queued, and records every call with the real seconds it came at.
/// </summary>
internal sealed class FakeAdSdk(Device device) : IAdMediation
{
    private readonly HashSet<AdKind> _loaded = new();

    public string PlatformName => "Fake";
    public bool IsInitialized { get; private set; }
    public string? Key { get; private set; }
    public string? UserId { get; private set; }
    public bool? Consent { get; private set; }
    public bool? DoNotSell { get; private set; }

    /// <summary>Failures still to answer, per kind; a load answers with the next one, or succeeds when none is left.</summary>
    public Dictionary<AdKind, int> FailuresToCome { get; } = new();

    /// <summary>Every call: what, which kind, when (real seconds since the start).</summary>
    public List<(string Call, AdKind Kind, double At)> Calls { get; } = new();

    public IEnumerable<double> TimesOf(string call, AdKind kind) => Calls.Where(c => c.Call == call && c.Kind == kind).Select(c => c.At);

    public event Action? Initialized;
    public event Action<AdInfo>? Loaded;
    public event Action<AdKind, string, string>? LoadFailed;
    public event Action<AdInfo, string>? DisplayFailed;
    public event Action<AdInfo>? Hidden;
    public event Action<AdInfo>? RewardReceived;
    public event Action<AdInfo>? RevenuePaid;

    public void Initialize(string sdkKey, string userId)
    {
        Key = sdkKey;
        UserId = userId;
        device.Post(() =>
        {
            IsInitialized = true;
            Initialized?.Invoke();
        });
    }

    public void SetHasUserConsent(bool consent) => Consent = consent;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;
    public void SetDataProcessingOptions(IReadOnlyList<string> options) => Record("DataProcessing", AdKind.Banner);
    public void CreateBanner(string adUnitId) => Record("Create", AdKind.Banner);

    public void Load(AdKind kind, string adUnitId)
    {
        Record("Load", kind);
        device.Post(() =>
        {
            if (FailuresToCome.TryGetValue(kind, out var left) && left > 0)
            {
                FailuresToCome[kind] = left - 1;
                LoadFailed?.Invoke(kind, adUnitId, "no fill");
                return;
            }
            _loaded.Add(kind);
            Loaded?.Invoke(Info(kind, adUnitId));
        });
    }

    public bool IsReady(AdKind kind, string adUnitId) => _loaded.Contains(kind);

    public void Show(AdKind kind, string adUnitId)
    {
        Record("Show", kind);
        if (kind != AdKind.Banner) _loaded.Remove(kind);
    }

    public void Hide(AdKind kind, string adUnitId) => Record("Hide", kind);

    /// <summary>The shown ad was watched to its end and closed.</summary>
    public void Finish(AdKind kind, string adUnitId)
    {
        var info = Info(kind, adUnitId);
        RevenuePaid?.Invoke(info);
        if (kind == AdKind.Rewarded) RewardReceived?.Invoke(info);
        Hidden?.Invoke(info);
    }

    public void FailDisplay(AdKind kind, string adUnitId) => DisplayFailed?.Invoke(Info(kind, adUnitId), "broken");

    private static AdInfo Info(AdKind kind, string unit) => new(kind, unit, "FakeNet", kind.ToString().ToUpperInvariant(), 0.25);

    private void Record(string call, AdKind kind) => Calls.Add((call, kind, device.Time.UnscaledTime));
}
