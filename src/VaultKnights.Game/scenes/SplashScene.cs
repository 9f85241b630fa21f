/*
 * Builds the splash as two parts joined by SplashLogo: a canvas whose logo and title share one
 * group, and an AsyncSceneTransfer that loads the successor in the background. SplashLogo receives
 * both the group and the transfer.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Scenes;

/// <summary>The splash, build index 0: the game's logo fades in and out, then "Loading" (build index 1) follows.</summary>
public static class SplashScene
{
    public const int SuccessorIndex = 1;

    public static void Build(Device device)
    {
        StartupScreen.Camera(device);
        var canvas = Canvas.Create(device, "SplashCanvas");
        var root = canvas.Object.GetComponent<RectTransform>()!;
        Panel(Full(root, "Background"), Palette.Background).RaycastTarget = true;
        var logoRect = Full(root, "Logo");
        var group = Group(logoRect);
        Picture(Rect(logoRect, "Mark", Center, V(0, 180), V(620, 620)), StartupPictures.Logo);
        Label(Rect(logoRect, "Title", Center, V(0, -220), V(1000, 160)), "VaultKnights", 120f, Palette.Gold);

        // Lives on its own object, not on the canvas, because Transfer destroys the canvas while
        // this component must remain to see the load finish.
        var transferObj = device.Create(nameof(AsyncSceneTransfer));
        transferObj.AddComponent<DontDestroyObj>();
        var transfer = transferObj.AddComponent(new AsyncSceneTransfer { sceneIndex = SuccessorIndex, SplashCanvas = canvas.Object });
        canvas.Object.AddComponent(new SplashLogo { Group = group, Transfer = transfer });
    }
}
