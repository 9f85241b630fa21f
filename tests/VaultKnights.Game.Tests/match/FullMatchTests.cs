/*
 * Plays practice matches from opening to broken safe, one per seed, then checks winner, reward and
 * saved data against each other. The helper moves whenever the rig says the local player may act
 * and steps the virtual clock in between, which lets the computer take its turns. The test reads
 * the results only after the phone has settled.
 */
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tests.Match;

/// <summary>Whole practice matches against the computer, the local side played by the test.</summary>
public sealed class FullMatchTests
{
    /// <summary>Plays the local side's moves (the first the board's search finds) until a safe breaks.</summary>
    private static void PlayToTheEnd(MatchRig rig, double limitSeconds = 3000)
    {
        // Measured in virtual seconds, so a stuck match fails with its log instead of looping
        // forever.
        var end = rig.Clock.Elapsed + limitSeconds;
        while (!rig.Manager.IsGameEnd && rig.Clock.Elapsed < end)
        {
            if (rig.PlayerCanMove) rig.Do(() =>
            {
                rig.Board.MoveCheck();
                var s = rig.Board.AICheck();
                rig.Handler.SwapAction(s[0], s[1], s[2], s[3]);
            });
            rig.Clock.Step();
        }
        Assert.True(rig.Manager.IsGameEnd, $"no end after {limitSeconds} s\n{rig.LogText}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_practice_match_runs_to_its_end_and_its_reward_is_granted_and_saved(int seed)
    {
        using var rig = new MatchRig(seed);
        var ratingBefore = rig.User.Rating;
        var goldBefore = rig.User.Gold;
        PlayToTheEnd(rig);
        rig.Phone.Settle();

        var won = rig.OtherSafe.SafeHP <= 0;
        // Exactly one of the two safes may be broken.
        Assert.NotEqual(won, rig.PlayerSafe.SafeHP <= 0);
        Assert.Equal(won, rig.Hud.Ending.IsWin);
        Assert.False(rig.Hud.Timer.Object.ActiveSelf);
        Assert.True(rig.Manager.CurrentRound >= 1);
        var reward = rig.Device.Get<Game.Lobby.RewardManager>()!.CurrentItem;
        Assert.Equal(goldBefore + reward.Gold, rig.User.Gold);
        // A loss stops at zero: rating 10 with a stake of 15 gives 0, not -5.
        Assert.Equal(won ? ratingBefore + reward.Rating : Math.Max(0, ratingBefore - reward.Rating), rig.User.Rating);
        var saved = rig.Database.Updates[^1];
        Assert.Equal(rig.User.Gold, Convert.ToInt32(saved[Define.DataKey.Gold]));
        Assert.Empty(rig.Phone.Errors);
    }
}
