/*
 * Exercises the queue that pairs target lists with the actions waiting for them. Expect registers
 * an action with the number of entries it needs, Offer accepts a list or returns the reason for
 * refusing it, and TryTake hands the oldest list to the action that runs. Forgo withdraws an
 * action that turned out to need no list, and Clear empties everything.
 */
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Tests.Match;

/// <summary>The other device's target lists: one per action that waits for one, in arrival order, with its length.</summary>
public sealed class TargetListsTests
{
    [Theory]
    [InlineData(new int[0], new[] { 2, 3 }, "no skill or item of the opponent waits for a target list")]
    [InlineData(new[] { 4 }, new int[0], "an empty target list")]
    [InlineData(new[] { 4 }, new[] { 1, 2, 3, 4, 5, 6 }, "a target list of 6 entries where at most 4 can be used")]
    [InlineData(new[] { 0 }, new[] { 1, 2 }, "no skill or item of the opponent waits for a target list")] // a skill without targets
    [InlineData(new[] { 4 }, new[] { 1, 2, 3, 4 }, null)]
    public void A_list_is_kept_only_for_an_action_that_waits_for_one_and_can_use_it(int[] owed, int[] list, string? refusal)
    {
        var lists = new TargetLists();
        // Expect(0) leaves nothing waiting, so in that row the list [1, 2] is refused just as if
        // no action had been registered.
        foreach (var entries in owed) lists.Expect(entries);
        Assert.Equal(refusal, lists.Offer(list));
    }

    [Fact]
    public void Two_lists_that_came_before_their_actions_ran_go_to_those_actions_in_order()
    {
        var lists = new TargetLists();
        lists.Expect(2); // the selection item
        lists.Expect(4); // then SNIPER
        Assert.Null(lists.Offer([1, 1]));
        Assert.Null(lists.Offer([2, 2, 3, 3]));
        Assert.NotNull(lists.Offer([4, 4])); // nothing more is owed

        // The length passed here must match the list at the front, so taking in the order of
        // Expect yields [1, 1] first.
        Assert.True(lists.TryTake(2, out var first, out _));
        Assert.Equal(new[] { 1, 1 }, first);
        Assert.True(lists.TryTake(4, out var second, out _));
        Assert.Equal(new[] { 2, 2, 3, 3 }, second);
        Assert.Equal(0, lists.Waiting);
    }

    [Fact]
    public void An_action_that_needs_no_list_after_all_leaves_the_next_list_to_the_next_action()
    {
        var lists = new TargetLists();
        lists.Expect(6); // JESTER, which on its last row lists nothing and sends nothing
        lists.Expect(2);
        Assert.Null(lists.Offer([5, 5]));
        // Withdraws the 6-entry action at the front but keeps the list, which then matches the
        // action needing 2.
        lists.Forgo();
        Assert.True(lists.TryTake(2, out var taken, out _));
        Assert.Equal(new[] { 5, 5 }, taken);
    }

    [Fact]
    public void A_list_of_the_wrong_length_is_dropped_when_used_and_the_action_waits_on_and_nothing_outlives_a_clear()
    {
        var lists = new TargetLists();
        lists.Expect(6);
        // Offer only checks the upper limit, and 4 entries fit within 6; the exact length is
        // checked in TryTake.
        Assert.Null(lists.Offer([1, 1, 2, 2]));
        Assert.False(lists.TryTake(6, out _, out var dropped));
        Assert.Equal("a target list of 4 entries where this skill needs 6", dropped);
        // Only the list is gone: the action still waits, so a correct list can follow.
        Assert.Equal(1, lists.Waiting);
        Assert.Null(lists.Offer([1, 1, 2, 2, 3, 3]));

        Assert.Equal(1, lists.Clear());
        // Refused because Clear also removed the waiting action, not just the list it held.
        Assert.NotNull(lists.Offer([1, 1]));
    }
}
