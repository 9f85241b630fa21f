using System.Numerics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>Keeps an object turning about its own axes while it is shown (rings, sparkles, wheels).</summary>
public sealed class IdleSpin : Component
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 0f, 90f);

    private Tween? _spin;

    protected override void OnEnable()
    {
        // One turn of the fastest axis per loop, repeated onward without end.
        var fastest = MathF.Max(MathF.Abs(DegreesPerSecond.X), MathF.Max(MathF.Abs(DegreesPerSecond.Y), MathF.Abs(DegreesPerSecond.Z)));
        if (fastest <= 0f) return;
        var seconds = 360f / fastest;
        _spin = Object.LocalRotateTo(DegreesPerSecond * seconds, seconds).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetCosmetic();
    }

    protected override void OnDisable()
    {
        _spin?.Kill();
        _spin = null;
    }
}
