namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// A named state of a knight's body. The first key is reached in the cross-fade time; the others follow. A
/// looping clip repeats its keys after the first (its last key returns to the first) until another state is
/// chosen; any other clip goes over to <see cref="Next"/> when it has played.
/// </summary>
public sealed record MotionClip(string Name, IReadOnlyList<MotionKey> Keys, bool Loop, string Next = KnightAnimator.Idle)
{
    /// <summary>Seconds of one play after the cross-fade (one round of a loop).</summary>
    public float Length => Keys.Skip(1).Sum(k => k.Seconds);
}
