using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>The header over every panel: the safe level with its experience gauge, gold (to the shop's gold packs) and diamonds.</summary>
public sealed class UI_UserInfo : Component
{
    private Text _safeLevelText = null!, _safeEXPText = null!, _safeCaption = null!, _goldText = null!, _diaText = null!;
    private Image _safeExpFill = null!;
    private RectTransform _root = null!, _reddot = null!, _safeBadge = null!;

    public string SafeLevelText => _safeLevelText.Value;
    public string SafeExpText => _safeEXPText.Value;
    public string GoldText => _goldText.Value;
    public string DiaText => _diaText.Value;
    public float SafeExpFill => _safeExpFill.FillAmount;

    public static UI_UserInfo Build(RectTransform parent, float width)
    {
        var root = Rect(parent, "UserInfo", Top, V(0, -80), V(width, 160));
        var view = root.Object.AddComponent<UI_UserInfo>();
        view._root = root;
        Panel(root, Palette.PanelOutline with { A = 0.9f });
        view._safeBadge = Rect(root, "SafeLevel", new Vector2(0f, 0.5f), V(110, 0), V(140, 140));
        Picture(view._safeBadge, Pictures.Safe);
        view._safeLevelText = Label(Rect(view._safeBadge, "Text", Center, V(0, -4), V(120, 80)), "1", 58f, Palette.Gold, outline: 6f);
        // Low enough on the badge that the dot stays inside the window's top edge.
        view._reddot = LobbyKit.Reddot(view._safeBadge, V(-14, -26));
        view._safeExpFill = LobbyKit.Gauge(root, "SafeExp", new Vector2(0f, 0.5f), V(350, -18), V(280, 56), Palette.Heal);
        view._safeEXPText = Label(Rect(view._safeExpFill.Object.Parent!.Parent!.GetComponent<RectTransform>()!, "Text", Center, Vector2.Zero, V(280, 56)),
            "0/20", 34f, outline: 4f);
        // What the badge's number and the gauge are, over the gauge.
        view._safeCaption = Label(Rect(root, "SafeCaption", new Vector2(0f, 0.5f), V(350, 34), V(280, 40)), "", 30f, Palette.SteelLight,
            TextAlignment.Left, outline: 3f);
        var gold = LobbyKit.Counter(root, "Gold", new Vector2(1f, 0.5f), V(-470, 0), Pictures.Coin, 270f);
        view._goldText = gold;
        var goldRect = gold.Object.Parent!.GetComponent<RectTransform>()!;
        goldRect.Object.Layer = InputManager.NormalLayer;
        goldRect.Object.GetComponent<Image>()!.RaycastTarget = true;
        Button(goldRect, () => view.Device.Get<LobbyPanelController>()?.PanelMove(0, 3));
        goldRect.Object.Name = "GoGoldShopBtn";
        view._diaText = LobbyKit.Counter(root, "Dia", new Vector2(1f, 0.5f), V(-170, 0), LobbyPictures.Diamond, 270f);
        return view;
    }

    protected override void Start()
    {
        Device.Get<LobbyUIManager>()?.SetReddot(PassType.SafeLevelPass, _reddot);
        SetInfo();
    }

    public void SetInfo()
    {
        if (Device.Get<DataManager>() is not { User_Data: { } user } data) return;
        var level = data.GetSafeLevel();
        var need = Values.SafeExpValue[Math.Min(level, Values.SafeExpValue.Count) - 1];
        // Past the last level the gauge stays full on the last step.
        var exp = level > Values.SafeExpValue.Count ? need : data.GetSafeEXP();
        _safeLevelText.Value = level.ToString();
        var texts = Device.Get<TextManager>();
        _safeCaption.Value = string.Format(texts?.GetText(TextName.SafeLevelCaption) ?? "{0}", level);
        _safeEXPText.Value = string.Format(texts?.GetText(TextName.ExpShort) ?? "{0}/{1}", exp, need);
        _goldText.Value = user.Gold.ToString("N0");
        _diaText.Value = user.Dia.ToString("N0");
        _safeExpFill.FillAmount = need > 0 ? (float)exp / need : 1f;
    }

    public void RefreshInfo() => SetInfo();

    /// <summary>
    /// Keeps the safe-level pass button visible on every panel: it moves under the header, below the badge, and the
    /// badge (where the pass's red dot sits) opens the pass as well.
    /// </summary>
    public void SetSafeLevelPopupButton(RectTransform popupBtn)
    {
        popupBtn.SetParent(_root, keepCanvasPosition: false);
        popupBtn.SetAnchored(new Vector2(0f, 0f), V(110, 16), popupBtn.SizeDelta);
        if (popupBtn.Object.GetComponent<Button>() is not { } pass) return;
        _safeBadge.Object.Layer = InputManager.NormalLayer;
        _safeBadge.Object.GetComponent<Image>()!.RaycastTarget = true;
        Button(_safeBadge, () => pass.Click());
    }
}
