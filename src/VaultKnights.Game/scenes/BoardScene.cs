using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Audio;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// The board scene: the match camera, the board with its two knights, the safes, bullets, effects and sound, and
/// swipe input, so the board can be played on its own, against nobody, one swap after another.
/// </summary>
public static class BoardScene
{
    public const string Name = "Board";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Device device)
    {
        BuildBoard(device);
        device.Create("BoardSceneStarter").AddComponent<BoardSceneStarter>();
    }

    /// <summary>
    /// Everything of the scene but its start: camera, managers, safes and the empty board. A block template may be
    /// given in place of the standard block. For a <paramref name="match"/> the safes take damage and the ropes,
    /// skill markers and every effect of a match are added. <paramref name="kinds"/> replaces the standard components.
    /// </summary>
    public static void BuildBoard(Device device, Template? block = null, bool match = false, BoardKinds? kinds = null)
    {
        kinds ??= new BoardKinds();
        var camera = device.Create("Main Camera");
        camera.Position = Define.FixedValues.CameraPosition;
        camera.AddComponent(new Camera
        {
            Orthographic = true,
            OrthographicSize = MatchCamera.OrthographicSize,
            MinHalfWidth = MatchCamera.MinHalfWidth,
            Background = Palette.Background,
        });

        if (device.Get<AudioManager>() == null) AudioManager.Build(device, SoundBank.Shared);
        if (device.Get<KnightsManager>() == null) CreateKnightsManager(device, keep: false);

        BoardLook.Build(device);

        var safes = device.Create("SafeController");
        for (var side = 0; side < 2; side++)
        {
            BoardAssets.Safe(device, safes, side, kinds.Safe?.Invoke() ?? (match ? new Safe_Main() : new Safe()));
        }
        for (var side = 0; side < 2; side++) BoardAssets.Barrier(device, safes, side);
        safes.AddComponent<SafeController>();

        var particles = new ParticleManager
        {
            elemClearEffect = BoardAssets.BreakEffects.ToArray(),
            getBulletEffect = EffectTemplates.BulletCatch,
        };
        if (match) MatchAssets.AddMatchEffects(particles);
        device.Create("ParticleManager").AddComponent(particles);
        var bullets = kinds.Bullets();
        bullets.bullet = BoardAssets.Bullet;
        device.Create("BulletManager").AddComponent(bullets);
        var manager = kinds.Manager();
        if (match && kinds.Ropes) (manager.playerRope, manager.otherRope) = MatchAssets.Ropes(device);
        device.Create("GameManager").AddComponent(manager);
        device.Create("GameHandler").AddComponent(kinds.Handler());

        var touch = device.Create("TouchManager");
        TouchMarkerLook.Build(touch, "SelectPoint", Palette.BulletCore);
        TouchMarkerLook.Build(touch, "SkillSelectPoint0", Palette.Side[1]);
        TouchMarkerLook.Build(touch, "SkillSelectPoint1", Palette.Side[1]);
        TouchMarkerLook.Build(touch, "KeyCursor", Palette.Side[0]);
        touch.AddComponent(kinds.Touch());

        var board = kinds.Board();
        board.elementsMeshs = BoardAssets.ElementMeshes;
        board.element = block ?? BoardAssets.Block;
        device.Create("ElementsController").AddComponent(board);
    }

    /// <summary>The roster with its eight knights and turn markers; the lobby's copy lives across scenes.</summary>
    public static KnightsManager CreateKnightsManager(Device device, bool keep)
    {
        var obj = device.Create("KnightsManager");
        obj.KeepAcrossScenes = keep;
        return obj.AddComponent(new KnightsManager
        {
            allKnight = KnightsManager.Roster.ToArray(),
            turnArea = TurnAreaLook.Templates,
        });
    }
}
