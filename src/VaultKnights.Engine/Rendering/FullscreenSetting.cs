using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Rendering;

/// <summary>Whether the game covers the whole screen, kept in the preferences for the next start.</summary>
public static class FullscreenSetting
{
    public const string PreferenceKey = "Fullscreen";

    public static bool Read(Preferences preferences) => preferences.GetInt(PreferenceKey, 0) == 1;

    public static void Save(Preferences preferences, bool fullscreen) => preferences.SetInt(PreferenceKey, fullscreen ? 1 : 0);
}
