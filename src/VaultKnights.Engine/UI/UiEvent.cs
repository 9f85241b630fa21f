namespace VaultKnights.Engine.UI;

/// <summary>A list of handlers called in the order they were added, as a button's click handlers are.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _handlers = new();

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Add(handler);
    }

    public void RemoveListener(Action handler) => _handlers.Remove(handler);

    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>Calls every handler; a handler added or removed during the call takes effect next time.</summary>
    public void Invoke()
    {
        foreach (var handler in _handlers.ToArray()) handler();
    }
}
