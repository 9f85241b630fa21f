using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Particles;

/// <summary>
/// A ready-made visual effect: shown and played from the start wherever it is asked to appear, and hidden again
/// once it has played. Every random choice of an effect comes from the device's visual random source, so
/// effects never change a match. Effects the knights show by switching them on play by themselves when
/// <see cref="PlayOnEnable"/> is set.
/// </summary>
public abstract class ParticleEffect : Component
{
    private Tween? _run;
    private bool _starting;

    /// <summary>Plays whenever the object is switched on (effects that a knight simply shows).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>True from <see cref="Play()"/> until the effect has played or was stopped.</summary>
    public bool IsPlaying => _run is { IsPlaying: true };

    /// <summary>Moves the effect to a world position and plays it from the start.</summary>
    public void Play(Vector3 position)
    {
        Object.Position = position;
        Play();
    }

    /// <summary>
    /// Plays the effect from the start where it stands, cutting short a run still going. On a device nobody draws
    /// (a simulated phone) it has played at once: an effect only draws, and its draws are the visual source's.
    /// </summary>
    public void Play()
    {
        _run?.Kill();
        if (Device.Idle.IsDrawnRarely)
        {
            Finish();
            return;
        }
        _starting = true;
        try { Object.SetActive(true); }
        finally { _starting = false; }
        var sequence = Tweens.Sequence(Device);
        sequence.SetCosmetic();
        Compose(sequence, Device.FxRandom);
        sequence.OnComplete(Finish);
        _run = sequence;
    }

    /// <summary>Ends the effect at once and hides it.</summary>
    public void Stop()
    {
        _run?.Kill();
        _run = null;
        Object.SetActive(false);
    }

    /// <summary>Puts every piece at its start and lays the effect's tweens into <paramref name="sequence"/>.</summary>
    protected abstract void Compose(Sequence sequence, RandomSource fx);

    /// <summary>What happens when the effect has played: it hides itself.</summary>
    protected virtual void Finish()
    {
        _run = null;
        Object.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && !_starting) Play();
    }
}
