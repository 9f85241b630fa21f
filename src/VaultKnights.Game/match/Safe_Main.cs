using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Match;

/// <summary>A match safe: hits and heals show on the HUD and shake the camera; a safe at 0 or below ends the match.</summary>
public class Safe_Main : Safe
{
    public override void HitSafe(int damage, bool isSkill)
    {
        damage = LimitDamage(damage);
        AudioManager.instance.OnHitSafe();
        GetComponent<SafeLook>()?.Hit();
        var info = InGameUI_Controller.instance.Info;
        info.ShowHitDamage(damage, isSkill);
        var (strength, vibrato) = ShakeCap;
        ShakeCam(0.3f, MathF.Min(damage * 0.02f, strength), Math.Min(damage * 5, vibrato));
        info.SetDamageHPText(SafeHP, damage);
        SafeHP -= damage;
        if (SafeHP > 0) return;
        TouchManager.instance.IsPossible = false;
        Broken();
    }

    /// <summary>The damage a hit really does.</summary>
    protected virtual int LimitDamage(int damage) => damage;

    /// <summary>The strongest camera shake of a hit.</summary>
    protected virtual (float Strength, int Vibrato) ShakeCap => (0.5f, 80);

    /// <summary>The hit points reached 0 (input is already off): the match ends.</summary>
    protected virtual void Broken() => GameManager.instance.EndGame(!IsPlayerSafe);

    /// <summary>Heals up to the maximum: the HUD shows the hit points actually restored.</summary>
    public override void HealSafe(int healValue)
    {
        AudioManager.instance.OnHealSafe();
        GetComponent<SafeLook>()?.Heal();
        var heal = SafeHP + healValue > MaxHP ? MaxHP - SafeHP : healValue;
        var info = InGameUI_Controller.instance.Info;
        info.ShowHeal(heal);
        info.SetHealHPText(SafeHP, heal);
        SafeHP += heal;
    }

    public override void TouchAttak()
    {
        base.TouchAttak();
        HitSafe(SafeHP, false);
    }
}
