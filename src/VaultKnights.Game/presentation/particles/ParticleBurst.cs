/*
 * Turns a list of layer descriptions into mesh pieces and animates them through a tween sequence.
 * EnsurePieces makes the pieces once, and Compose then resets each one and inserts its tweens at
 * every play. Since plays share the same pieces, whatever a tween changes must be set back before
 * the next run.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>
/// A burst made of layers of small mesh pieces (flashes, rings, shards, sparks), built once as the effect's
/// children and animated afresh by tweens at every play. Block breaks, safe hits, the bullet catch and the
/// barrier bursts are all bursts with their own layers.
/// </summary>
public sealed class ParticleBurst : ParticleEffect
{
    private readonly BurstLayer[] _layers;
    /// <summary>
    /// Filled layer by layer on the first build and then kept; empty means not built yet.
    /// </summary>
    private readonly List<Piece> _pieces = new();

    public ParticleBurst(params BurstLayer[] layers) => _layers = layers;

    public IReadOnlyList<BurstLayer> Layers => _layers;

    // Built up front where the effect is drawn, so its first play costs no frame; a device nobody draws never plays it.
    protected override void Awake()
    {
        if (!Device.Idle.IsDrawnRarely) EnsurePieces();
    }

    protected override void Compose(Sequence sequence, RandomSource fx)
    {
        // Builds the pieces if Awake skipped them; otherwise it returns at once.
        EnsurePieces();
        foreach (var piece in _pieces)
        {
            // No default case is needed, since EnsurePieces has already thrown on any other layer
            // type.
            switch (piece.Layer)
            {
                case FlashLayer flash: ComposeFlash(sequence, piece, flash); break;
                case ShardLayer shard: ComposeShard(sequence, piece, shard, fx); break;
            }
        }
    }

    private static void ComposeFlash(Sequence sequence, Piece piece, FlashLayer flash)
    {
        var obj = piece.Object;
        // Hidden until its tween starts, so a delayed flash does not show early at its starting
        // size.
        obj.SetActive(false);
        obj.LocalPosition = flash.Offset;
        obj.LocalEulerAngles = flash.Euler;
        obj.LocalScale = flash.FromScale;
        piece.Renderer.BaseColor = flash.Color;
        sequence.Insert(flash.Delay, obj.ScaleTo(flash.ToScale, flash.Seconds).SetEase(flash.Ease).OnStart(() => obj.SetActive(true)));
        // The cubic ease holds the colour early on: at half time an alpha of 0.8 has only dropped
        // to 0.7.
        if (flash.Fade) sequence.Insert(flash.Delay, piece.Renderer.ColorTo(flash.Color.WithAlpha(0f), flash.Seconds).SetEase(Ease.InCubic));
    }

    private static void ComposeShard(Sequence sequence, Piece piece, ShardLayer shard, RandomSource fx)
    {
        var obj = piece.Object;
        // Even pieces share the circle with a little jitter: with 12 pieces they stand 30 degrees
        // apart, each off by up to 4.5.
        var angle = shard.Even ? (piece.Index + fx.Range(-0.15f, 0.15f)) * MathF.Tau / shard.Count : fx.Range(0f, MathF.Tau);
        // Not normalised, so Spread and Bias also scale the path: at angle 0 with Spread.X 1,
        // Bias.Y 0.3 and distance 2, the piece moves 2 across and 0.6 up.
        var direction = new Vector3(MathF.Cos(angle) * shard.Spread.X, MathF.Sin(angle) * shard.Spread.Y, fx.Range(-1f, 1f) * shard.Spread.Z) + shard.Bias;
        var distance = fx.Range(shard.MinDistance, shard.MaxDistance);
        var origin = shard.Offset + new Vector3(fx.Range(-1f, 1f) * shard.Area.X, fx.Range(-1f, 1f) * shard.Area.Y, fx.Range(-1f, 1f) * shard.Area.Z);
        // Inward only swaps the ends of the path; the direction still points outward from the
        // origin.
        var (from, to) = shard.Inward ? (origin + direction * distance, origin) : (origin, origin + direction * distance);
        var turn = new Vector3(fx.Range(-1f, 1f), fx.Range(-1f, 1f), fx.Range(-1f, 1f)) * shard.Spin;
        var delay = shard.Delay + (shard.Stagger > 0f ? fx.Range(0f, shard.Stagger) : 0f);

        obj.SetActive(false);
        obj.LocalPosition = from;
        // The 90 degrees taken off point the piece's y axis along the flight: a flight to the
        // right has angle 0 and gives -90. A Stretch long in x therefore lies across the path, as
        // in a ring.
        obj.LocalEulerAngles = shard.AlongFlight
            ? new Vector3(0f, 0f, MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI - 90f)
            : new Vector3(fx.Range(0f, 360f), fx.Range(0f, 360f), fx.Range(0f, 360f));
        obj.LocalScale = shard.Stretch * shard.Size;
        piece.Renderer.BaseColor = shard.Color;

        sequence.Insert(delay, obj.LocalMoveTo(to, shard.Seconds).SetEase(shard.Inward ? Ease.InQuad : Ease.OutQuad).OnStart(() => obj.SetActive(true)));
        // Shrinking to nothing makes the shard vanish at the end even without Fade.
        sequence.Insert(delay, obj.ScaleTo(Vector3.Zero, shard.Seconds).SetEase(Ease.InQuad));
        // The turn is added to the random starting angles; aligned pieces skip it so they keep
        // pointing along their path.
        if (!shard.AlongFlight && shard.Spin > 0f) sequence.Insert(delay, obj.LocalRotateTo(turn, shard.Seconds).SetRelative().SetEase(Ease.OutQuad));
        if (shard.Fade) sequence.Insert(delay, piece.Renderer.ColorTo(shard.Color.WithAlpha(0f), shard.Seconds).SetEase(Ease.InQuad));
    }

    private void EnsurePieces()
    {
        if (_pieces.Count > 0) return;
        foreach (var layer in _layers)
        {
            var (count, shape, color) = layer switch
            {
                FlashLayer f => (1, f.Shape, f.Color),
                ShardLayer s => (s.Count, s.Shape, s.Color),
                _ => throw new ArgumentException($"Unknown burst layer {layer.GetType().Name}."),
            };
            for (var i = 0; i < count; i++)
            {
                var obj = Device.Create(layer is FlashLayer ? "Flash" : "Shard", Object);
                obj.SetActive(false);
                // Emission is set only here, as no tween changes it.
                var renderer = obj.AddComponent(new MeshRenderer { Shape = shape, BaseColor = color, EmissionColor = layer.Emission, CastShadows = false });
                _pieces.Add(new Piece(layer, i, obj, renderer));
            }
        }
    }

    /// <summary>
    /// Index restarts at 0 in each layer, which the even spacing relies on.
    /// </summary>
    private readonly record struct Piece(BurstLayer Layer, int Index, SceneObject Object, MeshRenderer Renderer);
}
