using VaultKnights.Engine.Core;

namespace VaultKnights.Game.Startup;

/// <summary>
/// What start-up found damaged and mended on its own (a store restored from its backup, a lost session made again)
/// or could not mend (a store lost with its backup): the loading screen says each in a line, the log says more.
/// One per device, as a service.
/// </summary>
public sealed class StartupNotices
{
    private readonly List<TextName> _notices = new();

    /// <summary>The notices so far, each once, in the order they came.</summary>
    public IReadOnlyList<TextName> All => _notices;

    /// <summary>Raised with each new notice.</summary>
    public event Action<TextName>? Added;

    public void Add(TextName notice)
    {
        if (_notices.Contains(notice)) return;
        _notices.Add(notice);
        Added?.Invoke(notice);
    }

    /// <summary>The device's notices, made on first use.</summary>
    public static StartupNotices Of(Device device)
    {
        if (device.GetService<StartupNotices>() is { } notices) return notices;
        notices = new StartupNotices();
        device.SetService(notices);
        return notices;
    }
}
