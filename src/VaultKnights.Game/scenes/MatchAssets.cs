using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Scenes;

/// <summary>The match's own pieces beside the board: rope timers, turn markers, the effects of hits, skills and barriers, and its sounds.</summary>
public static class MatchAssets
{
    private static readonly Color PlayerSide = Color.FromHex("#3E8EF0");
    private static readonly Color OtherSide = Color.FromHex("#E8483F");

    /// <summary>The turn-area marker under a knight: a flat ring in the side's colour.</summary>
    public static Template TurnArea(bool player) => new(player ? "PlayerTurnArea" : "OtherTurnArea", device =>
    {
        var ring = device.Create("TurnArea");
        ring.LocalPosition = new Vector3(0, 0, 0.4f);
        ring.LocalEulerAngles = new Vector3(90, 0, 0);
        ring.AddComponent(new MeshRenderer { Shape = MeshShape.Torus, BaseColor = player ? PlayerSide : OtherSide, CastShadows = false });
        return ring;
    });

    /// <summary>The two ropes left of the board, the local player's below; each burns at its first child.</summary>
    public static (SceneObject Player, SceneObject Other) Ropes(Device device) => (Rope(device, "PlayerRope", 1.6f, PlayerSide), Rope(device, "OtherRope", 5.4f, OtherSide));

    private static SceneObject Rope(Device device, string name, float y, Color colour)
    {
        var rope = device.Create(name);
        rope.LocalPosition = new Vector3(-0.9f, y, 0.2f);
        var flame = device.Create("Flame", rope);
        flame.LocalScale = new Vector3(0.35f);
        flame.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere, BaseColor = Color.FromHex("#FFB347"), EmissionColor = Color.FromHex("#FF6F00"), CastShadows = false });
        flame.SetActive(false);
        var cord = device.Create("Cord", rope);
        cord.LocalPosition = new Vector3(-0.5f, 0, 0);
        cord.LocalScale = new Vector3(1f, 0.08f, 0.08f);
        cord.AddComponent(new MeshRenderer { Shape = MeshShape.Cylinder, BaseColor = colour });
        return rope;
    }

    /// <summary>The hit effects (0 to 3), countdown rings, barrier bursts and win shower of a match.</summary>
    public static void AddMatchEffects(ParticleManager particles)
    {
        particles.towerHitEffect = new[] { "#FF8A3D", "#B26BFF", "#7CFF9B", "#FFE066" }
            .Select((hex, i) => Burst($"TowerHitEffect{i}", MeshShape.Sphere, Color.FromHex(hex), 10, 1.6f)).ToArray();
        particles.skillTimerEffect = new Template?[] { Ring("PlayerSkillTimer", PlayerSide), Ring("OtherSkillTimer", OtherSide) };
        particles.barrierEffect = new[] { Burst("PlayerBarrierEffect", MeshShape.Box, PlayerSide, 12, 3f), Burst("OtherBarrierEffect", MeshShape.Box, OtherSide, 12, 3f) };
        particles.winParticle = Burst("WinParticle", MeshShape.Prism, Color.FromHex("#FFD54F"), 24, 5f);
    }

    private static Template Ring(string name, Color colour) => new(name, device =>
    {
        var ring = device.Create(name);
        ring.AddComponent(new MeshRenderer { Shape = MeshShape.Torus, BaseColor = colour, EmissionColor = colour * new Color(0.5f, 0.5f, 0.5f), CastShadows = false });
        return ring;
    });

    private static Template Burst(string name, MeshShape shape, Color colour, int pieces, float spread) => new(name, device =>
    {
        var root = device.Create(name);
        for (var i = 0; i < pieces; i++)
            device.Create("Piece", root).AddComponent(new MeshRenderer { Shape = shape, BaseColor = colour, EmissionColor = colour * new Color(0.5f, 0.5f, 0.5f), CastShadows = false });
        root.AddComponent(new BurstEffect { spread = spread, lifetime = 0.6f });
        return root;
    });

    /// <summary>The sound of one kind, made in code; the music and the two-clip kinds have their own below.</summary>
    public static AudioClip? Sound(AudioManager.AudioType type) => type switch
    {
        AudioManager.AudioType.Swap => SoundSynth.Glide("Swap", 520f, 880f, 0.12f, 0.15f),
        AudioManager.AudioType.Crush => SoundSynth.Glide("Crush", 300f, 90f, 0.22f, 0.6f),
        AudioManager.AudioType.ElemMove => SoundSynth.Glide("ElemMove", 180f, 120f, 0.2f, 0.35f, 0.35f),
        AudioManager.AudioType.ElemSelect => SoundSynth.Glide("ElemSelect", 1200f, 1400f, 0.05f, 0f, 0.35f),
        AudioManager.AudioType.Button => SoundSynth.Glide("Button", 900f, 700f, 0.05f),
        AudioManager.AudioType.UseItem => SoundSynth.Glide("UseItem", 400f, 1200f, 0.3f),
        AudioManager.AudioType.GetItem => SoundSynth.Glide("GetItem", 700f, 1400f, 0.2f),
        AudioManager.AudioType.HitSafe => SoundSynth.Glide("HitSafe", 160f, 60f, 0.3f, 0.5f),
        AudioManager.AudioType.HealSafe => SoundSynth.Glide("HealSafe", 500f, 1000f, 0.4f),
        AudioManager.AudioType.Skill => SoundSynth.Glide("Skill", 300f, 1500f, 0.5f, 0.1f),
        AudioManager.AudioType.InGameIntro => SoundSynth.Glide("InGameIntro", 260f, 520f, 0.8f),
        AudioManager.AudioType.PowerUP => SoundSynth.Glide("PowerUP", 400f, 1600f, 0.5f),
        AudioManager.AudioType.EndingItem => SoundSynth.Glide("EndingItem", 1000f, 1300f, 0.1f),
        AudioManager.AudioType.OffBarrier => SoundSynth.Glide("OffBarrier", 800f, 200f, 0.5f, 0.4f),
        AudioManager.AudioType.Timer => SoundSynth.Glide("Timer", 1000f, 1000f, 0.3f),
        _ => null,
    };

    public static AudioClip?[] Music => new AudioClip?[] { SoundSynth.Glide("BGM0", 220f, 330f, 2f, 0f, 0.3f), SoundSynth.Glide("BGM1", 330f, 220f, 2f, 0f, 0.3f) };

    public static AudioClip?[] Fanfares => new AudioClip?[] { SoundSynth.Glide("Win", 523f, 1046f, 1f), SoundSynth.Glide("Lose", 392f, 196f, 1f) };

    public static AudioClip?[] TurnOverSounds => new AudioClip?[] { SoundSynth.Glide("TurnOverIn", 600f, 900f, 0.2f, 0.2f), SoundSynth.Glide("TurnOverOut", 900f, 600f, 0.2f, 0.2f) };
}
