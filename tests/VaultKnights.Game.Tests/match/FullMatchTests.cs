/*
 * Plays seeded practice matches from start to finish and checks that the result screen, the two
 * safes, the user's gold and rating and the saved data agree. PlayToTheEnd alternates between
 * making a local move when one is allowed and stepping the clock, which lets the computer and the
 * animations proceed.
 */
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tests.Match;

/// <summary>Whole practice matches against the computer, the local side played by the test.</summary>
public sealed class FullMatchTests
{
    /// <summary>Plays the local side's moves (the first the board's search finds) until a safe breaks.</summary>
    private static void PlayToTheEnd(MatchHarness harness, double limitSeconds = 3000)
    {
        // The limit counts simulated seconds and keeps a match that never ends from looping
        // forever.
        var end = harness.Clock.Elapsed + limitSeconds;
        while (!harness.Manager.IsGameEnd && harness.Clock.Elapsed < end)
        {
            if (harness.PlayerCanMove) harness.Do(() =>
            {
                // AICheck is asked right after MoveCheck, within the same Do, so its answer
                // belongs to the current board; its four numbers go straight into SwapAction.
                harness.Board.MoveCheck();
                var s = harness.Board.AICheck();
                harness.Handler.SwapAction(s[0], s[1], s[2], s[3]);
            });
            harness.Clock.Step();
        }
        Assert.True(harness.Manager.IsGameEnd, $"no end after {limitSeconds} s\n{harness.LogText}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_practice_match_runs_to_its_end_and_its_reward_is_granted_and_saved(int seed)
    {
        using var harness = new MatchHarness(seed);
        var ratingBefore = harness.User.Rating;
        var goldBefore = harness.User.Gold;
        PlayToTheEnd(harness);
        harness.Phone.Settle();

        var won = harness.OtherSafe.SafeHP <= 0;
        // Exactly one safe may be broken: the test fails if both or neither are at zero or below.
        Assert.NotEqual(won, harness.PlayerSafe.SafeHP <= 0);
        Assert.Equal(won, harness.Hud.Ending.IsWin);
        Assert.False(harness.Hud.Timer.Object.ActiveSelf);
        Assert.True(harness.Manager.CurrentRound >= 1);
        var reward = harness.Device.Get<Game.Lobby.RewardManager>()!.CurrentItem;
        Assert.Equal(goldBefore + reward.Gold, harness.User.Gold);
        // A loss takes the reward's rating away but stops at zero: 10 less 15 leaves 0, not -5.
        Assert.Equal(won ? ratingBefore + reward.Rating : Math.Max(0, ratingBefore - reward.Rating), harness.User.Rating);
        var saved = harness.Database.Updates[^1];
        Assert.Equal(harness.User.Gold, Convert.ToInt32(saved[Define.DataKey.Gold]));
        Assert.Empty(harness.Phone.Errors);
    }
}
