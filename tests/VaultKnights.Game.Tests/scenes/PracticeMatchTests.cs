/*
 * Plays practice matches headless on a virtual clock, with input injected through the device's
 * pointer as a player would give it. The long test follows one run from guest sign-in through a
 * match to the exit button, asking the board itself for a legal move whenever the player may act.
 * The other starts two runs on one data folder to show that the profile survives a restart. Both
 * tests share the temporary folder made for the test instance, which is deleted afterwards.
 */
using System.Numerics;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Tests.Presentation;

namespace VaultKnights.Game.Tests.Scenes;

public sealed class PracticeMatchTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-practice").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_first_start_signs_in_as_a_guest_and_a_practice_match_is_played_to_its_end_with_swipes_then_the_exit_button_leads_to_the_start_screen()
    {
        using var run = new PracticeRun(_folder, seed: 11, knight: 4);
        Assert.True(run.Clock.RunUntil(() => run.Scene == MainScene.Name && run.Handler?.PV != null, 10), run.LogText);
        var data = run.Device.Get<DataManager>()!;
        Assert.Matches("^Player[0-9]{4}$", data.User_Data.UserName);
        Assert.IsType<Heal>(run.Device.Get<KnightsManager>()!.PlayerKnight);

        var swipes = 0;
        // The condition also does the playing: it is evaluated as the clock runs, and a swipe made
        // inside it steps the clock further.
        Assert.True(run.Clock.RunUntil(() =>
        {
            if (run.Manager!.IsGameEnd) return true;
            if (PlayerCanMove(run)) { SwipeTheBoardsMove(run); swipes++; }
            return false;
        }, 1800), run.LogText);

        Assert.True(swipes >= 2, $"only {swipes} swipes");
        Assert.True(run.Clock.RunUntil(() => run.Moments!.ReachedMoments.Contains(MatchMoments.Ending), 5));
        // Not all moments have to come in one match; this asserts that nothing outside the known
        // set was recorded, and the next lines name the required ones.
        Assert.Subset(MatchMoments.All.ToHashSet(), run.Moments!.ReachedMoments.ToHashSet());
        Assert.Contains(MatchMoments.FirstTurn, run.Moments.ReachedMoments);
        Assert.Contains(MatchMoments.SafeHit, run.Moments.ReachedMoments);
        Assert.NotNull(run.Device.Get<InGameUI_Controller>()!.Ending.IsWin);

        // The ending's exit button, tapped once it has flown in.
        run.Clock.RunFor(4);
        var exit = run.Device.Find("ExitBtn")!.GetComponent<VaultKnights.Engine.UI.RectTransform>()!.ScreenRect;
        PointerSwipe.Tap(run.Device, run.Clock, exit.Center);
        Assert.True(run.Clock.RunUntil(() => run.Scene == LobbyScene.Name && run.Device.FindAll<VaultKnights.Game.Lobby.UI_Lobby>().Any(), 2), run.LogText);
        Assert.DoesNotContain(run.Device.Log.Lines, l => l.Level == VaultKnights.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_next_start_plays_with_the_profile_kept_in_the_data_folder()
    {
        string name;
        // The block disposes the first run's cloud before the second opens the same folder. The
        // seeds differ, so an equal name cannot be put down to an equal seed.
        using (var first = new PracticeRun(_folder, seed: 5))
        {
            Assert.True(first.Clock.RunUntil(() => first.Scene == MainScene.Name, 10), first.LogText);
            name = first.Device.Get<DataManager>()!.User_Data.UserName;
        }
        using var second = new PracticeRun(_folder, seed: 6);
        Assert.True(second.Clock.RunUntil(() => second.Scene == MainScene.Name, 10), second.LogText);
        Assert.Equal(name, second.Device.Get<DataManager>()!.User_Data.UserName);
    }

    /// <summary>
    /// A missing handler fails the pattern and gives false, so the touch manager is looked up only
    /// once a handler exists.
    /// </summary>
    private static bool PlayerCanMove(PracticeRun run) =>
        run.Handler is { IsPlayerTurn: true, IsPlaying: false } && run.Device.Get<TouchManager>()!.IsPossible;

    /// <summary>The move the board's search finds, made as a player makes it: a 60-pixel swipe from the piece's cell.</summary>
    private static void SwipeTheBoardsMove(PracticeRun run)
    {
        // Holds the piece's column and row, then the step in x and y. With 2, 3, 0, 1 the drag
        // starts on cell (2, 3) and moves by (0, -60) pixels.
        int[] s;
        using (run.Device.Enter())
        {
            run.Board!.MoveCheck();
            s = run.Board.AICheck();
        }
        var from = PointerSwipe.CellOnScreen(run.Device, s[0], s[1]);
        run.Device.Pointer.Press(from);
        // Stepping between press, move and release puts them in separate frames, so the drag is
        // seen as a movement and not as a tap.
        run.Clock.Step();
        // Window y grows downward: a swap up the board is a drag up the window.
        run.Device.Pointer.MoveTo(from + new Vector2(s[2] * 60f, -s[3] * 60f));
        run.Clock.Step();
        run.Device.Pointer.Release(from + new Vector2(s[2] * 60f, -s[3] * 60f));
    }
}
