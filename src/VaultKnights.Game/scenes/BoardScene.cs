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
    /// given in place of the standard block.
    /// </summary>
    public static void BuildBoard(Device device, Template? block = null)
    {
        var camera = device.Create("Main Camera");
        camera.Position = Define.FixedValues.CameraPosition;
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = MatchCamera.OrthographicSize, Background = Color.FromHex("#1B2233") });

        if (device.Get<AudioManager>() == null) CreateAudio(device);
        if (device.Get<KnightsManager>() == null)
            device.Create("KnightsManager").AddComponent(new KnightsManager { allKnight = BoardAssets.Knights });

        var plate = device.Create("Board Plate");
        plate.Position = new Vector3(2.5f, 3.5f, 0.6f);
        plate.LocalScale = new Vector3(6.3f, 8.3f, 0.1f);
        plate.AddComponent(new MeshRenderer { Shape = MeshShape.RoundedBox, BaseColor = Color.FromHex("#2C3650") });

        var safes = device.Create("SafeController");
        BoardAssets.Safe(device, safes, "PlayerSafe", -1.7f, Color.FromHex("#3E8EF0"));
        BoardAssets.Safe(device, safes, "OtherSafe", 8.7f, Color.FromHex("#E8483F"));
        BoardAssets.Barrier(device, safes, "PlayerBarrier", -0.8f);
        BoardAssets.Barrier(device, safes, "OtherBarrier", 7.8f);
        safes.AddComponent<SafeController>();

        device.Create("ParticleManager").AddComponent(new ParticleManager
        {
            elemClearEffect = BoardAssets.BreakEffects,
            getBulletEffect = BoardAssets.BulletFlash,
        });
        device.Create("BulletManager").AddComponent(new BulletManager { bullet = BoardAssets.Bullet });
        device.Create("GameManager").AddComponent<GameManager>();
        device.Create("GameHandler").AddComponent(new GameHandler { IsPlayerTurn = true, IsAI = true });

        var touch = device.Create("TouchManager");
        var marker = device.Create("SelectPoint", touch);
        marker.LocalScale = new Vector3(1.05f, 1.05f, 0.05f);
        marker.AddComponent(new MeshRenderer { Shape = MeshShape.RoundedBox, BaseColor = new Color(1f, 1f, 1f, 0.35f), EmissionColor = Color.FromHex("#505050"), CastShadows = false });
        touch.AddComponent<TouchManager>();

        device.Create("ElementsController").AddComponent(new ElementsController
        {
            elementsMeshs = BoardAssets.ElementMeshes,
            element = block ?? BoardAssets.Block,
        });
    }

    /// <summary>One sound source per sound kind, in kind order, with the board's sounds made in code.</summary>
    private static void CreateAudio(Device device)
    {
        var manager = device.Create("AudioManager");
        foreach (var type in Enum.GetValues<AudioManager.AudioType>())
        {
            var source = device.Create(type.ToString(), manager).AddComponent<AudioSource>();
            source.Clip = type switch
            {
                AudioManager.AudioType.Swap => SoundSynth.Glide("Swap", 520f, 880f, 0.12f, 0.15f),
                AudioManager.AudioType.Crush => SoundSynth.Glide("Crush", 300f, 90f, 0.22f, 0.6f),
                AudioManager.AudioType.ElemMove => SoundSynth.Glide("ElemMove", 180f, 120f, 0.2f, 0.35f, 0.35f),
                AudioManager.AudioType.ElemSelect => SoundSynth.Glide("ElemSelect", 1200f, 1400f, 0.05f, 0f, 0.35f),
                _ => null,
            };
            if (type == AudioManager.AudioType.Crush) source.Pitch = 0.8f;
        }
        manager.AddComponent<AudioManager>();
    }
}
