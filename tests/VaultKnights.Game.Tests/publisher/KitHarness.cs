using System.Diagnostics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Publisher;

/// <summary>
/// A headless device for the publisher kit: its own data folder, service settings from a JSON text, a calendar
/// clock the test sets, and a kept object for the kit's managers, stepped on the virtual clock.
/// </summary>
internal sealed class KitHarness : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Utc);

    public KitHarness(string settingsJson = "{}", IPreferenceStore? preferences = null, string name = "kit")
    {
        Directory.CreateDirectory(Folder);
        var settingsPath = Path.Combine(Folder, ServiceSettings.FileName);
        File.WriteAllText(settingsPath, settingsJson);
        var log = new Log(name);
        Device = new Device(name, new Preferences(preferences ?? new MemoryPreferenceStore(), log), log) { RethrowFaults = true };
        Device.Time.UtcNow = () => Now;
        Device.SetService(ServiceSettings.Load(settingsPath, log.Warning));
        Clock = new VirtualClock(Device);
        using var _ = Device.Enter();
        Kept = Device.Create("Persistent");
        Kept.KeepAcrossScenes = true;
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "vk-kit-" + Guid.NewGuid().ToString("N"));
    public Device Device { get; }
    public VirtualClock Clock { get; }
    public SceneObject Kept { get; }
    public DateTime Now { get; set; } = Start;
    public Log Log => Device.Log;
    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
    public IEnumerable<string> Kit => Log.Texts.Where(t => t.StartsWith("[EVERYDAY]", StringComparison.Ordinal));

    public T Add<T>() where T : Component, new()
    {
        using var _ = Device.Enter();
        return Kept.AddComponent<T>();
    }

    public TextManager AddTexts()
    {
        using var _ = Device.Enter();
        return Kept.AddComponent(new TextManager { SystemLanguage = () => "en_US.UTF-8" });
    }

    public void Do(Action action)
    {
        using var _ = Device.Enter();
        action();
    }

    public bool RunUntil(Func<bool> condition, double seconds = 30) => Clock.RunUntil(condition, seconds);

    public void RunFor(double seconds) => Clock.RunFor(seconds);

    /// <summary>
    /// Steps until <paramref name="condition"/> holds while real requests are under way: before each frame it waits
    /// for the requests in flight (never for a fixed time), so the virtual clock does not run ahead of them.
    /// </summary>
    public bool RunUntilAnswered(Func<bool> condition, RecordingPoster poster, double realSeconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            poster.WaitForRequests(TimeSpan.FromSeconds(realSeconds));
            Clock.Step();
        }
        return true;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, for as long as a worker thread may need to answer.</summary>
    public bool StepUntilAnswered(Func<bool> condition, double realSeconds = 20) =>
        SpinWait.SpinUntil(() =>
        {
            if (condition()) return true;
            Clock.Step();
            return condition();
        }, TimeSpan.FromSeconds(realSeconds));

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
