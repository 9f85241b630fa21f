/*
 * Takes the current knight up one level: OnPowerUpBtn, handed to the confirm popup, changes the
 * profile in memory, saves it, refreshes the lobby and swaps the confirm popup for the
 * celebration. Costs come from the same lookups as in PowerUpCheck, so the gold shown on the
 * button is the gold taken.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Lobby;

/// <summary>The power-up of the current knight: confirmed in its popup, paid, saved, then celebrated.</summary>
public sealed partial class UI_Char
{
    private PowerUpPopup _powerUpPopup = null!;
    private PowerUpActionPopup _actionPopup = null!;

    public PowerUpPopup PowerUpPopupView => _powerUpPopup;
    public PowerUpActionPopup ActionPopup => _actionPopup;

    private void BuildPopups(RectTransform rect)
    {
        _powerUpPopup = PowerUpPopup.Build(rect, OnPowerUpBtn, () => Lobby.ClosePopupUI());
        _actionPopup = PowerUpActionPopup.Build(rect);
    }

    /// <summary>Pays for the next level of the current knight and opens the celebration.</summary>
    public void OnPowerUpBtn()
    {
        var k = Device.Get<KnightsManager>()?.CurrentKnight ?? 0;
        var user = Data.User_Data;
        var knight = user.Knights[k];
        if (knight.K_Level < 1 || knight.K_Level >= Progression.MaxLevel) return;
        // Copied before K_Level rises, because the tables are indexed by the level being left:
        // going from 3 to 4 costs UpGoldValue[2] and earns GetExpValue[2].
        var level = knight.K_Level;
        var need = Data.GetPieceValue(k);
        var gold = Values.UpGoldValue[level - 1];
        Data.AddEXP(Values.GetExpValue[level - 1]);
        user.Gold -= gold;
        knight.K_Piece -= need;
        knight.K_Level += 1;
        Device.Get<DataController>()?.SaveKnightPowerUpData();
        Lobby.RefreshLobbyInfo();
        Lobby.ClosePopupUI();
        Lobby.ShowPopupUI(_actionPopup.Rect, myRect, false);
        _actionPopup.PowerUpAction(k);
    }
}
