using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Rendering;

/// <summary>The player's graphics setting, kept in the preferences under <see cref="RenderQualitySetting.PreferenceKey"/>.</summary>
public enum RenderQuality
{
    /// <summary>
    /// Starts at full detail and lowers it while frames run over budget (<see cref="FrameBudget"/>); edges are smoothed
    /// by a pass over the picture, which the budget can drop, instead of multisampling.
    /// </summary>
    Auto,

    /// <summary>Always full detail, edges smoothed by 4x multisampling (costly on a software renderer).</summary>
    High,

    /// <summary>Always the least detail, without smoothed edges: for the slowest graphics.</summary>
    Low,
}

public static class RenderQualitySetting
{
    public const string PreferenceKey = "GraphicsQuality";

    /// <summary>The stored setting; anything unreadable counts as <see cref="RenderQuality.Auto"/>.</summary>
    public static RenderQuality Read(Preferences preferences) =>
        Enum.TryParse<RenderQuality>(preferences.GetString(PreferenceKey, nameof(RenderQuality.Auto)), ignoreCase: true, out var quality)
        && Enum.IsDefined(quality)
            ? quality
            : RenderQuality.Auto;

    public static void Save(Preferences preferences, RenderQuality quality) => preferences.SetString(PreferenceKey, quality.ToString());
}
