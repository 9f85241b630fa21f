/*
 * Drives the lobby's battle pass, safe-level pass and rating pass through simulated taps, and
 * checks what the views show, what the profile holds and what the store keeps. A test builds a
 * LobbyHarness with RigWith, opens a pass with Open, and collects a reward with Take, which also
 * dismisses the reward screen. Time moves only when a test runs the harness clock, so reads of a
 * popup follow a short RunFor. The tests at the end leave the lobby aside and feed
 * PassRewardTable.Parse broken variants of the real reward file to check its error messages.
 */
using VaultKnights.Game.Lobby;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class PassTests
{
    /// <summary>A lobby whose profile has <paramref name="chips"/> pass chips, none of them still counting up on home.</summary>
    private static LobbyHarness RigWith(int chips = 0, int safeExp = 0, int rating = 0, Action<UserData>? more = null) =>
        new(beforeLobby: data =>
        {
            var user = data.User_Data;
            (user.PassChip, user.SafeExp, user.Rating) = (chips, safeExp, rating);
            // The previous values must equal the current ones, or the lobby would start by
            // counting up from the old number and the texts and red dots would be read
            // mid-animation.
            data.PreviousPassChip = chips;
            data.PreviousRating = rating;
            // Comes after SafeExp is set, because the level is computed from it. A stale
            // LastSafeLevel would differ from the real level as the lobby starts.
            data.LastSafeLevel = data.GetSafeLevel();
            // Runs last, so it can override the values above. A callback that changes SafeExp or
            // Rating would leave the "last" and "previous" values behind, so those two go through
            // the parameters instead.
            more?.Invoke(user);
        });

    private static void Open(LobbyHarness harness, string button)
    {
        harness.Tap(button);
        // Gives the popup time to open before the caller reads it or taps inside it.
        harness.Clock.RunFor(0.4);
    }

    /// <summary>Takes a step's reward through its button and closes the reward screen it opens.</summary>
    private static void Take(LobbyHarness harness, string button)
    {
        harness.Tap(button);
        harness.Clock.RunFor(0.3);
        var reward = harness.View<UI_Reward>();
        // The number of taps a reward screen needs depends on the reward, so this taps until it
        // closes. The bound of 40 rounds, 8 seconds of harness time, turns a screen that never
        // closes into a failed assertion instead of an endless loop.
        for (var i = 0; i < 40 && reward.IsShown; i++)
        {
            harness.Tap("RewardNextBtn");
            harness.Clock.RunFor(0.2);
        }
        Assert.False(reward.IsShown);
    }

    public static TheoryData<float, float> SafeBadgePoints => new()
    {
        // canvas points over the header's safe badge (its middle and the corner with the red dot) and its PASS label
        { 110f, 1840f },
        { 80f, 1870f },
        { 140f, 1820f },
        { 110f, 1778f },
    };

    /// <summary>
    /// Taps by position instead of by button name, so the test also fails if another element covers
    /// the badge or if its touch area no longer reaches the corner or the label.
    /// </summary>
    [Theory]
    [MemberData(nameof(SafeBadgePoints))]
    public void The_header_s_safe_badge_and_its_PASS_label_open_the_safe_level_pass(float x, float y)
    {
        using var harness = RigWith();
        harness.Tap(harness.Screen(x, y));
        harness.Clock.RunFor(0.4);
        Assert.Equal("SafeLevelPassPopup", harness.Lobby.TopPopup?.Object.Name);
    }

    [Fact]
    public void Battle_pass_rows_are_numbered_from_0_and_the_level_passes_show_boxes_enlarged_and_raised()
    {
        using var harness = RigWith(chips: 0);
        Open(harness, "BattlePassBtn");
        // Row labels count from 0, unlike the popup's StepText, which shows "1" while step 0 is in
        // progress.
        for (var s = 0; s < PassRewardTable.Current.BattlePass.Count; s++)
            Assert.Equal(s.ToString(), harness.Device.Find($"BattlePassRow{s}")!.Find("Level/Text")!.GetComponent<VaultKnights.Engine.UI.Text>()!.Value);
        harness.Tap("BattlePassPopupCloseBtn");
        harness.Clock.RunFor(0.3);
        Open(harness, "SafePassBtn");
        var rewards = PassRewardTable.Current.SafeLevelPass;
        // Looks the step up in the table, so the test survives a reordering of rewards. It needs
        // at least one box in the safe-level pass, since First throws without a match.
        var box = Enumerable.Range(0, rewards.Count).First(s => rewards[s].Type == PassReward.Box);
        var icon = harness.Device.Find($"SafeLevelPassPopupBtn{box}")!.Find("Icon")!;
        Assert.Equal(1.4f, icon.LocalScale.X, 3);
        // A box icon sits 45 above the base height of 12, so at 57, and is scaled by 1.4.
        Assert.Equal(12f + 45f, icon.LocalPosition.Y, 3);
    }

    /// <summary>
    /// Covers both sides of the first threshold, which is 30 chips.
    /// </summary>
    [Fact]
    public void Twenty_nine_chips_reach_nothing_and_thirty_offer_both_rewards_of_step_0()
    {
        // The block disposes the first harness before the second one is built.
        using (var poor = RigWith(chips: 29))
        {
            Open(poor, "BattlePassBtn");
            var view = poor.Home.BattlePassView!;
            Assert.True(view.IsShown);
            // The second argument of IsArmed and IsTaken selects the track: true is the free
            // reward, false the premium one.
            Assert.False(view.IsArmed(0, true) || view.IsArmed(0, false));
            Assert.Equal("29/30", view.ProgressText);
            Assert.Equal("1", view.StepText);
            Assert.False(poor.Lobby.IsReddotShown(PassType.BattlePass));
        }
        using var harness = RigWith(chips: 30);
        Assert.True(harness.Lobby.IsReddotShown(PassType.BattlePass));
        Open(harness, "BattlePassBtn");
        var pass = harness.Home.BattlePassView!;
        Assert.True(pass.IsArmed(0, true) && pass.IsArmed(0, false));
        Assert.False(pass.IsArmed(1, true));
        Assert.False(harness.Lobby.IsReddotShown(PassType.BattlePass)); // hidden while the popup is open
    }

    [Fact]
    public void Both_tracks_taken_make_state_3_in_memory_and_store_and_put_the_red_dot_out()
    {
        using var harness = RigWith(chips: 30);
        Open(harness, "BattlePassBtn");
        // Balances are read before the rewards are taken, because the final check compares against
        // start plus reward.
        var gold = harness.Data.User_Data.Gold;
        var dia = harness.Data.User_Data.Dia;
        var step0 = PassRewardTable.Current.BattlePass[0];
        Take(harness, "BattlePassFreeBtn0");
        Take(harness, "BattlePassPayBtn0");
        var view = harness.Home.BattlePassView!;
        Assert.True(view.IsTaken(0, true) && view.IsTaken(0, false));
        Assert.Equal(45f, harness.Device.Find("BattlePassFreeBtn0")!.Find("Tick")!.LocalEulerAngles.Z, 2); // the tick is turned
        // The step's state is a sum of marks: 1 for the free reward and 2 for the premium one, so
        // both give 1 + 2 = 3.
        Assert.Equal(3, harness.Data.User_Data.BattlePass[0]);
        Assert.Equal("3", harness.Stored("BattlePass/0"));
        // Checks the reward types first, since the next line adds the free value to gold and the
        // premium value to diamonds and would make no sense for other types.
        Assert.Equal((PassReward.Gold, PassReward.Dia), (step0.Free.Type, step0.Premium.Type));
        Assert.Equal((gold + step0.Free.Value, dia + step0.Premium.Value), (harness.Data.User_Data.Gold, harness.Data.User_Data.Dia));

        // The dot is hidden while the popup is open, so it proves something only after closing.
        // With 30 chips step 0 is the only reached step, and nothing else can keep the dot lit.
        harness.Tap("BattlePassPopupCloseBtn");
        harness.Clock.RunFor(0.3);
        Assert.False(view.IsShown);
        Assert.False(harness.Lobby.IsReddotShown(PassType.BattlePass));
    }

    [Fact]
    public void The_premium_reward_first_leaves_state_2_and_the_free_one_takeable()
    {
        using var harness = RigWith(chips: 30);
        Open(harness, "BattlePassBtn");
        Take(harness, "BattlePassPayBtn0");
        var view = harness.Home.BattlePassView!;
        // Only the premium mark is set, so the state is 2 and the free reward stays armed.
        Assert.Equal(2, harness.Data.User_Data.BattlePass[0]);
        Assert.True(view.IsArmed(0, true));
        Assert.False(view.IsArmed(0, false));
        harness.Tap("BattlePassPopupCloseBtn");
        harness.Clock.RunFor(0.3);
        // The free reward of step 0 is still waiting, so the dot returns once the popup is closed.
        Assert.True(harness.Lobby.IsReddotShown(PassType.BattlePass));
    }

    [Fact]
    public void A_key_step_and_a_piece_step_grant_keys_and_pieces()
    {
        var table = PassRewardTable.Current.BattlePass;
        // Pins the two reward types the rest of the test depends on; a table change that moves
        // them fails here with a clear cause.
        Assert.Equal((PassReward.Keys, PassReward.Pieces), (table[1].Free.Type, table[2].Free.Type));
        using var harness = RigWith(chips: 190); // 30 + 60 + 100: steps 0 to 2
        Open(harness, "BattlePassBtn");
        var keys = harness.Data.User_Data.Keys[table[1].Free.Index];
        // Holds the knight object itself, so the later K_Piece read sees the granted amount, while
        // pieces keeps the number from before.
        var knight = harness.Data.User_Data.Knights[table[2].Free.Index];
        var pieces = knight.K_Piece;
        Take(harness, "BattlePassFreeBtn1");
        Take(harness, "BattlePassFreeBtn2");
        Assert.Equal(keys + table[1].Free.Value, harness.Data.User_Data.Keys[table[1].Free.Index]);
        Assert.Equal(pieces + table[2].Free.Value, knight.K_Piece);
        Assert.Equal(knight.K_Piece.ToString(), harness.Stored($"Knights/{table[2].Free.Index}/K_Piece"));
        // Steps 1 and 2 were taken while step 0 was still open, so the steps need no fixed order.
        // Only the free track was used, which leaves each of them at 1.
        Assert.Equal((1, 1), (harness.Data.User_Data.BattlePass[1], harness.Data.User_Data.BattlePass[2]));
    }

    /// <summary>
    /// With more chips than the steps cost altogether there is no current step: the popup shows the
    /// last step's cost as reached, a full bar and no current mark, rather than the leftover chips.
    /// </summary>
    [Fact]
    public void Past_the_last_step_the_pass_opens_with_the_last_step_full_and_every_step_takeable()
    {
        using var harness = RigWith(chips: 20000);
        Open(harness, "BattlePassBtn");
        var view = harness.Home.BattlePassView!;
        var last = Values.BattlePassValue[^1];
        Assert.Equal($"{last}/{last}", view.ProgressText);
        Assert.Equal("30", view.StepText);
        Assert.Equal(1f, view.Fill);
        Assert.False(view.IsCurrentMarkShown);
        Assert.True(Enumerable.Range(0, 30).All(s => view.IsArmed(s, true) && view.IsArmed(s, false)));
    }

    /// <summary>
    /// The last two rows differ only in rating: with the first step taken, 100 leaves nothing to
    /// collect while 300 has reached a further rating step. The safe-level dot stays off in both,
    /// since level 1 reaches step 0 alone.
    /// </summary>
    public static TheoryData<int, int, int, bool, bool> Dots => new()
    {
        // safe experience, rating, steps taken of both passes → safe-level dot, rating dot
        { 0, 99, 0, true, false }, // safe level 1 reaches step 0; 99 reaches no rating step
        { 0, 100, 0, true, true }, // the first rating step is takeable at 100
        { 0, 100, 1, false, false },
        { 0, 300, 1, false, true },
    };

    [Theory]
    [MemberData(nameof(Dots))]
    public void A_pass_dot_shows_while_a_reached_step_is_not_taken_the_first_one_too(int safeExp, int rating, int taken, bool safeDot, bool ratingDot)
    {
        using var harness = RigWith(safeExp: safeExp, rating: rating, more: u =>
        {
            // Marks the same leading steps as taken in both passes; 1 is the taken state of these
            // single-track passes.
            for (var s = 0; s < taken; s++) u.SafeLevelPass[s] = u.RatingPass[s] = 1;
        });
        Assert.Equal(safeDot, harness.Lobby.IsReddotShown(PassType.SafeLevelPass));
        Assert.Equal(ratingDot, harness.Lobby.IsReddotShown(PassType.RatingPass));
    }

    /// <summary>
    /// A new profile is already at safe level 1, so step 0 is reached without any experience and
    /// step 1 is not.
    /// </summary>
    [Fact]
    public void At_safe_level_1_step_0_of_the_safe_level_pass_is_taken_at_once()
    {
        using var harness = RigWith();
        Assert.Equal(1, harness.Data.GetSafeLevel());
        Open(harness, "SafePassBtn");
        var view = harness.Home.PassView(PassType.SafeLevelPass)!;
        Assert.Equal("Level up your safe to earn rewards!", view.InfoText);
        Assert.True(view.IsArmed(0));
        Assert.False(view.IsArmed(1));
        var gold = harness.Data.User_Data.Gold;
        Take(harness, "SafeLevelPassPopupBtn0");
        Assert.True(view.IsTaken(0));
        Assert.Equal(1, harness.Data.User_Data.SafeLevelPass[0]);
        Assert.Equal("1", harness.Stored("SafeLevelPass/0"));
        // The sum holds only while the first safe-level step grants gold; another reward type
        // there would need a different check.
        Assert.Equal(gold + PassRewardTable.Current.SafeLevelPass[0].Value, harness.Data.User_Data.Gold);
    }

    /// <summary>
    /// Step 3's threshold lies above 790 and no higher than 820, so the step is reached before the
    /// fall and not after it. A taken step must keep its taken look, and an untaken one must stop
    /// being takeable.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rating_fallen_from_820_to_790_shows_step_3_taken_if_it_was_and_else_not_takeable(bool taken)
    {
        using var harness = RigWith(rating: 820, more: u => u.RatingPass = [1, 1, 1, taken ? 1 : 0, 0, 0, 0, 0, 0, 0]);
        Open(harness, "RatingPassBtn");
        var view = harness.Home.PassView(PassType.RatingPass)!;
        Assert.Equal(taken, view.IsTaken(3));
        Assert.Equal(!taken, view.IsArmed(3));
        harness.Tap("RatingPassPopupCloseBtn");
        harness.Clock.RunFor(0.3);

        harness.Data.User_Data.Rating = 790;
        // Lowered together with Rating, so the lobby sees no difference left to animate.
        harness.Data.PreviousRating = 790;
        // The same view object is read again, so this also checks that reopening the popup
        // refreshes its steps from the profile.
        Open(harness, "RatingPassBtn");
        Assert.Equal(taken, view.IsTaken(3));
        Assert.False(view.IsArmed(3));
        Assert.True(view.IsTaken(2));
        // A tap on a step that is not armed must neither open the reward screen nor change the
        // stored mark, whichever state the step was in.
        harness.Tap("RatingPassPopupBtn3");
        harness.Clock.RunFor(0.3);
        Assert.False(harness.View<UI_Reward>().IsShown);
        Assert.Equal(taken ? 1 : 0, harness.Data.User_Data.RatingPass[3]);
    }

    /// <summary>
    /// Each row pairs a broken text with a part of the message it must cause. The first two are
    /// written out whole; the others change one spot of the real file, so that the change is the
    /// only thing wrong. Putting one more object at the front of "RatingPass", for instance, makes
    /// 10 steps into 11.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{", "not valid JSON" },
        { """{"SafeLevelPass": [], "RatingPass": []}""", "no \"BattlePass\" list" },
        { Replace("\"RatingPass\": [", "\"RatingPass\": [{\"Type\": 0, \"Index\": 0, \"Value\": 1},"), "\"RatingPass\" has 11 steps where the pass has 10" },
        { ReplaceFirstSafe("{\"Type\": 3, \"Index\": 2, \"Value\": 5}"), "SafeLevelPass step 0 has type 3" },
        { ReplaceFirstSafe("{\"Type\": 4, \"Index\": 3, \"Value\": 0}"), "SafeLevelPass step 0 names box 3" },
        { ReplaceFirstSafe("{\"Type\": 7, \"Index\": 0, \"Value\": 5}"), "SafeLevelPass step 0 has the unknown type 7" },
    };

    private static string Good => DataFiles.ReadText(PassRewardTable.FileName);

    /// <summary>
    /// Matches the literal text, spacing included. If the file were formatted differently nothing
    /// would be replaced, Parse would accept the text and the row would fail.
    /// </summary>
    private static string Replace(string what, string with) => Good.Replace(what, with);

    /// <summary>
    /// Swaps the first step object of the safe-level pass for the given text. It finds the list's
    /// name, then the next "{" and the first "}" after it, which ends the step because step objects
    /// hold no nested braces. The rest of the file is kept as it is.
    /// </summary>
    private static string ReplaceFirstSafe(string with)
    {
        var text = Good;
        var start = text.IndexOf('{', text.IndexOf("\"SafeLevelPass\"", StringComparison.Ordinal));
        var end = text.IndexOf('}', start);
        return text[..start] + with + text[(end + 1)..];
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_malformed_step_reward_file_is_refused_with_a_message_naming_it(string json, string why)
    {
        // The name is passed in beside the text, and the message must repeat it so that a reader
        // knows which file to mend.
        var error = Assert.Throws<InvalidDataException>(() => PassRewardTable.Parse(json, "PassRewards.json"));
        Assert.Contains("'PassRewards.json'", error.Message);
        Assert.Contains(why, error.Message);
    }

    /// <summary>
    /// The step counts are 30, 13 and 10 for the battle, safe-level and rating pass. A pass that
    /// gains or loses a step needs this line and the reward file changed together.
    /// </summary>
    [Fact]
    public void The_committed_file_has_a_reward_for_every_step()
    {
        var table = PassRewardTable.Parse(Good, PassRewardTable.FileName);
        Assert.Equal((30, 13, 10), (table.BattlePass.Count, table.SafeLevelPass.Count, table.RatingPass.Count));
    }
}
