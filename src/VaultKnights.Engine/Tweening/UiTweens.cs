/*
 * Each shortcut hands Tweens.On a getter and a setter that close over the element, so values are
 * read and written live and destroying the element ends the tween.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tweening;

/// <summary>Tweens of UI elements; the component is the target. Fades change only the alpha, keeping the colour.</summary>
public static class UiTweens
{
    public static Tween AnchorPosTo(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.On(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration);

    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.On(group, () => group.Alpha, a => group.Alpha = a, alpha, duration);

    public static Tween ColorTo(this Image image, Color end, float duration) =>
        Tweens.On(image, () => image.Color, c => image.Color = c, end, duration);

    /// <summary>
    /// Re-reads the colour on each write and replaces only its alpha, so a colour set by other code
    /// meanwhile survives the fade.
    /// </summary>
    public static Tween FadeTo(this Image image, float alpha, float duration) =>
        Tweens.On(image, () => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, duration);

    public static Tween FillTo(this Image image, float amount, float duration) =>
        Tweens.On(image, () => image.FillAmount, f => image.FillAmount = f, amount, duration);

    /// <summary>
    /// Writes the whole colour, alpha included; tweens tick in creation order, so a FadeTo running
    /// on the same text keeps its alpha only if created after this one.
    /// </summary>
    public static Tween ColorTo(this Text text, Color end, float duration) =>
        Tweens.On(text, () => text.Color, c => text.Color = c, end, duration);

    public static Tween FadeTo(this Text text, float alpha, float duration) =>
        Tweens.On(text, () => text.Color.A, a => text.Color = text.Color.WithAlpha(a), alpha, duration);
}
