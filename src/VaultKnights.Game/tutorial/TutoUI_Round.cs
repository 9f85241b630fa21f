using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's turn banner: a lighter dark layer, and when it leaves, input comes on at once (nothing stands on a
/// back row at a turn's start) and the guide's script may go on: a text at steps 3 and 9 (the latter on the player's
/// turn), the downward swap guide at step 6.
/// </summary>
public sealed class TutoUI_Round : InGameUI_Round
{
    protected override float RoundDim => 0.4f;

    protected override void HandOver()
    {
        TouchManager.instance.TouchOn();
        Tuto_GameManager.instance.ChangeElemColor();
        EffectCheck();
        var guide = Tuto_GuideManager.instance;
        switch (guide.TutoStepCnt)
        {
            case 3:
                guide.ShowTutorial();
                break;
            case 6:
                guide.ShowSwapElemGuide();
                break;
            case 9 when Tuto_GameHandler.instance.IsPlayerTurn:
                guide.ShowTutorial();
                break;
        }
        var ui = Tuto_UIManager.instance;
        if (_isFrist)
        {
            _isFrist = false;
            ui.FirstOnUI();
            return;
        }
        ui.Timer.ResetMove();
        ui.Timer.ChangeTimerBG();
    }
}
