using VaultKnights.Game.Data;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's rounds and end: the match's rounds and move count, the barriers falling with round 3, no rope
/// timer and no catch-up after a pause; at the script's steps 2, 5 and 8 a turn's second move opens the guide's
/// next text instead of ending the turn (closing it ends the turn). The tutorial always ends in a win.
/// </summary>
public sealed class Tuto_GameManager : GameManager
{
    public static new Tuto_GameManager instance => (Tuto_GameManager)GameManager.instance;

    public override void NextRound()
    {
        base.NextRound();
        if (!IsGameEnd && CurrentRound == 3) SafeController.instance.OffBarrier();
    }

    /// <summary>Only the tint: the barriers fell with the round, and the tutorial shows no barrier notice.</summary>
    public override void ChangeElemColor() => TintBlocks();

    protected override void TurnUsedUp()
    {
        var guide = Tuto_GuideManager.instance;
        if (guide.TutoStepCnt is 2 or 5 or 8) guide.ShowTutorial();
        else Tuto_GameHandler.instance.EndTurn();
    }

    // No catch-up: the tutorial has no turn time.
    protected override void OnApplicationPause(bool paused) { }

    /// <summary>The win: the camera draws back, the win screen shows, and the finished tutorial is saved.</summary>
    public void EndGame()
    {
        if (IsGameEnd) return;
        CloseScene(isWin: true);
        Tuto_UIManager.instance.WinUI();
        TouchManager.instance.TouchOff();
        var data = Device.Get<DataManager>();
        if (data == null)
        {
            Log.Warning("The tutorial ended without a profile: nothing to save.");
            return;
        }
        data.User_Data.TutorialNum++;
        Device.Get<DataController>()?.SaveSingleData("TutorialNum", data.User_Data.TutorialNum);
    }
}
