using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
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
        BuildHud(device, "InGameUI", new InGameUI_Controller(), new InGameUI_Info(), new InGameUI_Interactive(), new InGameUI_Timer(),
            new InGameUI_Round(), new InGameUI_Start(), new InGameUI_Ending());
        device.Create("EmojiManager").AddComponent<EmojiManager>();
        HudBuilder.Build(device);
    }

    /// <summary>The HUD's six panels under their hub, in the hub's part order.</summary>
    public static void BuildHud(Device device, string name, InGameUI_Controller controller, InGameUI_Info info, InGameUI_Interactive interactive,
        InGameUI_Timer timer, InGameUI_Round round, InGameUI_Start start, InGameUI_Ending ending)
    {
        var hud = device.Create(name);
        device.Create(nameof(InGameUI_Controller.Name.Info), hud).AddComponent(info);
        device.Create(nameof(InGameUI_Controller.Name.Interactive), hud).AddComponent(interactive);
        device.Create(nameof(InGameUI_Controller.Name.Timer), hud).AddComponent(timer);
        device.Create(nameof(InGameUI_Controller.Name.Round), hud).AddComponent(round);
        device.Create(nameof(InGameUI_Controller.Name.StartUI), hud).AddComponent(start);
        device.Create(nameof(InGameUI_Controller.Name.Ending), hud).AddComponent(ending);
        hud.AddComponent(controller);
    }
}
