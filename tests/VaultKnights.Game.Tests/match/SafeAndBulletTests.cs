/*
 * Breaks safes and fires bullets directly in a practice match, without playing moves for them.
 * xUnit builds the class anew for each test, so each one has its own match, and the constructor's
 * wait brings it to the first moment the player can move before the test body runs.
 */
using System.Numerics;

namespace VaultKnights.Game.Tests.Match;

/// <summary>Safes ending the match, and the damage bullets bringing every broken block's units to the HUD.</summary>
public sealed class SafeAndBulletTests : IDisposable
{
    private readonly MatchHarness _rig = new();

    public SafeAndBulletTests() => Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_hit_of_exactly_the_remaining_points_ends_the_match_once_for_the_side_that_kept_its_safe()
    {
        // The damage equals SafeHP, the boundary where nothing is left over: the safe must break
        // at 0, not only below it.
        _rig.Do(() => _rig.OtherSafe.HitSafe(_rig.OtherSafe.SafeHP, false));
        Assert.True(_rig.Manager.IsGameEnd);
        Assert.False(_rig.Touch.IsPossible);
        Assert.True(_rig.Hud.Ending.IsWin);
        Assert.Equal("0", _rig.Hud.Info.OtherHPText);
        Assert.Equal(0f, _rig.Hud.Info.OtherHPFill);
        _rig.Phone.Settle();
        // Saves and gold are noted only after settling, so the first ending's own writes are not
        // mistaken for a second payout.
        var saves = _rig.Database.Updates.Count;
        var gold = _rig.User.Gold;

        // a jump landing afterwards breaks the other safe too, but the match is already over
        _rig.Do(() => _rig.PlayerSafe.TouchAttak());
        _rig.Phone.Settle();
        Assert.True(_rig.Hud.Ending.IsWin);
        Assert.Equal(saves, _rig.Database.Updates.Count);
        Assert.Equal(gold, _rig.User.Gold);
    }

    [Fact]
    public void A_jump_onto_a_safe_ends_the_match_whatever_its_hit_points()
    {
        _rig.Do(() => _rig.OtherSafe.SetHP(1500));
        _rig.Do(() => _rig.OtherSafe.TouchAttak());
        Assert.Equal(0, _rig.OtherSafe.SafeHP);
        Assert.True(_rig.Hud.Ending.IsWin);
    }

    [Fact]
    public void Every_broken_blocks_bullet_arrives_even_with_more_in_flight_than_the_pool_holds()
    {
        var knight = _rig.PlayerKnight.Object.Position;
        _rig.Do(() =>
        {
            // Bullets carry 1 and 2 units in turn, 20 of each, so 20 × 1 + 20 × 2 = 60 units must
            // reach the HUD.
            for (var i = 0; i < 40; i++) Game.Match.BulletManager.instance.AddBullet(new Vector3(i % 6, i % 8, 0), knight, 1 + i % 2);
        });
        Assert.True(_rig.RunUntil(() => _rig.Hud.Info.Damage == 60, 1.2));
        Assert.Equal((60 * _rig.PlayerKnight.Power).ToString(), _rig.Hud.Info.DamageText);
    }
}
