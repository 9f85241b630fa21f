/*
 * Compares what the HUD widgets draw with what the match told the HUD, during a practice match on
 * the virtual clock. Each test calls a HUD component or a match object inside the device's scope,
 * steps the clock so the views can take over the new values, and then reads the text, image or
 * position of the widget found by its path. A single step is enough for values set at once; longer
 * waits are for fades and moving bars.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>
/// The HUD as drawn during a practice match on the virtual clock: what the bars, numbers, bubble and timer widgets
/// show after the match's calls, not only what the HUD components hold.
/// </summary>
public sealed class HudViewTests : IDisposable
{
    /// <summary>
    /// The master's knight is set to level 3 before the match starts; the damage numbers expected
    /// in the bubble test belong to this setup.
    /// </summary>
    private readonly MatchHarness _rig = new(room: p => p[RoomKey.Master(RoomKey.KnightLV)] = 3);

    public HudViewTests() => Assert.True(_rig.RunUntil(() => _rig.PlayerCanMove));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Throws with the path when a widget is missing, so a renamed object shows up as such and not
    /// as a null reference further on.
    /// </summary>
    private SceneObject Widget(string path) =>
        _rig.Device.Find("InGameUICanvas")?.Find(path) ?? throw new InvalidOperationException("no HUD widget " + path);

    /// <summary>
    /// The first row leaves 350 - 100 = 250, a fill of about 0.714. The other two hit exactly to
    /// zero and 50 beyond it, and both must stop at 0 in text and bar.
    /// </summary>
    [Theory]
    [InlineData(350, 100, "250", 250f / 350f)]
    [InlineData(100, 100, "0", 0f)]
    [InlineData(100, 150, "0", 0f)]
    public void A_hit_sets_the_number_and_the_front_bar_at_once_and_the_trail_follows_in_a_second(int hp, int damage, string text, float fill)
    {
        _rig.Do(() => _rig.Hud.Info.SetDamageHPText(hp, damage));
        // The component holds the new text at once; the drawn widget is read after this one frame.
        _rig.Clock.Step();
        var bar = Widget("InfoPanel/Content/HPBar"); // the opponent's bar is built first
        Assert.Equal(text, _rig.Hud.Info.OtherHPText);
        Assert.Equal(text, bar.Find("HPText")!.GetComponent<Text>()!.Value);
        Assert.Equal(fill, bar.Find("Fast")!.GetComponent<Image>()!.FillAmount, 3);
        Assert.True(bar.Find("Trail")!.GetComponent<Image>()!.FillAmount > fill + 0.05f, "the trail should lag behind the hit");
        _rig.RunUntil(() => false, 1.05);
        // The trail comes to rest 0.01 behind the front bar, about 0.704 in the first row, and is
        // held at 0 when the front bar is empty.
        Assert.Equal(Math.Max(fill - 0.01f, 0f), bar.Find("Trail")!.GetComponent<Image>()!.FillAmount, 3);
    }

    [Fact]
    public void A_heal_at_full_health_arrives_as_zero_and_leaves_the_bars_full()
    {
        var before = _rig.PlayerSafe.SafeHP;
        // Nothing can be added at full health, so the number shown is the health really gained, 0,
        // and not the 105 asked for.
        _rig.Do(() => _rig.PlayerSafe.HealSafe(105));
        _rig.Clock.Step();
        Assert.Equal(before, _rig.PlayerSafe.SafeHP);
        Assert.Equal("+0", _rig.Hud.Info.PlayerHealText);
        Assert.Equal(before.ToString(), _rig.Hud.Info.PlayerHPText);
        Assert.Equal(1f, _rig.Hud.Info.PlayerHPFill);
        var heal = Widget("InfoPanel/Content/Heal0/Heal0Text");
        Assert.True(heal.ActiveInHierarchy);
        Assert.Equal("+0", heal.GetComponent<Text>()!.Value);
        _rig.RunUntil(() => false, 0.5);
        // The heal number is moving while it shows; half a second in, its height must lie between
        // 60 and 90.
        Assert.InRange(heal.GetComponent<RectTransform>()!.AnchoredPosition.Y, 60f, 90f);
    }

    [Fact]
    public void The_bubble_follows_the_acting_knight_and_switches_to_the_small_font_from_one_hundred()
    {
        _rig.Do(() => _rig.Hud.Info.ShowDamage(14));
        _rig.RunUntil(() => false, 0.3);
        var bubble = Widget("InfoPanel/Content/DamageBG");
        var text = bubble.Find("DamageText")!.GetComponent<Text>()!;
        Assert.True(bubble.ActiveInHierarchy);
        // Calls add up at 7 per unit: 14 give 98, and one more gives 15 x 7 = 105. That step
        // crosses one hundred, where the font size changes.
        Assert.Equal("98", text.Value);
        Assert.Equal(InGameUI_Info.NormalDamageFontSize, text.FontSize);
        _rig.Do(() => _rig.Hud.Info.ShowDamage(1));
        _rig.Clock.Step();
        Assert.Equal("105", text.Value);
        Assert.Equal(InGameUI_Info.LargeDamageFontSize, text.FontSize);

        // window pixels grow downward, canvas units upward: the bubble stands above the knight, not mirrored below it
        var canvas = _rig.Device.Find("InGameUICanvas")!.GetComponent<Canvas>()!;
        var camera = Camera.Main(_rig.Device)!;
        var knight = _rig.PlayerKnight.Object.Position + InfoView.KnightPosOffSet;
        var screen = camera.WorldToScreenPoint(knight, _rig.Device.ScreenWidth, _rig.Device.ScreenHeight);
        // Dividing by the scale turns pixels into canvas units, and subtracting from the screen
        // height turns the axis round. At height 720 and scale 2, a pixel row of 500 becomes (720
        // - 500) / 2 = 110.
        var expected = new Vector2(screen.X / canvas.Scale, (_rig.Device.ScreenHeight - screen.Y) / canvas.Scale);
        var at = bubble.GetComponent<RectTransform>()!.AnchoredPosition;
        Assert.InRange(Vector2.Distance(at, expected), 0f, 2f);
        Assert.True(at.Y < canvas.Size.Y / 2f, "the local player's knight starts in the lower half");

        // Showing the hit closes the bubble, and the font goes back to the normal size so that the
        // next bubble does not begin with the one for large numbers.
        _rig.Do(() => _rig.Hud.Info.ShowHitDamage(105, false));
        _rig.RunUntil(() => false, 0.25);
        Assert.False(bubble.ActiveInHierarchy);
        Assert.Equal(InGameUI_Info.NormalDamageFontSize, text.FontSize);
    }

    [Fact]
    public void The_count_shows_thirty_at_once_and_only_a_first_or_second_move_dims_a_mark()
    {
        var timer = Widget("TimerPanel/Content/TimerBG/TimerText").GetComponent<Text>()!;
        // Read before any further step, so the count is set with the turn itself and not by the
        // first tick; the widget follows a frame later.
        Assert.Equal("30", _rig.Hud.Timer.TimerText);
        _rig.Clock.Step();
        Assert.Equal("30", timer.Value);
        var marks = new[] { Widget("TimerPanel/Content/MoveIcon0"), Widget("TimerPanel/Content/MoveIcon1") }
            .Select(m => m.GetComponent<Image>()!).ToArray();
        // The two marks have indexes 0 and 1, so 2 belongs to neither and both stay white. The
        // call with 1 then dims the second mark alone, to 0.4 after the fade.
        _rig.Do(() => _rig.Hud.Timer.OffMove(2));
        _rig.RunUntil(() => false, 0.3);
        Assert.False(_rig.Hud.Timer.IsMoveUsed(0));
        Assert.False(_rig.Hud.Timer.IsMoveUsed(1));
        Assert.All(marks, m => Assert.Equal(Color.White, m.Color));
        _rig.Do(() => _rig.Hud.Timer.OffMove(1));
        _rig.RunUntil(() => false, 0.3);
        Assert.Equal(Color.White, marks[0].Color);
        Assert.Equal(0.4f, marks[1].Color.R, 3);
    }

    [Fact]
    public void Without_an_item_the_button_shows_the_empty_slot_greyed_and_takes_no_press()
    {
        // Gives the button's fade time to settle, since the alpha is compared with its final value
        // of 0.4.
        _rig.RunUntil(() => false, 0.5);
        var button = Widget("InteractivePanel/Content/PlayerSkill/ItemBtn");
        var group = button.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.4f, group.Alpha, 3);
        Assert.False(button.GetComponent<Button>()!.IsInteractable);
        Assert.Equal("Item0", button.Find("ItemIcon")!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void The_reconnect_popup_appears_on_a_lost_connection_and_its_button_closes_it()
    {
        _rig.Do(() => _rig.Device.Get<IReconnectPopup>()!.ShowReconnectPopup());
        _rig.Clock.Step();
        var popup = Widget("ReconnectPopup");
        Assert.True(popup.ActiveInHierarchy);
        // Click goes through the button itself and must report that the press was taken, so a
        // blocked button fails here and not at the closing check.
        _rig.Do(() => Assert.True(popup.Find("Box/OKBtn")!.GetComponent<Button>()!.Click()));
        _rig.Clock.Step();
        // Uses the reference taken while the popup was open and checks the popup's own switch, so
        // a hidden parent could not pass for a closed popup.
        Assert.False(popup.ActiveSelf);
    }
}
