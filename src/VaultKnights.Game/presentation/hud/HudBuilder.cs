using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// Builds the match HUD's canvas over the match scene's HUD components: the effect dimming, the information panel,
/// the skill corners, the timer, the emojis, the turn banner, the opening, the ending, the start cover and the reconnect popup, in that
/// order from back to front. Each view reads its component every frame and animates what changed.
/// </summary>
public static class HudBuilder
{
    /// <summary>Above the world, below the win shower.</summary>
    public const int SortOrder = 10;

    public static Canvas Build(Device device)
    {
        using var scope = device.Enter();
        var hud = device.Get<InGameUI_Controller>() ?? throw new InvalidOperationException("The match scene has no InGameUI_Controller.");
        if (device.Get<ResourceManager>() is { } resources) Pictures.FillResources(resources);
        var canvas = Canvas.Create(device, "InGameUICanvas", SortOrder);
        var root = canvas.Object.GetComponent<RectTransform>()!;
        var controller = ControllerView.BuildEffectLayer(root, hud);
        InfoView.Build(root, hud.Info, canvas);
        InteractiveView.Build(root, hud.Interactive);
        TimerView.Build(root, hud.Timer);
        CellChoiceView.Build(root, hud.Info);
        if (device.Get<EmojiManager>() is { } emoji) EmojiBuilder.Build(root, emoji);
        var openingDim = UiKit.Panel(UiKit.Full(root, "OpeningDim"), Palette.Dim);
        RoundView.Build(root, hud.Round);
        StartView.Build(root, hud, openingDim);
        EndingView.Build(root, hud.Ending);
        controller.BuildTopLayers(root);
        return canvas;
    }
}
