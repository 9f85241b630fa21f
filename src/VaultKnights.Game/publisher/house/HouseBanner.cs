/*
 * Builds the banner strip once under the given root: an ad tag on the left, the title and an info
 * line beside it. HouseAdLayer keeps the returned transform and shows or hides the strip by its
 * object's active state.
 */
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Publisher.House;

/// <summary>The house banner: a strip at the bottom centre of the screen.</summary>
internal static class HouseBanner
{
    public static RectTransform Build(RectTransform root)
    {
        var device = root.Device;
        var strip = Rect(root, "HouseBanner", Bottom, V(0, 95), V(1000, 150));
        Panel(strip, Palette.Panel, 24f, Palette.Gold, 4f);
        // The tag covers x -475 to -365 and both texts -350 to 470, so all stay inside the strip's
        // -500 to 500.
        var tag = Rect(strip, "AdTag", Center, V(-420, 0), V(110, 60));
        Panel(tag, Palette.Gold, 16f);
        Label(Rect(tag, "Text", Center, V(0, 0), V(100, 50)), KitTexts.Get(device, TextName.HouseAd), 32f, Palette.TextDark, outline: 0f);
        Label(Rect(strip, "Title", Center, V(60, 28), V(820, 60)), "VaultKnights", 48f, Palette.Gold);
        Label(Rect(strip, "Info", Center, V(60, -30), V(820, 50)), KitTexts.Get(device, TextName.HouseAdInfo), 32f);
        return strip;
    }
}
