namespace VaultKnights.Engine.Rendering;

/// <summary>What the game may change about the window it runs in; the window registers itself as this service.</summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Switches between the window and the whole screen.</summary>
    void ToggleFullscreen();

    /// <summary>
    /// The graphics setting in use; setting it takes effect at once for the detail of the world (smoothed edges
    /// follow at the next start, since the window is made with or without them).
    /// </summary>
    RenderQuality Quality { get; set; }
}
