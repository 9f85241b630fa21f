using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>
/// The effects the knights carry for their skills; each plays by itself when its knight shows it and hides
/// itself when done: the boxer's power aura and giant blow, the healer's glow at the safe, the dark knight's
/// column strike.
/// </summary>
public static class KnightEffects
{
    /// <summary>Adds a burst that plays whenever <paramref name="holder"/> is shown.</summary>
    public static ParticleBurst Attach(SceneObject holder, BurstLayer[] layers) =>
        holder.AddComponent(new ParticleBurst(layers) { PlayOnEnable = true });

    /// <summary>Sparks gathering into the boxer inside a swelling orange glow, for the 1.3 s of the charge.</summary>
    public static BurstLayer[] PowerCharge()
    {
        var fire = Color.FromHex("#FF9A3D");
        return new BurstLayer[]
        {
            FlashLayer.Glow(MeshShape.Sphere, fire, 0.5f, 0.7f, 1.6f, 1.3f) with { Ease = Ease.InOutSine },
            new ShardLayer(14, MeshShape.Box, Palette.Lighten(fire, 0.4f), 0.14f, 1.3f, 1.3f, 0.5f)
                { Even = true, Inward = true, AlongFlight = true, Stretch = new Vector3(2f, 0.45f, 0.45f), Spread = new Vector3(1f, 1f, 0f), Emission = fire },
            new ShardLayer(16, MeshShape.Box, Palette.Gold, 0.12f, 0.9f, 1.4f, 0.55f)
                { Inward = true, Stagger = 0.7f, Stretch = new Vector3(0.4f, 1.6f, 0.4f), AlongFlight = true, Spread = new Vector3(1f, 1f, 0f), Emission = Palette.Scale(Palette.Gold, 0.8f) },
        };
    }

    /// <summary>The boxer's giant blow on the safe, over within half a second: a comic burst of spikes, a fireball, a ring and debris.</summary>
    public static BurstLayer[] GiantBlow()
    {
        var fire = Color.FromHex("#FFB347");
        var hot = Color.FromHex("#FFF1A8");
        return new BurstLayer[]
        {
            FlashLayer.Glow(MeshShape.Sphere, fire, 0.95f, 0.6f, 3.2f, 0.32f),
            new ShardLayer(12, MeshShape.Cone, hot, 0.5f, 1.1f, 1.5f, 0.3f)
                { Even = true, AlongFlight = true, Stretch = new Vector3(0.7f, 2.2f, 0.7f), Spread = new Vector3(1f, 1f, 0f), Emission = fire },
            new ShardLayer(22, MeshShape.Box, Palette.Lighten(fire, 0.5f), 0.22f, 2.6f, 2.6f, 0.42f)
                { Even = true, AlongFlight = true, Stretch = new Vector3(2.2f, 0.45f, 0.45f), Spread = new Vector3(1f, 1f, 0f), Emission = fire },
            new ShardLayer(14, MeshShape.RoundedBox, Palette.Steel, 0.3f, 1.4f, 2.8f, 0.45f) { Bias = new Vector3(0f, 0.3f, 0f) },
            new ShardLayer(16, MeshShape.Box, Palette.Gold, 0.2f, 1.8f, 3.2f, 0.4f)
                { Stretch = new Vector3(0.35f, 1.8f, 0.35f), AlongFlight = true, Spread = new Vector3(1f, 1f, 0f), Emission = Palette.Scale(Palette.Gold, 0.8f) },
        };
    }

    /// <summary>The healer's glow over the own safe: a green bloom, a widening ring of light and sparks rising like a fountain.</summary>
    public static BurstLayer[] HealingGlow() => new BurstLayer[]
    {
        FlashLayer.Glow(MeshShape.Sphere, Palette.Heal, 0.6f, 0.6f, 2.6f, 0.7f) with { Ease = Ease.OutSine },
        new ShardLayer(20, MeshShape.Box, Color.White, 0.16f, 2f, 2f, 0.8f)
            { Even = true, AlongFlight = true, Stretch = new Vector3(2.2f, 0.45f, 0.45f), Spread = new Vector3(1f, 1f, 0f), Emission = Palette.Heal },
        new ShardLayer(16, MeshShape.RoundedBox, Palette.Lighten(Palette.Heal, 0.3f), 0.16f, 1.4f, 2.6f, 1.2f)
            { Spread = new Vector3(0.6f, 0.3f, 0.2f), Bias = new Vector3(0f, 1f, 0f), Area = new Vector3(1.1f, 0.3f, 0f), Stagger = 0.5f, Spin = 90f, Emission = Palette.Scale(Palette.Heal, 0.8f) },
        new ShardLayer(10, MeshShape.Sphere, Color.White, 0.1f, 1.6f, 2.8f, 1f)
            { Spread = new Vector3(0.5f, 0.2f, 0.1f), Bias = new Vector3(0f, 1f, 0f), Area = new Vector3(1.2f, 0.2f, 0f), Stagger = 0.6f, Emission = Palette.Scale(Palette.Heal, 0.9f) },
    };

    /// <summary>The dark knight's strike down a whole column of the board: a white-hot blade of violet light with sparks all along it.</summary>
    public static BurstLayer[] ColumnStrike()
    {
        var violet = Palette.BlackGlow;
        return new BurstLayer[]
        {
            new FlashLayer(MeshShape.Box, Palette.Scale(violet, 0.3f).WithAlpha(0.7f), new Vector3(0.2f, 8.4f, 0.3f), new Vector3(0.95f, 8.8f, 0.3f), 0.45f) { Emission = violet },
            new FlashLayer(MeshShape.Box, Color.White.WithAlpha(0.95f), new Vector3(0.06f, 8.8f, 0.08f), new Vector3(0.22f, 9.1f, 0.08f), 0.35f)
                { Offset = new Vector3(0f, 0f, -0.25f), Emission = Palette.Lighten(violet, 0.7f), Ease = Ease.OutQuad },
            new ShardLayer(22, MeshShape.Box, Palette.Lighten(violet, 0.5f), 0.12f, 0.4f, 1f, 0.45f)
                { Area = new Vector3(0.15f, 4.2f, 0f), Spread = new Vector3(1f, 0.2f, 0.2f), Stretch = new Vector3(0.4f, 1.8f, 0.4f), AlongFlight = true, Stagger = 0.2f, Emission = violet },
        };
    }
}
