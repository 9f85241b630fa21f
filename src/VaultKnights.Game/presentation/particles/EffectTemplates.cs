using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>
/// The templates of the match's ready-made effects, in the slots the particle manager keeps: block breaks by
/// colour, hits on a safe by effect number, the countdown rings and barrier bursts by side, the bullet catch and
/// the win shower. Every burst carries a <see cref="ParticleEffect"/> on its root.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Side of the countdown ring at rest: the manager shows it at 4 times unit scale and shrinks it away.</summary>
    public const float SkillRingRestScale = 4f;

    public static readonly Template[] BlockBreaks = Enumerable.Range(0, BlockLooks.All.Count).Select(BlockBreak).ToArray();

    /// <summary>By effect number: 0 a heavy impact, 1 a sharp strike, 2 a magic sparkle, 3 a splat.</summary>
    public static readonly Template[] SafeHits =
    {
        Burst("SafeHit0", Impact()),
        Burst("SafeHit1", Strike()),
        Burst("SafeHit2", Sparkle()),
        Burst("SafeHit3", Splat()),
    };

    /// <summary>The countdown ring for the local player's side [0] and the opponent's [1].</summary>
    public static readonly Template[] SkillRings = { SkillRing(0), SkillRing(1) };

    /// <summary>The burst of the local player's barrier [0] and the opponent's [1], placed where the barriers stand.</summary>
    public static readonly Template[] BarrierBursts =
    {
        Burst("BarrierBurst0", BarrierLayers(MatchLayout.PlayerBarrier)),
        Burst("BarrierBurst1", BarrierLayers(MatchLayout.OtherBarrier)),
    };

    public static readonly Template BulletCatch = Burst("GetBulletEffect", new BurstLayer[]
    {
        FlashLayer.Glow(MeshShape.Sphere, Palette.Bullet, 0.9f, 0.2f, 0.9f, 0.22f),
        Ring(10, Palette.BulletCore, 0.09f, 0.6f, 0.28f),
        Sparks(6, Palette.Gold, 0.1f, 0.5f, 0.95f, 0.3f),
    });

    /// <summary>The win shower: instantiate it once per win; it plays and removes itself.</summary>
    public static readonly Template WinShower = new("WinParticle", device =>
    {
        var canvas = Canvas.Create(device, "WinParticle", WinShowerEffect.SortOrder);
        canvas.Object.AddComponent<WinShowerEffect>();
        return canvas.Object;
    });

    private static Template BlockBreak(int colour)
    {
        var look = BlockLooks.All[colour];
        var light = Palette.Lighten(look.Color, 0.45f);
        return Burst($"BreakEffect{colour}", new BurstLayer[]
        {
            FlashLayer.Glow(MeshShape.Sphere, light, 0.9f, 0.3f, 1.15f, 0.16f) with { Offset = new Vector3(0f, 0f, -0.5f) },
            Ring(12, light, 0.1f, 0.75f, 0.3f) with { Offset = new Vector3(0f, 0f, -0.55f) },
            new ShardLayer(7, look.Shape, look.Color, 0.26f, 0.55f, 1.05f, 0.45f)
                { Offset = new Vector3(0f, 0f, -0.6f), Bias = new Vector3(0f, 0.25f, 0f), Emission = Palette.Scale(look.Color, 0.3f) },
            Sparks(5, Palette.Lighten(Palette.Gold, 0.5f), 0.08f, 0.8f, 1.3f, 0.35f) with { Offset = new Vector3(0f, 0f, -0.7f) },
        });
    }

    private static BurstLayer[] Impact()
    {
        var fire = Color.FromHex("#FFB347");
        return new BurstLayer[]
        {
            FlashLayer.Glow(MeshShape.Sphere, fire, 0.95f, 0.4f, 2.2f, 0.28f),
            Ring(18, Palette.Lighten(fire, 0.5f), 0.16f, 1.6f, 0.4f),
            new ShardLayer(10, MeshShape.RoundedBox, Palette.Steel, 0.24f, 1f, 2f, 0.55f) { Bias = new Vector3(0f, 0.3f, 0f) },
            Sparks(12, Palette.Gold, 0.16f, 1.2f, 2.4f, 0.4f),
        };
    }

    private static BurstLayer[] Strike()
    {
        var white = Color.FromHex("#FFF6E8");
        return new BurstLayer[]
        {
            new FlashLayer(MeshShape.Box, white.WithAlpha(0.95f), new Vector3(0.1f, 0.4f, 0.1f), new Vector3(0.16f, 3.2f, 0.16f), 0.25f)
                { Euler = new Vector3(0f, 0f, 45f), Emission = white },
            new FlashLayer(MeshShape.Box, white.WithAlpha(0.95f), new Vector3(0.1f, 0.4f, 0.1f), new Vector3(0.16f, 3.2f, 0.16f), 0.25f)
                { Euler = new Vector3(0f, 0f, -45f), Emission = white, Delay = 0.06f },
            FlashLayer.Glow(MeshShape.Sphere, Palette.Lighten(Palette.Gold, 0.6f), 0.85f, 0.3f, 1.3f, 0.2f),
            Sparks(14, Palette.Lighten(Palette.Gold, 0.4f), 0.14f, 1f, 2.2f, 0.35f),
        };
    }

    private static BurstLayer[] Sparkle()
    {
        var pink = Palette.JenniePink;
        return new BurstLayer[]
        {
            FlashLayer.Glow(MeshShape.Sphere, Palette.Lighten(pink, 0.3f), 0.85f, 0.3f, 1.7f, 0.32f),
            Ring(16, Color.White, 0.12f, 1.4f, 0.45f) with { Emission = pink },
            new ShardLayer(12, MeshShape.Prism, Palette.Lighten(pink, 0.3f), 0.24f, 0.8f, 1.8f, 0.6f)
                { Spin = 540f, Bias = new Vector3(0f, 0.5f, 0f), Emission = Palette.Scale(pink, 0.6f) },
            new ShardLayer(8, MeshShape.Sphere, Palette.Heal, 0.13f, 1.2f, 2f, 0.5f) { Emission = Palette.Scale(Palette.Heal, 0.7f) },
        };
    }

    private static BurstLayer[] Splat()
    {
        var teal = Palette.BobTeal;
        var orange = Palette.BobHardHat;
        return new BurstLayer[]
        {
            FlashLayer.Glow(MeshShape.Sphere, orange, 0.95f, 0.4f, 1.9f, 0.25f),
            new ShardLayer(10, MeshShape.Sphere, teal, 0.3f, 0.8f, 1.6f, 0.5f) { Spread = new Vector3(1f, 0.6f, 0.2f), Bias = new Vector3(0f, -0.2f, 0f) },
            new ShardLayer(8, MeshShape.Sphere, new Color(0.8f, 0.8f, 0.88f, 0.6f), 0.5f, 0.5f, 1.2f, 0.7f) { Fade = true, Spin = 0f },
            Sparks(8, orange, 0.12f, 1f, 1.8f, 0.35f),
        };
    }

    private static BurstLayer[] BarrierLayers(Vector3 barrier)
    {
        var at = barrier + new Vector3(0f, 0f, -0.3f);
        return new BurstLayer[]
        {
            new FlashLayer(MeshShape.Box, Palette.Scale(Palette.Barrier, 0.3f).WithAlpha(0.85f), new Vector3(6.2f, 0.22f, 0.3f), new Vector3(6.5f, 0.7f, 0.3f), 0.3f)
                { Offset = at, Emission = Palette.Barrier },
            new ShardLayer(24, MeshShape.Prism, Palette.Lighten(Palette.Barrier, 0.3f).WithAlpha(0.9f), 0.22f, 0.6f, 1.7f, 0.75f)
                { Offset = at, Area = new Vector3(3f, 0.05f, 0.1f), Spread = new Vector3(0.4f, 1f, 0.4f), Fade = true, Emission = Palette.Scale(Palette.Barrier, 0.5f) },
            Sparks(14, Color.White, 0.1f, 0.8f, 1.8f, 0.45f) with { Offset = at, Area = new Vector3(3f, 0.05f, 0.1f), Spread = new Vector3(0.5f, 1f, 0f), Emission = Palette.Barrier },
        };
    }

    /// <summary>An expanding ring of short bright dashes, thinning as it grows.</summary>
    private static ShardLayer Ring(int count, Color colour, float size, float radius, float seconds) =>
        new(count, MeshShape.Box, colour, size, radius, radius, seconds)
        {
            Even = true,
            AlongFlight = true,
            Stretch = new Vector3(2.2f, 0.45f, 0.45f),
            Spread = new Vector3(1f, 1f, 0f),
            Emission = colour,
        };

    /// <summary>Thin glowing sparks shooting straight out.</summary>
    private static ShardLayer Sparks(int count, Color colour, float size, float minDistance, float maxDistance, float seconds) =>
        new(count, MeshShape.Box, colour, size, minDistance, maxDistance, seconds)
        {
            Stretch = new Vector3(0.35f, 1.8f, 0.35f),
            AlongFlight = true,
            Spread = new Vector3(1f, 1f, 0f),
            Emission = Palette.Scale(colour, 0.8f),
        };

    /// <summary>A thin ring of segments in the side's colour with ticks turning inside it; the manager shows it and shrinks it.</summary>
    private static Template SkillRing(int side) => new($"SkillTimerEffect{side}", device =>
    {
        var colour = Palette.SideLight[side];
        var glow = Palette.Scale(Palette.Side[side], 0.9f);
        var root = device.Create($"SkillTimerEffect{side}");
        root.LocalScale = new Vector3(SkillRingRestScale);
        MeshParts.Add(root, "Disc", MeshShape.Cylinder, Palette.Side[side].WithAlpha(0.25f), new Vector3(0f, 0f, 0.02f),
            new Vector3(0.32f, 0.01f, 0.32f), new Vector3(90f, 0f, 0f), Palette.Scale(Palette.Side[side], 0.3f));
        for (var i = 0; i < 24; i++) Spoke(root, "Segment", i * 15f, 0.165f, new Vector3(0.045f, 0.014f, 0.02f), colour, glow);
        var ticks = MeshParts.Group(root, "Ticks", Vector3.Zero);
        for (var i = 0; i < 8; i++) Spoke(ticks, "Tick", i * 45f, 0.12f, new Vector3(0.016f, 0.04f, 0.02f), Color.White, Palette.Scale(colour, 0.8f));
        ticks.AddComponent(new IdleSpin { DegreesPerSecond = new Vector3(0f, 0f, -120f) });
        return root;
    });

    /// <summary>A piece on a circle at <paramref name="angle"/> degrees, its x axis along the circle.</summary>
    private static void Spoke(SceneObject parent, string name, float angle, float radius, Vector3 size, Color colour, Color glow)
    {
        var rad = angle * MathF.PI / 180f;
        MeshParts.Add(parent, name, MeshShape.Box, colour, new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * radius, size, new Vector3(0f, 0f, angle + 90f), glow);
    }

    private static Template Burst(string name, BurstLayer[] layers) => new(name, device =>
    {
        var root = device.Create(name);
        root.AddComponent(new ParticleBurst(layers));
        return root;
    });
}
