using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The gains of the last match fly in as particles: one step of the counter per particle, and the last one lands
/// the exact value, so a gain larger than a particle set (or one cut short by leaving) still ends right.
/// </summary>
public sealed partial class UI_Lobby
{
    /// <summary>Particles per set: the largest rating gain of a match is 40 and the largest chip gain 19.</summary>
    public const int RatingParticles = 40, ChipParticles = 20;

    private readonly List<RectTransform> _ratingParticles = new(), _chipParticles = new();
    private int _ratingFlying, _chipFlying;

    /// <summary>Particles of the rating or chip count-up still in the air.</summary>
    public int FlyingParticles => _ratingFlying + _chipFlying;

    private void BuildParticles(RectTransform rect)
    {
        var ratingSet = UiKit.Rect(rect, "RatingParticles", Center, V(0, 80), V(10, 10));
        var chipSet = UiKit.Rect(rect, "ChipParticles", Center, V(0, 80), V(10, 10));
        for (var i = 0; i < RatingParticles; i++) _ratingParticles.Add(Particle(ratingSet, i, Pictures.Trophy));
        for (var i = 0; i < ChipParticles; i++) _chipParticles.Add(Particle(chipSet, i, Pictures.Chip));
    }

    private static RectTransform Particle(RectTransform set, int i, Sprite sprite)
    {
        var p = UiKit.Rect(set, "Particle" + i, Center, Vector2.Zero, V(70, 70));
        Picture(p, sprite);
        p.Object.LocalScale = Vector3.Zero;
        p.Object.SetActive(false);
        return p;
    }

    public void AddRatingAction()
    {
        var count = Math.Min(Data.User_Data.Rating - Data.PreviousRating, _ratingParticles.Count);
        Fly(_ratingParticles, count, _ratingIcon, (0.6f, 0.8f), (0.02f, 0.03f), 1.5f, last => AddRatingTextValue(last), n => _ratingFlying += n);
    }

    public void AddPassChipAction()
    {
        var count = Math.Min(Data.User_Data.PassChip - Data.PreviousPassChip, _chipParticles.Count);
        Fly(_chipParticles, count, _chipIcon, (0.8f, 1.0f), (0.02f, 0.025f), 2f, last => AddPassChipTextFillValue(last), n => _chipFlying += n);
    }

    private void Fly(List<RectTransform> set, int count, RectTransform target, (float Min, float Max) duration,
        (float Min, float Max) delay, float endScale, Action<bool> arrived, Action<int> flying)
    {
        var random = Device.FxRandom;
        flying(count);
        var remaining = count;
        for (var i = 0; i < count; i++)
        {
            var p = set[i];
            var image = p.Object.GetComponent<Image>()!;
            var seconds = random.Range(duration.Min, duration.Max);
            var dir = Define.AroundDir[i * 3 % Define.AroundDir.Count];
            var at = new Vector2(dir.X, dir.Y) * random.Range(30f, 130f);
            p.AnchoredPosition = Vector2.Zero;
            image.Color = image.Color with { A = 0f };
            p.AnchorPosTo(at, seconds).SetEase(Ease.OutQuart).SetDelay(i * random.Range(delay.Min, delay.Max))
                .OnStart(() =>
                {
                    p.Object.SetActive(true);
                    image.FadeTo(1f, seconds / 2f).SetEase(Ease.OutQuart);
                    p.Object.ScaleTo(1f, seconds).SetEase(Ease.OutQuart);
                })
                .OnComplete(() => p.AnchorPosTo(TargetIn(p, target), 0.5f).SetEase(Ease.OutQuart).OnComplete(() =>
                {
                    flying(-1);
                    // Arrivals come in any order (each flies its own time): the one that lands last lands the exact value.
                    arrived(--remaining == 0);
                    image.FadeTo(0f, 0.3f).SetEase(Ease.Linear);
                    p.Object.ScaleTo(endScale, 0.3f).SetEase(Ease.Linear).OnComplete(() =>
                    {
                        p.Object.SetActive(false);
                        p.Object.LocalScale = Vector3.Zero;
                        p.AnchoredPosition = Vector2.Zero;
                    });
                }));
        }
    }

    // The target's centre in the particle set's own space.
    private static Vector2 TargetIn(RectTransform particle, RectTransform target)
    {
        var set = particle.ParentRect!;
        return target.Rect.Center - set.Rect.Center;
    }

    public void AddRatingTextValue(bool isLast = false)
    {
        var rating = Data.User_Data.Rating;
        Data.PreviousRating = isLast ? rating : Math.Min(Data.PreviousRating + 1, rating);
        _ratingText.Value = Data.PreviousRating.ToString();
        if (Data.PreviousRating == rating) Lobby.ReddotCheck(PassType.RatingPass);
    }

    public void AddPassChipTextFillValue(bool isLast = false)
    {
        var chips = Data.User_Data.PassChip;
        Data.PreviousPassChip = isLast ? chips : Math.Min(Data.PreviousPassChip + 1, chips);
        ShowPassGauge(Data.PreviousPassChip);
        if (Data.PreviousPassChip == chips) Lobby.ReddotCheck(PassType.BattlePass);
    }

    /// <summary>The battle pass gauge for a chip total; past the last step it shows the last step full.</summary>
    private void ShowPassGauge(int chips)
    {
        var steps = Values.BattlePassValue;
        var previous = chips == Data.PreviousPassChip;
        var level = Data.GetPassLevel(previous);
        int have, need;
        if (level >= steps.Count) have = need = steps[^1];
        else
        {
            have = Data.GetPassChip(previous);
            need = steps[level];
        }
        _passFill.FillAmount = need > 0 ? (float)have / need : 1f;
        _passText.Value = $"{have}/{need}";
    }
}
