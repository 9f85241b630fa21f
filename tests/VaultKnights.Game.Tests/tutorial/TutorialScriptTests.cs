/*
 * Plays the whole tutorial with the follower and checks it against the script, from the first text
 * to the reward screen, the lobby and the saved result. A Seen snapshot is taken as each text
 * appears, and the assertions then compare single snapshots with the values the script should have
 * reached. A second run on the same folder proves that the finished tutorial was stored.
 */
using VaultKnights.Game.Data;
using VaultKnights.Game.Tests.Presentation;
using VaultKnights.Game.Tests.Scenes;
using VaultKnights.Game.Tutorial;

namespace VaultKnights.Game.Tests.Tutorial;

public sealed class TutorialScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-tutorial").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed record Seen(int Text, int Step, (int X, int Y) Knight, int PlayerCount, int PlayerHP, int OtherHP, bool ColumnOneMarked);

    [Fact]
    public void A_player_following_the_guide_sees_the_twelve_texts_in_order_and_wins_with_the_jump()
    {
        using var run = new TutorialRun(_folder);
        var seen = new List<Seen>();
        run.Open();
        // Values are copied at the moment a text appears, because the run plays on to the end
        // before they are checked.
        run.Guide.TextShown += text => seen.Add(new Seen(text, run.Guide.TutoStepCnt, (run.PlayerKnight.myPos[0], run.PlayerKnight.myPos[1]),
            run.Ui.Interactive.PlayerSkillValue, run.Safes.PlayerSafe.SafeHP, run.Safes.OtherSafe.SafeHP,
            Enumerable.Range(0, 4).All(y => run.Board.GetMark(1, y) == 2)));
        // Text 0 is already showing when the handler is attached, so its entry is added by hand.
        // The knight's cell, the count and the mark are fixed values here; the step and the safes'
        // points are read.
        seen.Add(new Seen(0, run.Guide.TutoStepCnt, (3, 0), 0, run.Safes.PlayerSafe.SafeHP, run.Safes.OtherSafe.SafeHP, false));

        Assert.True(run.Play(() => run.Ui.Ending.IsWin == true, 300), run.LogText);

        Assert.Equal(Enumerable.Range(0, 12), seen.Select(s => s.Text));
        Assert.Equal(Enumerable.Range(0, 12), seen.Select(s => s.Step));
        Assert.Equal((3, 0), seen[1].Knight);   // the first guided swap breaks blocks beside the knight
        Assert.Equal((3, 3), seen[2].Knight);
        Assert.Equal((3, 7), seen[11].Knight);  // the last one carries it onto the back row, and it jumps
        Assert.True(seen[4].ColumnOneMarked, "the opponent's first swap marks column 1, rows 0 to 3, with 2");
        Assert.Equal(3, seen[1].PlayerCount);
        // The count reaches the script's skill cost of 6 by text 6, up from 3 at text 1.
        Assert.Equal(6, seen[6].PlayerCount);
        Assert.Equal((230, 230), (seen[0].PlayerHP, seen[0].OtherHP));
        // The other safe still has 85 points at text 10, so what follows must take all of them for
        // the win.
        Assert.Equal((10, 85), (seen[10].PlayerHP, seen[10].OtherHP));
        Assert.Equal(0, run.Safes.OtherSafe.SafeHP);
        // The script's colours are used up exactly: none is left over and the list never starts
        // again.
        Assert.Equal(Tuto_ElemController.FillLength, run.Board.TutoFillCount);
        Assert.Equal(4, run.Handler.AISwapCount);
        var user = run.Device.Get<DataManager>()!.User_Data;
        Assert.Equal((4, 1, 1), (run.Follower.Swipes, run.Follower.SkillPresses, user.TutorialNum));
        Assert.Equal(30, user.Keys[0]); // the keys shown at the end are the starting ones, not granted again
        // The missing first letter lets the check match both "Tutorial" and "tutorial".
        Assert.DoesNotContain(run.Device.Log.Lines, l => l.Level is VaultKnights.Engine.Diagnostics.LogLevel.Error or VaultKnights.Engine.Diagnostics.LogLevel.Warning && l.Text.Contains("utorial"));

        // The win screen: one key reward of 30, then the exit to the lobby.
        Assert.True(run.Clock.RunUntil(() => run.Device.Find("ExitBtn") != null, 10));
        var exit = run.Device.Find("ExitBtn")!;
        Assert.Equal("+ 30", run.Device.Find("KeyIcon0")!.Find("Text")!.GetComponent<VaultKnights.Engine.UI.Text>()!.Value);
        Assert.Null(run.Device.Find("GoldIcon")); // hidden: the key is the one reward shown
        run.Clock.RunFor(0.5);
        PointerSwipe.Tap(run.Device, run.Clock, exit.GetComponent<VaultKnights.Engine.UI.RectTransform>()!.ScreenRect.Center);
        Assert.True(run.Clock.RunUntil(() => run.Scenes.Contains(Game.Online.NetworkManager.LobbyScene), 2), run.LogText);
        // Closed now so that the next run can open the same folder. The using declaration disposes
        // it again at the end, so Dispose has to accept a second call.
        run.Dispose();

        // The finished tutorial is in the store: the next start reads it back.
        using var next = new PracticeRun(_folder, seed: 4);
        var load = next.Device.Get<Game.Startup.LoadManager>()!;
        Assert.True(next.Clock.RunUntil(() => load.IsDataLoad, 10), next.LogText);
        Assert.Equal(1, next.Device.Get<DataManager>()!.User_Data.TutorialNum);
    }
}
