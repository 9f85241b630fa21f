namespace VaultKnights.Engine.Tweening;

/// <summary>How a looping tween plays its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards: two loops go there and back.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended, adding the change again.</summary>
    Incremental,
}
