using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Scenes;

/// <summary>The screen of a scene whose real builder is not part of this build yet: it names the scene and the player.</summary>
public static class StandInScene
{
    public static void Build(Device device, string sceneName)
    {
        StartupScreen.Camera(device);
        var canvas = Canvas.Create(device, sceneName + "StandIn");
        var root = canvas.Object.GetComponent<RectTransform>()!;
        StartupScreen.Backdrop(root);
        Picture(Rect(root, "Logo", Top, V(0, -420), V(440, 440)), StartupPictures.Logo);
        Label(Rect(root, "Scene", Center, V(0, 60), V(1000, 200)), sceneName, 150f, Palette.Gold);
        var name = device.Get<DataManager>()?.User_Data.UserName;
        if (!string.IsNullOrEmpty(name)) Label(Rect(root, "Player", Center, V(0, -120), V(1000, 100)), name, 70f);
    }
}
