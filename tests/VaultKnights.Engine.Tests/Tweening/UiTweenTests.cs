/*
 * Runs one tween for each animated UI property side by side for the same 0.3 s and checks that
 * they all land exactly on their end values, whatever their ease.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.Tweening;

public class UiTweenTests
{
    [Fact]
    public void Ui_tweens_reach_their_ends_and_fades_keep_the_colour()
    {
        var harness = new TweenHarness();
        var rect = harness.Box.AddComponent<RectTransform>();
        var group = harness.Box.AddComponent<CanvasGroup>();
        var image = harness.Box.AddComponent<Image>();
        var text = harness.Device.Create("label", harness.Box).AddComponent<Text>();
        // Three different channels, so a fade that touched more than alpha would show.
        image.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        image.FillAmount = 0f;

        rect.AnchorPosTo(new Vector2(0, 2300), 0.3f).SetEase(Ease.InQuart);
        group.FadeTo(0f, 0.3f);
        image.FadeTo(0.01f, 0.3f);
        image.FillTo(0.5f, 0.3f).SetEase(Ease.OutSine);
        text.ColorTo(Color.Yellow, 0.3f);
        harness.Run(0.3);

        Assert.Equal(new Vector2(0, 2300), rect.AnchoredPosition);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.01f), image.Color);
        Assert.Equal(0.5f, image.FillAmount);
        Assert.Equal(Color.Yellow, text.Color);
        // All five have ended, and ended tweens must leave the device's list.
        Assert.Equal(0, harness.Device.Tweens.Count);
    }
}
