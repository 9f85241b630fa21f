/*
 * Checks the texts a player reads in the lobby: header, knight cards and details, search popup and
 * menu. Each test opens a fresh LobbyHarness, taps its way to the element and reads the text
 * either through a view's property or by a slash-separated object path. Waits after taps let
 * panels and popups arrive before anything is read.
 */
using VaultKnights.Engine.UI;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>Numbers in the lobby say what they count, in the chosen language, and the search tells its seconds.</summary>
public sealed class LobbyLabelTests
{
    /// <summary>
    /// The first path segment is looked up on the whole device and the rest below it:
    /// "CharBtn0/Selected/InBattle" finds CharBtn0, then "Selected/InBattle" under it. A missing
    /// object or Text throws and fails the test.
    /// </summary>
    private static string TextOf(LobbyHarness harness, string path) =>
        harness.Device.Find(path.Split('/')[0])!.Find(string.Join('/', path.Split('/').Skip(1)))!.GetComponent<Text>()!.Value;

    /// <summary>
    /// An element missing below the root counts as not shown, and so does one under an inactive
    /// parent; a missing root still throws.
    /// </summary>
    private static bool Shown(LobbyHarness harness, string path) =>
        harness.Device.Find(path.Split('/')[0])!.Find(string.Join('/', path.Split('/').Skip(1))) is { ActiveInHierarchy: true };

    private static void ToLanguage(LobbyHarness harness, bool korean)
    {
        // ChangeLanguage takes no target, so it is called only when the current language is not
        // the wanted one; a call without the check could switch away from it.
        using (harness.Device.Enter())
            if ((TextManager.instance.CurrentLang == "Kor") != korean) TextManager.instance.ChangeLanguage();
        harness.Clock.Step();
    }

    public static TheoryData<bool, string, string, string, string> Languages => new()
    {
        // language, safe line, experience, power, skill cost (knight 0 at its start: power 6, cost from the game data)
        { false, "Safe level 1", "EXP 0/20", "Power ", "Skill cost " },
        { true, "금고 레벨 1", "경험치 0/20", "파워 ", "스킬 비용 " },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_header_and_the_knight_details_label_their_numbers_and_follow_a_change_of_language(
        bool korean, string safe, string exp, string power, string cost)
    {
        using var harness = new LobbyHarness();
        ToLanguage(harness, korean);
        Assert.Equal(safe, TextOf(harness, "UserInfo/SafeCaption"));
        Assert.Equal(exp, harness.View<UI_UserInfo>().SafeExpText);
        harness.Tap("MainBtn1");
        harness.Settle();
        // Only the label is compared here and for the cost, so a change to the numbers in the game
        // data doesn't break the test.
        Assert.StartsWith(power, harness.View<UI_Char>().PowerText);
        Assert.StartsWith(cost, TextOf(harness, "CharInfo/Cost"));
    }

    [Fact]
    public void The_cards_mark_the_knight_in_battle_and_tell_how_a_locked_one_is_found()
    {
        // Knight 5 gets level 5 and 3 pieces before the lobby is loaded again, so its card is
        // built unlocked; knight 1 is left alone and serves as the locked case.
        using var harness = new LobbyHarness(beforeLobby: d => (d.User_Data.Knights[5].K_Level, d.User_Data.Knights[5].K_Piece) = (5, 3));
        harness.Tap("MainBtn1");
        harness.Settle();
        Assert.True(Shown(harness, "CharBtn0/Selected/InBattle"));
        Assert.False(Shown(harness, "CharBtn5/Selected/InBattle"));
        Assert.Equal("In battle", TextOf(harness, "CharBtn0/Selected/InBattle/Text"));
        Assert.True(Shown(harness, "CharBtn1/Locked/HowToGet"));
        Assert.False(Shown(harness, "CharBtn5/Locked"));
        Assert.Equal($"Pieces 3/{harness.Data.GetPieceValue(5)}", TextOf(harness, "CharBtn5/PieceGauge/Text"));

        // Choosing another knight must move the mark, not add one: card 5 gains it and card 0
        // loses it.
        harness.Tap("CharBtn5");
        Assert.Equal(5, harness.Device.Get<KnightsManager>()!.CurrentKnight);
        Assert.True(Shown(harness, "CharBtn5/Selected/InBattle"));
        Assert.False(Shown(harness, "CharBtn0/Selected/InBattle"));
    }

    [Fact]
    public void The_search_popup_counts_the_seconds_searched()
    {
        using var harness = new LobbyHarness();
        harness.Tap("MatchBtn");
        harness.Clock.RunFor(0.2);
        Assert.Equal("Searching… 0 s", harness.Home.SearchText);
        // About 3.2 seconds have passed since the tap, and the label shows whole seconds only,
        // hence 3.
        harness.Clock.RunFor(3);
        Assert.Equal("Searching… 3 s", harness.Home.SearchText);
    }

    [Fact]
    public void The_menu_names_the_computer_match_apart_from_the_big_battle_button()
    {
        using var harness = new LobbyHarness();
        harness.Tap("MenuBtn");
        harness.Clock.RunFor(0.3);
        Assert.Equal("Practice match", TextOf(harness, "AIMatchBtn/Label"));
        Assert.NotEqual(TextOf(harness, "MatchBtn/Label"), TextOf(harness, "AIMatchBtn/Label"));
    }
}
