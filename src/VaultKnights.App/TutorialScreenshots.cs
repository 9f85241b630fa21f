using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Raylib.Window;
using VaultKnights.Game.Match;
using VaultKnights.Game.Tutorial;

namespace VaultKnights.App;

/// <summary>
/// The tutorial played by a player who follows the guide through the pointer, with a picture of each of its twelve
/// texts once the text takes taps (tutorial-00.png to tutorial-11.png) and of the win screen once its exit button
/// has appeared (tutorial-win.png); beside them one of each swap guide half a second after its hand began to slide
/// (tutorial-swap-0.png to tutorial-swap-3.png). Only those frames are drawn; the rest are stepped.
/// </summary>
public sealed class TutorialScreenshots
{
    public const double LimitSeconds = 10 * 60;
    public const string WinPicture = "tutorial-win";

    private const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Frames the exit button has to be shown, so that it has grown to its size.</summary>
    private const int ExitSettleFrames = 30;

    private readonly HashSet<string> _saved = new();
    private int _exitFrames;

    /// <summary>Frames a swap guide has been shown before its picture: the hand is half-way.</summary>
    private const int SwapGuideFrames = 30;

    public static IReadOnlyList<string> Pictures { get; } = Enumerable.Range(0, 12).Select(TextPicture)
        .Concat(Enumerable.Range(0, Tuto_GuideManager.GuidedSwapCount).Select(SwapPicture)).Append(WinPicture).ToArray();

    private int _swapFrames;

    private static string TextPicture(int text) => $"tutorial-{text:D2}";

    private static string SwapPicture(int swap) => $"tutorial-swap-{swap}";

    public int Run(GameWindow window, Device device, string folder)
    {
        Directory.CreateDirectory(folder);
        window.FeedPointer = false;
        // The player waits while a picture is wanted: a swap guide's picture shows the hand, not the swap already made.
        var follower = new GuideFollower(device) { MayAct = () => Wanted(device) == null };
        var limit = (long)(LimitSeconds / FrameSeconds);
        for (long frame = 0; frame < limit && !_saved.Contains(WinPicture) && !device.QuitRequested; frame++)
        {
            follower.BeforeFrame();
            var due = Due(device);
            if (due == null) device.Step(FrameSeconds);
            else window.RunFrame(device, FrameSeconds, () => Save(device, folder, due));
        }
        var missing = Pictures.Except(_saved).ToList();
        if (missing.Count == 0) return 0;
        device.Log.Error($"Tutorial screenshots: never reached {string.Join(", ", missing)}.");
        return 1;
    }

    /// <summary>The picture the screen is showing the moment of and that is not saved yet, or null; it counts nothing.</summary>
    private string? Wanted(Device device)
    {
        var guide = device.Get<Tuto_GuideManager>();
        if (guide == null) return null;
        if (guide.IsShowing && guide.IsTappable && !_saved.Contains(TextPicture(guide.InfoCnt))) return TextPicture(guide.InfoCnt);
        if (!guide.IsShowing && guide.highlight.Object.ActiveSelf && !_saved.Contains(SwapPicture(guide.SelectCnt - 1)))
            return SwapPicture(guide.SelectCnt - 1);
        if (device.Get<GameManager>() is not { IsGameEnd: true } || device.Find("ExitBtn") == null) return null;
        return _saved.Contains(WinPicture) ? null : WinPicture;
    }

    /// <summary>The picture this frame should be, or null; a swap guide's and the win's wait their frames first. Once a frame.</summary>
    private string? Due(Device device)
    {
        var wanted = Wanted(device);
        if (wanted == null || !wanted.StartsWith("tutorial-swap-", StringComparison.Ordinal)) _swapFrames = 0;
        if (wanted == WinPicture) return ++_exitFrames >= ExitSettleFrames ? wanted : null;
        if (wanted != null && wanted.StartsWith("tutorial-swap-", StringComparison.Ordinal)) return ++_swapFrames >= SwapGuideFrames ? wanted : null;
        return wanted;
    }

    private void Save(Device device, string folder, string picture)
    {
        var path = Path.Combine(folder, picture + ".png");
        ScreenCapture.SavePng(path);
        device.Log.Step($"Screenshot {path}");
        _saved.Add(picture);
    }
}
