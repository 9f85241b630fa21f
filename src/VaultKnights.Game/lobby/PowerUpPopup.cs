/*
 * Shows what the current knight's next level brings and costs before the player confirms it. Build
 * lays out the parts once with blank or sample contents, and OnEnable fills them from the player's
 * data each time the popup is shown, so the values follow the knight chosen at that time. The
 * popup changes no data itself: the confirm button runs the onPowerUp action given to Build. The
 * rank row and the button's look depend on whether the next level also raises the rank.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The power-up confirmation: power before and after, the rank change at 4, 6 and 8, and the price.</summary>
public sealed class PowerUpPopup : Component
{
    /// <summary>The power-up button's height; a rank-up's is 350/450 of it.</summary>
    public const float ButtonHeight = 150f;

    private RectTransform _rect = null!, _rankRow = null!, _button = null!;
    private Image _frame = null!, _face = null!, _buttonImage = null!;
    private Text _powerBefore = null!, _powerAfter = null!, _rankBefore = null!, _rankAfter = null!, _pieces = null!, _exp = null!, _gold = null!, _buttonText = null!;

    public RectTransform Rect => _rect;
    public string ButtonText => _buttonText.Value;
    public bool IsRankRowShown => _rankRow.Object.ActiveSelf;
    /// <summary>
    /// Reads like "B&gt;A". The two texts are written only for a rank-up and keep their last values
    /// otherwise, so check IsRankRowShown first.
    /// </summary>
    public string RankChange => $"{_rankBefore.Value}>{_rankAfter.Value}";
    public string PiecesText => _pieces.Value;
    public string ExpText => _exp.Value;
    public string GoldText => _gold.Value;
    public float ButtonWidth => _button.SizeDelta.X;

    public static PowerUpPopup Build(RectTransform home, Action onPowerUp, Action onClose)
    {
        var (rect, box) = LobbyKit.PopupBox(home, "PowerUpPopup", V(900, 1150), nameof(TextName.PowerUp), onClose);
        var view = rect.Object.AddComponent<PowerUpPopup>();
        view._rect = rect;
        view._frame = Picture(UiKit.Rect(box, "Frame", Center, V(0, 300), V(260, 260)), LobbyPictures.Frame(false));
        view._frame.PreserveAspect = false;
        view._face = Picture(UiKit.Rect(box, "Face", Center, V(0, 300), V(200, 200)), Pictures.Face(0));
        view._powerBefore = Label(UiKit.Rect(box, "PowerBefore", Center, V(-200, 100), V(220, 100)), "", 80f);
        Picture(UiKit.Rect(box, "PowerArrow", Center, V(0, 100), V(110, 110)), LobbyPictures.Arrow);
        view._powerAfter = Label(UiKit.Rect(box, "PowerAfter", Center, V(200, 100), V(220, 100)), "", 80f, Palette.Heal);
        view._rankRow = UiKit.Rect(box, "RankRow", Center, V(0, -20), V(600, 100));
        // The letters here and in the After text are only starting contents; SetRank writes the
        // real ones before the row is shown for a rank-up.
        view._rankBefore = Label(UiKit.Rect(view._rankRow, "Before", Center, V(-200, 0), V(160, 100)), "C", 76f);
        Picture(UiKit.Rect(view._rankRow, "Arrow", Center, Vector2.Zero, V(100, 100)), LobbyPictures.Arrow);
        view._rankAfter = Label(UiKit.Rect(view._rankRow, "After", Center, V(200, 0), V(160, 100)), "B", 76f);
        Picture(UiKit.Rect(box, "PieceIcon", Center, V(-300, -140), V(80, 80)), Pictures.Face(0));
        view._pieces = Label(UiKit.Rect(box, "Pieces", Center, V(-160, -140), V(220, 70)), "", 46f);
        Picture(UiKit.Rect(box, "ExpIcon", Center, V(80, -140), V(80, 80)), Pictures.Safe);
        view._exp = Label(UiKit.Rect(box, "Exp", Center, V(220, -140), V(220, 70)), "", 46f, Palette.Heal);
        Picture(UiKit.Rect(box, "GoldIcon", Center, V(-120, -250), V(70, 70)), Pictures.Coin);
        view._gold = Label(UiKit.Rect(box, "Gold", Center, V(40, -250), V(260, 70)), "", 50f, Palette.Gold);
        var made = LobbyKit.TextButton(box, "PowerUpConfirmBtn", Center, V(0, -420), V(450, ButtonHeight), "POWER UP!", Palette.Heal, onPowerUp, 64f);
        view._button = made.Rect;
        view._buttonText = made.Label;
        // Kept so that OnEnable can change the button's sprite and colour between a power-up and a
        // rank-up.
        view._buttonImage = made.Rect.Object.GetComponent<Image>()!;
        return view;
    }

    /// <summary>Filled each time it shows, for the current knight.</summary>
    protected override void OnEnable()
    {
        // With no data manager or no user data yet the method leaves the popup's contents as they
        // were.
        if (Device.Get<DataManager>() is not { User_Data: { } user } data) return;
        // Knight 0 stands in when there is no knights manager.
        var k = Device.Get<KnightsManager>()?.CurrentKnight ?? 0;
        var knight = user.Knights[k];
        // Kept to the levels that have a next one, because the tables below are read at level - 1.
        // A stored level of 0 counts as 1 and reads entry 0, and a knight at the top level shows
        // the entry for the last step.
        var level = Math.Clamp(knight.K_Level, 1, Progression.MaxLevel - 1);
        var rank = knight.GetRank();
        var colors = Define.FixedValues.RankColors;
        var power = data.GetKnightPower(k);
        _powerBefore.Value = power.ToString();
        // A preview that counts one level as one more power. PowerUpActionPopup makes the same
        // assumption backwards, taking one off after the level has been raised, so the two must
        // change together.
        _powerAfter.Value = (power + 1).ToString();
        _frame.Color = colors[rank];
        _face.Sprite = Pictures.Face(k);
        // These are levels before the power-up: a knight at 4 goes up in rank on reaching 5. At
        // level 5 the row stays hidden and the plain button is used.
        var rankUp = level is 4 or 6 or 8;
        _rankRow.Object.SetActive(rankUp);
        if (rankUp)
        {
            SetRank(_rankBefore, rank);
            SetRank(_rankAfter, rank + 1);
        }
        var buttons = Device.Get<ResourceManager>()?.PowerUpButton;
        _buttonText.Value = rankUp ? "RANK UP!" : "POWER UP!";
        // Entry 0 is the power-up sprite and entry 1 the rank-up one. With fewer than two the
        // current sprite stays, and the text, colour and height still tell the two cases apart.
        if (buttons is { Length: >= 2 }) _buttonImage.Sprite = buttons[rankUp ? 1 : 0];
        _buttonImage.Color = rankUp ? Palette.Gold : Palette.Heal;
        // The rank-up button is lower than the power-up one, 350 to 450, which leaves room for the rank row.
        _button.SizeDelta = new Vector2(_button.SizeDelta.X, ButtonHeight * (rankUp ? 350f / 450f : 1f));
        // Pieces held against pieces needed, such as "12/20". The knight is passed by index, so
        // the need does not come from the clamped level used for the other prices.
        _pieces.Value = $"{knight.K_Piece}/{data.GetPieceValue(k)}";
        _exp.Value = "+" + Values.GetExpValue[level - 1];
        _gold.Value = Values.UpGoldValue[level - 1].ToString("N0");
    }

    /// <summary>
    /// Writes a rank as its letter, in its colour: 0 is C, 1 is B, 2 is A and 3 is S. S takes the
    /// damage colour instead of its entry in the rank colours.
    /// </summary>
    private static void SetRank(Text text, int rank)
    {
        // Keeps the index inside the four letters: a rank of 4, one above the highest, still shows
        // S.
        rank = Math.Clamp(rank, 0, 3);
        text.Value = "CBAS"[rank].ToString();
        text.Color = rank == 3 ? Palette.Damage : Define.FixedValues.RankColors[rank];
    }
}
