/*
 * Checks the emoji picker and the chat bubbles through EmojiManager in a running practice match.
 * In ShownEmoji index 0 is the local player's bubble and index 1 the opponent's, with null while a
 * bubble is closed. Own emojis go through the picker's buttons, while opponent emojis arrive by
 * OtherPlayEmoji, which returns null when it accepts one and a reason when it refuses. Waits on a
 * condition that is never true serve to let match time pass.
 */
using System.Numerics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Tests.Match;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>The emoji picker and the two bubbles of a practice match, on the virtual clock.</summary>
public sealed class EmojiTests : IDisposable
{
    private readonly MatchHarness _rig = new();

    /// <summary>
    /// Each test starts once the player may move, so the match's opening is over before the first
    /// emoji.
    /// </summary>
    public EmojiTests() => Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove));

    public void Dispose() => _rig.Dispose();

    private EmojiManager Emoji => _rig.Device.Get<EmojiManager>()!;

    // the device finds active objects only: look a bubble up while it shows
    private SceneObject Body(string side) => _rig.Device.Find(side + "ChatBody")!;

    [Fact]
    public void A_press_while_the_own_bubble_shows_only_closes_the_picker_and_the_bubble_is_free_again_after_two_point_eight_seconds()
    {
        Assert.True(Emoji.IsChatBtnShown);
        _rig.Do(() =>
        {
            Emoji.OnChatBtn();
            Emoji.EmojiBtn(2);
        });
        Assert.Equal(2, Emoji.ShownEmoji[0]);
        Assert.False(Emoji.IsPanelShown);
        // The second round opens the picker and chooses 5 while bubble 2 is still up: the picker
        // closes, but the choice is dropped.
        _rig.Do(() =>
        {
            Emoji.OnChatBtn();
            Emoji.EmojiBtn(5);
        });
        Assert.Equal(2, Emoji.ShownEmoji[0]);
        Assert.False(Emoji.IsPanelShown);
        Assert.True(Emoji.IsChatBtnShown);
        // The two waits bracket the 2.8 s: the bubble is still playing after 2.75 s and is done by
        // 2.85 s.
        Assert.False(_rig.RunUntil(() => !Emoji.IsPlaying, 2.75));
        Assert.True(_rig.RunUntil(() => !Emoji.IsPlaying, 0.1));
        Assert.Null(Emoji.ShownEmoji[0]);
        // A lookup finds active objects only, so a missing object counts as hidden here.
        Assert.False(_rig.Device.Find("PlayerChatBG")?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_flood_of_opponent_emojis_shows_one_bubble_and_takes_at_most_one_emoji_a_second()
    {
        var refusals = new List<string?>();
        _rig.Do(() =>
        {
            // The thousand calls fall in one moment of the virtual clock, so the first is accepted
            // and the other 999 are refused for coming within a second. The emoji kept is
            // therefore 0, from i = 0.
            for (var i = 0; i < 1000; i++) refusals.Add(Emoji.OtherPlayEmoji(i % 4));
        });
        Assert.Null(refusals[0]);
        Assert.All(refusals.Skip(1), r => Assert.Equal("a second emoji within 1 s", r));
        _rig.RunUntil(() => false, 1.1);
        Assert.Equal(0, Emoji.ShownEmoji[1]);

        // A second on, the next emoji takes the place of the one showing and stays its own full time.
        string? later = "";
        _rig.Do(() => later = Emoji.OtherPlayEmoji(1));
        Assert.Null(later);
        _rig.RunUntil(() => false, 0.25);
        Assert.Equal(1, Emoji.ShownEmoji[1]);
        Assert.True(Body("Other").LocalScale.X > 1.01f);
        // Now 2.25 s after the second emoji but some 3.35 s after the first, so the bubble would
        // be gone if the first one's time still ran. One more second passes the second emoji's own
        // 2.8 s.
        _rig.RunUntil(() => false, 2);
        Assert.Equal(1, Emoji.ShownEmoji[1]);
        _rig.RunUntil(() => false, 1);
        Assert.Null(Emoji.ShownEmoji[1]);
    }

    /// <summary>
    /// The pictures run from 0 to 5, so -1 and 6 are the nearest numbers outside on either side,
    /// and the largest integer is far beyond.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    [InlineData(int.MaxValue)]
    public void An_opponent_emoji_without_a_picture_is_refused_with_the_reason(int emoji)
    {
        string? refusal = null;
        _rig.Do(() => refusal = Emoji.OtherPlayEmoji(emoji));
        Assert.Equal($"emoji {emoji} outside 0..5", refusal);
        Assert.Null(Emoji.ShownEmoji[1]);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(5, false)]
    public void Only_the_first_four_emojis_pulse(int emoji, bool pulses)
    {
        _rig.Do(() => Emoji.OtherPlayEmoji(emoji));
        _rig.RunUntil(() => false, 0.25);
        // Looked up while the bubble is open and kept, since the lookup would not find it after it
        // closes and its scale is checked again then.
        var body = Body("Other");
        Assert.Equal(emoji, Emoji.ShownEmoji[1]);
        Assert.Equal(Emoji.emojis[emoji], body.GetComponent<Image>()!.Sprite);
        Assert.Equal(pulses, body.LocalScale.X > 1.01f);
        _rig.RunUntil(() => false, 3);
        // The scale is back at one after closing, so a pulse cannot carry over into the next
        // emoji.
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.Null(Emoji.ShownEmoji[1]);
    }
}
