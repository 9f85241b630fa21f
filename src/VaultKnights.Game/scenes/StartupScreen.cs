using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Scenes;

/// <summary>What the start-up screens share: a camera that clears the window, and the vault-door backdrop.</summary>
internal static class StartupScreen
{
    public static void Camera(Device device)
    {
        var camera = device.Create("Main Camera");
        camera.Position = Define.FixedValues.CameraPosition;
        camera.AddComponent(new Camera { Orthographic = true, Background = Palette.Background });
    }

    /// <summary>The backdrop over the whole screen; returns its pictures, which the loading screen darkens.</summary>
    public static Image[] Backdrop(RectTransform root)
    {
        var gradient = Full(root, "Background");
        var back = Picture(gradient, StartupPictures.Backdrop);
        back.PreserveAspect = false;
        back.RaycastTarget = true;
        var door = Picture(Rect(gradient, "VaultDoor", Center, V(0, 0), V(1500, 1500)), StartupPictures.VaultDoor);
        return [back, door];
    }

    /// <summary>A rounded button whose label is the language text named <paramref name="textKey"/>.</summary>
    public static Button Button(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color,
        string textKey, Color? labelColor = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        Panel(rect, color, 44f, Palette.PanelOutline, 6f);
        var button = UiKit.Button(rect, () => { });
        LanguageLabel(Full(rect, textKey), 56f, labelColor ?? Palette.Text, labelColor == null ? 5f : 0f);
        return button;
    }

    /// <summary>A text that shows the language text named after its object.</summary>
    public static Text LanguageLabel(RectTransform rect, float size, Color color, float outline = 0f)
    {
        var text = Label(rect, "", size, color, outline: outline);
        text.Wrap = true;
        rect.Object.AddComponent<MyText>();
        return text;
    }
}
