using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's information panel: the match's, with no rating; the skill face is the player's knight 0,
/// the board dims 1 s behind it, and the out-of-turn notice shows even while the panel is hidden.
/// </summary>
public sealed class TutoUI_Info : InGameUI_Info
{
    public void InitInfo(string otherName)
    {
        InitInfo(otherName, 0, 0, 1);
        OtherRatingText = "";
    }

    /// <summary>A hit's new hit points on the side that was hit.</summary>
    public void SetHPText(int currentHp, int damage) => SetDamageHPText(currentHp, damage);

    protected override float SkillFaceDim => 1f;

    protected override bool TurnNotiWhenHidden => true;
}
