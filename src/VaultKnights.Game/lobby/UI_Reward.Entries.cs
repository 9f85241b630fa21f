/*
 * Turns one entry of the reward bundle into the picture on screen and, in the same pass, fills its
 * icon for the summary grid. ShowEntry chooses by reward kind: goods, keys and items go through
 * SetIcon and ItemTween, while knight pieces go through ShowPieces and PieceTween, which also
 * starts the gauge tween and the CountUp coroutine. The slot counters advanced here are shared
 * with the rest of the screen and have to be zero when a new bundle starts. RewardSlot holds one
 * summary icon, which is filled while still hidden and switched on later.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>One entry of the reward screen: goods, keys, a knight's pieces with its gauge counting up, items.</summary>
public sealed partial class UI_Reward
{
    /// <summary>
    /// Five steps of 0.05 seconds take about 0.25 seconds, so the number settles close to the end
    /// of the 0.3 second gauge tween.
    /// </summary>
    public const int CountUpSteps = 5;
    public const float CountUpStepSeconds = 0.05f;

    /// <summary>
    /// Goods entries hold (kind, amount) and the others (kind, index, count), so entry[2] may be
    /// read only after the kind is known.
    /// </summary>
    private void ShowEntry(int[] entry)
    {
        var resources = Device.Get<ResourceManager>();
        switch ((RewardType)entry[0])
        {
            case RewardType.Gold or RewardType.Dia:
                {
                    var sprite = GoodsSprite(resources, entry[0]);
                    SetIcon(sprite, 0f, entry[1].ToString("N0"));
                    // Slots fill in the order the entries are shown. Once they are full, a further
                    // entry still appears alone but gets no summary icon.
                    if (_goodsCount < GoodsSlots) _goodsIcons[_goodsCount++].Set(sprite, entry[1].ToString("N0"));
                    ItemTween();
                    break;
                }
            case RewardType.Keys:
                // Keys take no summary slot, so this single view is the only place they appear.
                SetIcon(resources?.Key is { Length: >= 3 } keys ? keys[Math.Clamp(entry[1], 0, 2)] : Pictures.Key(entry[1]), -15f, "x" + entry[2]);
                ItemTween();
                break;
            case RewardType.Pieces:
                ShowPieces(resources, entry[1], entry[2]);
                break;
            case RewardType.Items:
                {
                    // Item pictures sit one place further on: index 0 reads items[1], and index 3
                    // or more reads items[4].
                    var sprite = resources?.Item is { Length: >= 5 } items ? items[Math.Clamp(entry[1] + 1, 1, 4)] : Pictures.Item(entry[1] + 1);
                    SetIcon(sprite, 0f, "x" + entry[2]);
                    if (_itemsCount < ItemSlots) _itemIcons[_itemsCount++].Set(sprite, "x" + entry[2]);
                    ItemTween();
                    break;
                }
                // Wild pieces have no picture yet: the entry only counts.
        }
    }

    /// <summary>
    /// The kind doubles as the index into the loaded goods pictures; with fewer than two loaded,
    /// the drawn ones are used.
    /// </summary>
    private static Sprite GoodsSprite(ResourceManager? resources, int kind) =>
        resources?.Goods is { Length: >= 2 } goods ? goods[kind] : kind == 0 ? Pictures.Coin : LobbyPictures.Diamond;

    private void SetIcon(Sprite sprite, float tilt, string count)
    {
        _icon.Sprite = sprite;
        _icon.Object.LocalEulerAngles = new Vector3(0f, 0f, tilt);
        _countText.Value = count;
    }

    /// <summary>
    /// Expects the grant to be in the user data already. With 10 pieces granted and K_Piece now 10,
    /// the knight had none before, which is one of the conditions for the "NEW" tag.
    /// </summary>
    private void ShowPieces(ResourceManager? resources, int knight, int count)
    {
        var record = Data.User_Data.Knights[knight];
        // Below level 1 the rank comes from the starting table instead of the record.
        var rank = record.K_Level >= 1 ? record.GetRank() : Define.FixedValues.KnightStartRank[knight];
        var frames = resources?.CharBG;
        var frame = frames is { Length: >= 2 } ? frames[rank == 3 ? 1 : 0] : LobbyPictures.Frame(rank == 3);
        var tint = Define.FixedValues.RankColors[Math.Clamp(rank, 0, 3)];
        var face = resources?.CharFace is { Length: > 0 } faces ? faces[Math.Clamp(knight, 0, faces.Length - 1)] : Pictures.Face(knight);
        // New: this grant gave the knight its very first pieces (knight 0 is everyone's from the start).
        var isNew = knight != 0 && record.K_Level == Define.FixedValues.RankDefaultPower[rank] && count == record.K_Piece;
        _frame.Sprite = frame;
        _frame.Color = tint;
        _face.Sprite = face;
        _newTag.Object.SetActive(isNew);
        _pieceCountText.Value = "x" + count;
        if (_piecesCount < PieceSlots) _pieceIcons[_piecesCount++].SetKnight(frame, tint, face, isNew, "x" + count);
        PieceTween(knight, count);
    }

    /// <summary>Pops the single entry's icon in.</summary>
    private void ItemTween()
    {
        _piecesPanel.Object.SetActive(false);
        _singlePanel.Object.SetActive(true);
        // An earlier pop may still be running; it is killed so that two tweens do not drive the
        // same scale.
        _iconTw?.Kill();
        _icon.Object.LocalScale = Vector3.Zero;
        _iconTw = _icon.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }

    /// <summary>Pops the knight's frame in and counts its piece gauge up from before the grant to its total.</summary>
    private void PieceTween(int knight, int count)
    {
        _singlePanel.Object.SetActive(false);
        _piecesPanel.Object.SetActive(true);
        _frameTw?.Kill();
        _frame.Object.LocalScale = Vector3.Zero;
        _frameTw = _frame.Object.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);

        var total = Data.User_Data.Knights[knight].K_Piece;
        // At least 1, because the gauge divides by it.
        var need = Math.Max(Data.GetPieceValue(knight), 1);
        // K_Piece includes this grant, so the starting point is found by subtraction: a total of
        // 30 after a grant of 12 counts up from 18.
        var before = total - count;
        _gaugeTw?.Kill();
        _gaugeText.Value = $"{before}/{need}";
        SetGauge((float)before / need);

        _textTw?.Kill();
        // A pulse killed halfway would leave the text enlarged, so its scale is put back by hand.
        _gaugeTextFrame.Object.LocalScale = Vector3.One;
        // Two counts running together would overwrite each other's number, so the previous one
        // stops first.
        StopCoroutine(_countCo);
        _countCo = StartCoroutine(CountUp(before, count / CountUpSteps, total, need));

        // The target is capped at 1: with 60 pieces of 50 needed the bar stops at full, not at
        // 1.2.
        _gaugeTw = Tweens.To(Device, () => _gauge.FillAmount, SetGauge, Math.Min((float)total / need, 1f), 0.3f).SetEase(Ease.OutSine)
            .OnComplete(() =>
            {
                // Sets the exact end value, so a full gauge is sure to turn golden before the text
                // pulses.
                SetGauge((float)total / need);
                _textTw = _gaugeTextFrame.Object.ScaleTo(1.1f, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
            });
    }

    /// <summary>
    /// The step is a whole-number division. A grant of 12 from 18 gives a step of 2 and shows 20,
    /// 22, 24, 26, 28; a grant below 5 gives a step of 0 and holds the old number.
    /// </summary>
    private IEnumerator CountUp(int before, int step, int total, int need)
    {
        for (var i = 1; i <= CountUpSteps; i++)
        {
            _gaugeText.Value = $"{before + i * step}/{need}";
            yield return Util.WaitGet(CountUpStepSeconds);
        }
        // Makes up what the division dropped, such as the last 2 on the way from 28 to 30.
        _gaugeText.Value = $"{total}/{need}";
        _countCo = null;
    }

    /// <summary>The gauge at a fill; full (a level-up ready) turns it golden.</summary>
    private void SetGauge(float fill)
    {
        // The bar is clamped, but the full test below uses the raw fill, so any value from 1 up
        // counts as ready.
        _gauge.FillAmount = Math.Clamp(fill, 0f, 1f);
        var full = fill >= 1f;
        if (Device.Get<ResourceManager>()?.FillGauge is { Length: >= 2 } gauges) _gauge.Sprite = gauges[full ? 1 : 0];
        _gauge.Color = full ? Palette.GaugeReady : Palette.SideLight[0];
    }
}

/// <summary>One icon of the reward summary: goods or an item, or a knight's face in its rank frame.</summary>
internal sealed class RewardSlot
{
    public required RectTransform Rect { get; init; }
    public required Image Frame { get; init; }
    public required Image Icon { get; init; }
    public required Text Count { get; init; }
    /// <summary>
    /// Null for goods and item slots, which never carry the tag.
    /// </summary>
    public RectTransform? NewTag { get; init; }

    /// <summary>
    /// A knight's slot shows the frame with a smaller icon inside it; other slots keep the frame
    /// hidden. The slot starts switched off and stays so until the summary reveals it.
    /// </summary>
    public static RewardSlot Build(RectTransform parent, string name, Vector2 position, bool knight)
    {
        var rect = UiKit.Rect(parent, name, Center, position, V(220, 250));
        var frame = Picture(UiKit.Rect(rect, "Frame", Top, V(0, -100), V(200, 200)), LobbyPictures.Frame(false));
        frame.PreserveAspect = false;
        frame.Object.SetActive(knight);
        var icon = Picture(UiKit.Rect(rect, "Icon", Top, V(0, -100), knight ? V(150, 150) : V(170, 170)), Pictures.Coin);
        var count = Label(UiKit.Rect(rect, "Count", Bottom, V(0, 22), V(220, 64)), "", 48f, Palette.Gold, outline: 5f);
        var tag = knight ? UI_Reward.NewTag(rect, V(-60, 95), 0.6f) : null;
        rect.Object.SetActive(false);
        return new RewardSlot { Rect = rect, Frame = frame, Icon = icon, Count = count, NewTag = tag };
    }

    /// <summary>
    /// Changes the content only; whether the slot is visible is left to the summary.
    /// </summary>
    public void Set(Sprite sprite, string count)
    {
        Icon.Sprite = sprite;
        Count.Value = count;
    }

    /// <summary>
    /// The tag is set on each call, on or off, because slots are reused from one bundle to the
    /// next.
    /// </summary>
    public void SetKnight(Sprite frame, Color tint, Sprite face, bool isNew, string count)
    {
        Frame.Sprite = frame;
        Frame.Color = tint;
        Set(face, count);
        NewTag?.Object.SetActive(isNew);
    }
}
