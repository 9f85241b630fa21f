using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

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
    /// skill markers and every effect of a match are added.
    /// </summary>
    public static void BuildBoard(Device device, Template? block = null, bool match = false)
    {
        var camera = device.Create("Main Camera");
        camera.Position = Define.FixedValues.CameraPosition;
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = MatchCamera.OrthographicSize, Background = Color.FromHex("#1B2233") });

        if (device.Get<AudioManager>() == null) CreateAudio(device);
        if (device.Get<KnightsManager>() == null) CreateKnightsManager(device, keep: false);

        var plate = device.Create("Board Plate");
        plate.Position = new Vector3(2.5f, 3.5f, 0.6f);
        plate.LocalScale = new Vector3(6.3f, 8.3f, 0.1f);
        plate.AddComponent(new MeshRenderer { Shape = MeshShape.RoundedBox, BaseColor = Color.FromHex("#2C3650") });

        var safes = device.Create("SafeController");
        if (match)
        {
            BoardAssets.Safe<Safe_Main>(device, safes, "PlayerSafe", -1.7f, Color.FromHex("#3E8EF0"));
            BoardAssets.Safe<Safe_Main>(device, safes, "OtherSafe", 8.7f, Color.FromHex("#E8483F"));
        }
        else
        {
            BoardAssets.Safe<Safe>(device, safes, "PlayerSafe", -1.7f, Color.FromHex("#3E8EF0"));
            BoardAssets.Safe<Safe>(device, safes, "OtherSafe", 8.7f, Color.FromHex("#E8483F"));
        }
        BoardAssets.Barrier(device, safes, "PlayerBarrier", -0.8f);
        BoardAssets.Barrier(device, safes, "OtherBarrier", 7.8f);
        safes.AddComponent<SafeController>();

        var particles = new ParticleManager
        {
            elemClearEffect = BoardAssets.BreakEffects,
            getBulletEffect = BoardAssets.BulletFlash,
        };
        if (match) MatchAssets.AddMatchEffects(particles);
        device.Create("ParticleManager").AddComponent(particles);
        device.Create("BulletManager").AddComponent(new BulletManager { bullet = BoardAssets.Bullet });
        var manager = new GameManager();
        if (match) (manager.playerRope, manager.otherRope) = MatchAssets.Ropes(device);
        device.Create("GameManager").AddComponent(manager);
        device.Create("GameHandler").AddComponent(new GameHandler { IsPlayerTurn = true, IsAI = true });

        var touch = device.Create("TouchManager");
        Marker(touch, "SelectPoint", new Color(1f, 1f, 1f, 0.35f));
        Marker(touch, "SkillSelectPoint0", new Color(1f, 0.3f, 0.3f, 0.5f));
        Marker(touch, "SkillSelectPoint1", new Color(1f, 0.3f, 0.3f, 0.5f));
        touch.AddComponent<TouchManager>();

        device.Create("ElementsController").AddComponent(new ElementsController
        {
            elementsMeshs = BoardAssets.ElementMeshes,
            element = block ?? BoardAssets.Block,
        });
    }

    /// <summary>The roster with its eight knights and turn markers; the lobby's copy lives across scenes.</summary>
    public static KnightsManager CreateKnightsManager(Device device, bool keep)
    {
        var obj = device.Create("KnightsManager");
        obj.KeepAcrossScenes = keep;
        return obj.AddComponent(new KnightsManager
        {
            allKnight = KnightsManager.Roster.ToArray(),
            turnArea = new Template?[] { MatchAssets.TurnArea(true), MatchAssets.TurnArea(false) },
        });
    }

    private static void Marker(SceneObject touch, string name, Color colour)
    {
        var marker = touch.Device.Create(name, touch);
        marker.LocalScale = new Vector3(1.05f, 1.05f, 0.05f);
        marker.AddComponent(new MeshRenderer { Shape = MeshShape.RoundedBox, BaseColor = colour, EmissionColor = Color.FromHex("#505050"), CastShadows = false });
    }

    /// <summary>One sound source per sound kind, in kind order, with the board's sounds made in code.</summary>
    private static void CreateAudio(Device device)
    {
        var manager = device.Create("AudioManager");
        foreach (var type in Enum.GetValues<AudioManager.AudioType>())
        {
            var source = device.Create(type.ToString(), manager).AddComponent<AudioSource>();
            source.Clip = MatchAssets.Sound(type);
            if (type == AudioManager.AudioType.Crush) source.Pitch = 0.8f;
        }
        manager.AddComponent(new AudioManager
        {
            ButtonClick = new[] { MatchAssets.Sound(AudioManager.AudioType.Button) },
            BGM = MatchAssets.Music,
            WinLose = MatchAssets.Fanfares,
            TurnOver = MatchAssets.TurnOverSounds,
        });
    }
}
