using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// What the three pass popups share: a box with its title and exit, a scrolling list of step rows, the red dot
/// rule run whenever the popup hides, and the claim order (mark, show taken, grant).
/// </summary>
public abstract class PassPopup : Component
{
    public static readonly Vector2 Size = V(980, 1500);
    public const float RowHeight = 210f;

    private protected RectTransform _popup = null!, _box = null!, _content = null!;
    private protected ScrollView _scroll = null!;
    private protected Text _info = null!;
    private RectTransform _home = null!;

    public abstract PassType Type { get; }

    /// <summary>The list's rows from the top: step 0 first in the battle pass, last (at the bottom) in the other two.</summary>
    private protected abstract bool StepZeroAtBottom { get; }

    private protected DataManager Data => Device.Get<DataManager>()!;
    private protected RewardManager Rewards => Device.Get<RewardManager>()!;
    private protected ResourceManager? Resources => Device.Get<ResourceManager>();
    private protected LobbyUIManager? Lobby => Device.Get<LobbyUIManager>();
    private protected static PassRewardTable Table => PassRewardTable.Current;

    public RectTransform Rect => _popup;
    public bool IsShown => _popup.Object.ActiveInHierarchy;
    public ScrollView Scroll => _scroll;

    /// <summary>The popup's frame under <paramref name="home"/>: title, exit bound to the popup stack, list of <paramref name="rows"/> rows.</summary>
    private protected static T Make<T>(RectTransform home, string name, string titleKey, int rows, float listTop) where T : PassPopup, new()
    {
        var (popup, box) = LobbyKit.PopupBox(home, name, Size, titleKey, null);
        popup.AnchoredPosition = V(0, -40); // clear of the header
        var view = popup.Object.AddComponent<T>();
        view._popup = popup;
        view._box = box;
        view._home = home;
        view._info = Label(Rect(box, "Info", Top, V(0, -170), V(900, 80)), "", 44f, Palette.Gold, outline: 4f);
        (view._content, view._scroll) = LobbyKit.ScrollList(box, Size, listTop, rows * RowHeight);
        // The exit is the box's last element, above the list.
        LobbyKit.PopupExit(box, name, () => view.Lobby?.ClosePopupUI());
        return view;
    }

    /// <summary>The row of step <paramref name="step"/> in a list of <paramref name="rows"/>.</summary>
    private protected RectTransform Row(int step, int rows, string name)
    {
        var slot = StepZeroAtBottom ? rows - 1 - step : step;
        var row = Rect(_content, name, Top, V(0, -(slot + 0.5f) * RowHeight), V(880, RowHeight - 16));
        Panel(row, Palette.Panel with { A = 0.95f }, 34f, Palette.PanelOutline, 4f);
        return row;
    }

    /// <summary>Opens the popup with the bump, its list at its start, after the pass's own refresh.</summary>
    public void Show()
    {
        var lobby = Lobby;
        if (lobby == null || lobby.IsSwipe) return;
        lobby.ShowPopupUI(_popup, _home, true);
        _scroll.NormalizedPosition = StepZeroAtBottom ? 0f : 1f;
        OnShow();
    }

    private protected abstract void OnShow();

    /// <summary>Hiding the popup checks the pass's red dot again.</summary>
    protected override void OnDisable() => Lobby?.ReddotCheck(Type);
}
