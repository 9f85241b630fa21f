namespace VaultKnights.Game.Presentation.Looks;

/// <summary>How a knight fights, which shapes its attack and its stance.</summary>
public enum MotionStyle
{
    /// <summary>Boxing: a guard, a wind-up and a straight punch.</summary>
    Punch,

    /// <summary>A weapon raised overhead and brought down.</summary>
    Swing,

    /// <summary>A rifle raised to the shoulder, a shot and its recoil.</summary>
    Aim,

    /// <summary>A wand or staff raised and thrust forward.</summary>
    Cast,

    /// <summary>An overhand throw.</summary>
    Throw,
}
