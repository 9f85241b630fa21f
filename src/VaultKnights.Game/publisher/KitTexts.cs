using VaultKnights.Engine.Core;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Publisher;

/// <summary>The kit's shown texts, in the player's language when the texts are loaded.</summary>
public static class KitTexts
{
    public static string Get(Device device, TextName key) => device.Get<TextManager>()?.GetText(key) ?? key.ToString();
}
