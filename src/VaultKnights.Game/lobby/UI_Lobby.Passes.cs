/*
 * Opens the battle, safe-level and rating pass popups from the home panel. PassButton wires a
 * button to ShowPassPopup, which builds a popup on its first use, keeps it in a field and shows
 * that same instance afterwards.
 */
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;

namespace VaultKnights.Game.Lobby;

/// <summary>The home panel's three pass buttons and their popups, each made the first time it opens.</summary>
public sealed partial class UI_Lobby
{
    private BattlePassPopup? _battlePass;
    private LevelPassPopup? _safeLevelPass, _ratingPass;

    private void PassButton(RectTransform rect, PassType pass)
    {
        rect.Object.Layer = InputManager.NormalLayer;
        UiKit.Button(rect, () => ShowPassPopup(pass));
    }

    public void ShowPassPopup(PassType pass)
    {
        PassPopup view = pass switch
        {
            PassType.BattlePass => _battlePass ??= BattlePassPopup.Build(myRect),
            PassType.SafeLevelPass => _safeLevelPass ??= LevelPassPopup.Build(myRect, PassType.SafeLevelPass),
            _ => _ratingPass ??= LevelPassPopup.Build(myRect, PassType.RatingPass),
        };
        view.Show();
    }

    public BattlePassPopup? BattlePassView => _battlePass;

    /// <summary>
    /// Null until that popup has first been opened; everything except SafeLevelPass yields the
    /// rating pass, so the battle pass has to be read from BattlePassView.
    /// </summary>
    public LevelPassPopup? PassView(PassType pass) => pass == PassType.SafeLevelPass ? _safeLevelPass : _ratingPass;

    /// <summary>Section 1 of the home panel is the battle pass.</summary>
    public override void PointShowPanel(int pointPanelType)
    {
        if (pointPanelType == 1) ShowPassPopup(PassType.BattlePass);
    }
}
