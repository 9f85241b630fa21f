/*
 * Assembles the tutorial match from the shared board and HUD builders, passing in tutorial
 * versions of their parts. The board comes first, then the two knights are created and wired to
 * it, then the HUD, and last the guide on a canvas of its own.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Tutorial;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The scripted first match "Tutorial", built like "Main": the board with its two scene knights, safes and barriers,
/// the tutorial's HUD and the guide over it. <see cref="Tuto_GameHandler"/> starts it when the scene starts.
/// </summary>
public static class TutorialScene
{
    public const string Name = "Tutorial";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Device device)
    {
        // Made ahead of the board so that the Board factory returns this very instance; the
        // knights and turn areas assigned below then reach the controller in use.
        var board = new Tuto_ElemController();
        BoardScene.BuildBoard(device, match: true, kinds: new BoardKinds
        {
            Safe = () => new Tuto_Safe(),
            Ropes = false,
            Manager = () => new Tuto_GameManager(),
            Handler = () => new Tuto_GameHandler(),
            Touch = () => new Tuto_TouchManager(),
            Bullets = () => new Tuto_BulletManager(),
            Board = () => board,
        });
        var player = device.Instantiate(Tuto_Knight.Template).GetComponent<Tuto_Knight>()!;
        var otherObject = device.Instantiate(Sniper.Template);
        otherObject.AddComponent<Tuto_OtherKnight>();
        var other = otherObject.GetComponent<Knight>()!;
        player._otherKnight = other;
        // The player comes first and the opponent second.
        board._tutoKnights = new Knight[] { player, other };
        board._turnArea = TurnAreaLook.Templates.ToArray();

        var ui = new Tuto_UIManager();
        MainScene.BuildHud(device, "TutoUI", ui, new TutoUI_Info(), new TutoUI_Interactive(), new TutoUI_Timer(),
            new TutoUI_Round(), new TutoUI_Start(), new TutoUI_Ending());
        var canvas = HudBuilder.Build(device);
        // Stays open until Build returns, so both guide calls run inside it.
        using var scope = device.Enter();
        GuideBuilder.Build(canvas);
        GuideBuilder.GiveLifts(canvas, ui);
    }
}
