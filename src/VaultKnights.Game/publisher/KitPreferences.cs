using VaultKnights.Engine.Storage;

namespace VaultKnights.Game.Publisher;

/// <summary>
/// The kit's per-device preferences, kept through the reset that a new profile makes: without them every new
/// player's next start would report a second "install" under a new user id.
/// </summary>
public static class KitPreferences
{
    private static readonly string[] Texts = [Identifier.Idcu, Accessor.LAST_ACCESS];
    private static readonly string[] Numbers = [Identifier.trackingEnabled, Referrer.PrefReferrer];

    /// <summary>Takes the kit's values now; the returned action puts them back (after a reset).</summary>
    public static Action<Preferences> Keep(Preferences prefs)
    {
        var texts = Texts.Where(prefs.HasKey).ToDictionary(k => k, k => prefs.GetString(k));
        var numbers = Numbers.Where(prefs.HasKey).ToDictionary(k => k, k => prefs.GetInt(k));
        return restored =>
        {
            foreach (var (key, value) in texts) restored.SetString(key, value);
            foreach (var (key, value) in numbers) restored.SetInt(key, value);
        };
    }
}
