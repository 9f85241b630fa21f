using VaultKnights.Engine;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The match scene "Main": the board with its knights, safes, barriers and ropes, and the match HUD. The
/// match itself starts from the room the device was handed (its players' properties) when the scene starts.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Device device)
    {
        BoardScene.BuildBoard(device, match: true);
        var hud = device.Create("InGameUI");
        device.Create(nameof(InGameUI_Controller.Name.Info), hud).AddComponent<InGameUI_Info>();
        device.Create(nameof(InGameUI_Controller.Name.Interactive), hud).AddComponent<InGameUI_Interactive>();
        device.Create(nameof(InGameUI_Controller.Name.Timer), hud).AddComponent<InGameUI_Timer>();
        device.Create(nameof(InGameUI_Controller.Name.Round), hud).AddComponent<InGameUI_Round>();
        device.Create(nameof(InGameUI_Controller.Name.StartUI), hud).AddComponent<InGameUI_Start>();
        device.Create(nameof(InGameUI_Controller.Name.Ending), hud).AddComponent<InGameUI_Ending>();
        hud.AddComponent<InGameUI_Controller>();
        device.Create("EmojiManager").AddComponent<EmojiManager>();
        HudBuilder.Build(device);
    }
}
