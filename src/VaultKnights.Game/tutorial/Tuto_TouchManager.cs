using System.Numerics;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's swipes: only to the right, except at script step 6, where only downward; any other swipe does
/// nothing and the guided block stays where it is.
/// </summary>
public sealed class Tuto_TouchManager : TouchManager
{
    protected override bool TakeSwipe(Vector2 drag, out int dirX, out int dirY)
    {
        // Window y grows downward: turned to point up, as the match does.
        var d = Vector2.Normalize(new Vector2(drag.X, -drag.Y));
        var downward = Tuto_GuideManager.instance.TutoStepCnt == 6;
        (dirX, dirY) = downward ? (0, -1) : (1, 0);
        return downward ? d.Y < -0.5f : d.X > 0.5f;
    }
}
