using System.Numerics;
using VaultKnights.Engine;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// A small particle burst: its children fly out from the centre in random directions and shrink away, then the
/// effect hides itself. Directions come from the device's visual random source.
/// </summary>
public class BurstEffect : Component
{
    /// <summary>Seconds one burst lasts.</summary>
    public float lifetime = 0.45f;

    /// <summary>How far the pieces fly, in world units.</summary>
    public float spread = 0.9f;

    /// <summary>Size of a piece at the start of the burst.</summary>
    public float pieceScale = 0.22f;

    private Vector3[] _directions = Array.Empty<Vector3>();
    private float _age;

    /// <summary>Starts the burst again from the beginning, wherever the effect stands.</summary>
    public void Play()
    {
        Object.SetActive(false);
        var pieces = Object.Children;
        if (_directions.Length != pieces.Count) _directions = new Vector3[pieces.Count];
        for (var i = 0; i < pieces.Count; i++)
        {
            var angle = Device.FxRandom.Range(0f, MathF.Tau);
            var lift = Device.FxRandom.Range(-0.3f, 0.3f);
            _directions[i] = new Vector3(MathF.Cos(angle), MathF.Sin(angle), lift) * Device.FxRandom.Range(0.5f, 1f);
        }
        _age = 0f;
        Render(0f);
        Object.SetActive(true);
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        var t = Math.Clamp(_age / lifetime, 0f, 1f);
        Render(t);
        if (t >= 1f) Object.SetActive(false);
    }

    private void Render(float t)
    {
        var outward = 1f - (1f - t) * (1f - t); // out-quad: fast at first, slowing down
        var pieces = Object.Children;
        for (var i = 0; i < pieces.Count && i < _directions.Length; i++)
        {
            pieces[i].LocalPosition = _directions[i] * (spread * outward);
            pieces[i].LocalScale = new Vector3(pieceScale * (1f - t));
        }
    }
}
