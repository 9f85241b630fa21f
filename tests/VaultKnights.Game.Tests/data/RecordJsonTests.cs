/*
 * Feeds JSON text to RecordJson and checks both the record that comes out and the problem messages
 * gathered on the way. The caller passes in the problems list, and damage in the text is noted
 * there while reading goes on, so a test looks at the record and the list together. Reading keeps
 * short lists and null knight slots as they were stored; a later call to Repair brings them to
 * their working lengths. The remaining tests cover the path builders that fill a save dictionary,
 * and the seed data, which must pass through reading and Repair without a single message.
 */
using System.Text.Json.Nodes;
using VaultKnights.Game.Data;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Data;

public sealed class RecordJsonTests
{
    [Fact]
    public void ANewProfileIsNamelessAndEmptyWithEveryArrayAtItsLength()
    {
        var user = new UserData();
        Assert.Equal("noname", user.UserName);
        Assert.Equal(0, user.Gold + user.Dia + user.Rating + user.SafeExp + user.PassChip + user.TutorialNum);
        Assert.Equal((3, 4, 30, 10, 13, 6, 8),
            (user.Keys.Length, user.Items.Length, user.BattlePass.Length, user.RatingPass.Length, user.SafeLevelPass.Length, user.DailyItem3.Length, user.Knights.Length));
    }

    [Fact]
    public void GameDataWithoutDefaultPowerGivesFourAboveTheLevel()
    {
        var problems = new List<string>();
        // DefaultPower is left out of the text on purpose. The fallback of 4 still has to be
        // reported, so that a gap in the stored data does not go unnoticed.
        var data = RecordJson.Parse<GameData>("""{"SkillCost":[10,10,10,10,10,10,10,10],"VersionCode":"1.0.0"}""", problems)!;
        Assert.Equal(4, data.DefaultPower);
        Assert.Contains(problems, p => p.Contains("GameData.DefaultPower is missing"));
    }

    [Fact]
    public void OneBadMemberCostsOnlyItself()
    {
        var problems = new List<string>();
        // Four kinds of damage share one text: words where a number belongs, bad entries in a
        // number list, a bad member inside a nested knight, and an unknown name. Dia sits among
        // them to show that a good value survives its neighbours.
        var json = """{"Gold":"lots","Dia":7,"Keys":[1,null,"x"],"Knights":[{"K_Level":2,"K_Piece":"?"},null],"Fame":3}""";

        var user = RecordJson.Parse<UserData>(json, problems)!;

        Assert.Equal(0, user.Gold);
        Assert.Equal(7, user.Dia);
        // Bad entries turn into 0 in place instead of being removed, so the later positions do not
        // shift.
        Assert.Equal([1, 0, 0], user.Keys);
        Assert.Equal(2, user.Knights[0].K_Level);
        // A null knight is kept as null by reading; filling the slot is left to Repair.
        Assert.Null(user.Knights[1]);
        Assert.Contains(problems, p => p.StartsWith("UserData.Gold holds \"lots\""));
        Assert.Contains(problems, p => p.StartsWith("UserData.Keys/1 holds nothing"));
        // Paths in messages join a list position with a slash and a member with a dot, so the
        // first knight's K_Piece is Knights/0.K_Piece.
        Assert.Contains(problems, p => p.StartsWith("UserData.Knights/0.K_Piece holds"));
        Assert.Contains(problems, p => p == "UserData.Fame is not a known member; ignored");
    }

    /// <summary>
    /// The first two texts are valid JSON of the wrong kind and the third does not parse. They end
    /// alike, with a null record and one message, and without an exception reaching the caller.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    public void TextThatIsNoObjectGivesNoRecord(string json)
    {
        var problems = new List<string>();
        Assert.Null(RecordJson.Parse<UserData>(json, problems));
        Assert.Single(problems);
    }

    [Fact]
    public void RepairStretchesShortArraysAndFillsEmptyKnightSlots()
    {
        var problems = new List<string>();
        var user = RecordJson.Parse<UserData>("""{"Keys":[30],"BattlePass":[3,1],"Knights":[{"K_Level":1},null],"WildPieces":null}""", problems)!;

        user.Repair(8, exactKnights: false, problems);

        // The stored 30 stays in front and zeros fill the two new places.
        Assert.Equal([30, 0, 0], user.Keys);
        Assert.Equal(30, user.BattlePass.Length);
        Assert.Equal([3, 1], user.BattlePass[..2]);
        Assert.Equal(8, user.Knights.Length);
        // Covers both kinds of empty slot: slot 1, stored as null, and slots 2 to 7, which the
        // text did not have.
        Assert.All(user.Knights, k => Assert.NotNull(k));
        Assert.Equal(1, user.Knights[0].K_Level);
        // Assert.Empty also fails on null, so the stored null must have given way to an empty
        // collection.
        Assert.Empty(user.WildPieces);
        Assert.Contains(problems, p => p.Contains("Keys has 1 entries; stretched to 3"));
    }

    /// <summary>
    /// The count of 8 is a lower bound in both modes and an upper bound only with the exact flag.
    /// Six stored knights grow to 8 either way, while ten are cut to 8 when exact and otherwise
    /// stay ten, which keeps the progress stored for the extra ones.
    /// </summary>
    [Theory]
    [InlineData(6, true, 8)]
    [InlineData(10, true, 8)]
    [InlineData(10, false, 10)]
    [InlineData(6, false, 8)]
    public void OnlyANewProfileIsCutToTheKnightsInPlay(int stored, bool exact, int expected)
    {
        // K_Piece carries the slot number, so the check on slot 5, the last one present in both
        // the six and the ten, shows that knights keep their places.
        var user = new UserData { Knights = Enumerable.Range(0, stored).Select(i => new KnightData { K_Piece = i }).ToArray() };
        user.Repair(8, exact, new List<string>());
        Assert.Equal(expected, user.Knights.Length);
        Assert.Equal(5, user.Knights[5].K_Piece);
    }

    [Fact]
    public void RecordsRoundTripWithTheirFieldNamesAsMembers()
    {
        // The time is too large for 32 bits and the name is not ASCII. The name must appear in the
        // text as typed, not as escape sequences.
        var user = new UserData { UserName = "기사", Gold = 12, Time = 1_700_000_000_123 };
        user.Knights[3].K_Piece = 4;
        var json = RecordJson.Serialize(user);

        Assert.Contains("\"UserName\":\"기사\"", json);
        Assert.Contains("\"K_Piece\":4", json);
        var problems = new List<string>();
        var back = RecordJson.Parse<UserData>(json, problems)!;
        Assert.Empty(problems);
        // Comparing the two texts covers the serialized members at once, without an equality
        // method on the record.
        Assert.Equal(json, RecordJson.Serialize(back));
    }

    [Fact]
    public void PathBuildersWriteDecimalIndexesAndTheLaterEntryWins()
    {
        var user = new UserData();
        var saveDic = new Dictionary<string, object>();
        // The same path is added twice, first with 1 and then with 3. The builder has to
        // overwrite, because Dictionary.Add would throw on the second call.
        user.BattlePass[0] = 1;
        user.AddBattlePassDictionary(0, saveDic);
        user.BattlePass[0] = 3;
        user.AddBattlePassDictionary(0, saveDic);
        user.AddRatingPassDictionary(9, saveDic);
        user.Knights[3].AddPieceDictionary(3, saveDic);
        user.Knights[3].AddLevelDictionary(3, saveDic);
        user.Knights[3].AddRatingDictionary(3, saveDic);
        user.AddSafeLevelPassDictionary(12, saveDic);

        // Sorted by ordinal order because a dictionary promises no order of its own.
        Assert.Equal(["BattlePass/0", "Knights/3/K_Level", "Knights/3/K_Piece", "Knights/3/K_Rating", "RatingPass/9", "SafeLevelPass/12"],
            saveDic.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(3, saveDic["BattlePass/0"]);
    }

    [Fact]
    public void TheOperatorsSeedReadsCleanly()
    {
        var admin = JsonNode.Parse(DataFiles.ReadText(DataFiles.AdminData))!;
        var problems = new List<string>();
        var game = RecordJson.Read<GameData>(admin["GameData"], "GameData", problems)!;
        var template = RecordJson.Read<UserData>(admin["DefaultUserData"], "UserData", problems)!;
        // The message list is checked after Repair, so a seed whose Keys list needed stretching
        // would fail here too.
        template.Repair(8, exactKnights: true, problems);

        Assert.Empty(problems);
        Assert.Equal(("1.0.0", 4, 8), (game.VersionCode, game.DefaultPower, game.SkillCost.Length));
        Assert.True(template.Keys[0] >= 30);
        Assert.Equal(1, template.Knights[0].K_Level);
        Assert.All(template.Knights.Skip(1), k => Assert.Equal(0, k.K_Level));
    }

    /// <summary>
    /// Gives a description for the failure text, the stored JSON, and the member expected in the
    /// repaired set. An empty member name means that the text reads well enough to need no saving
    /// back.
    /// </summary>
    public static TheoryData<string, string, string> Reshaped => new()
    {
        { "knights stored as an object", """{"Knights":{"0":{"K_Level":3},"2":{"K_Piece":4}}}""", "Knights" },
        { "items stored as an object with stray keys", """{"Items":{"0":1,"1":2,"3":4,"extra":9,"20000000":5}}""", "Items" },
        { "keys stored as one number", """{"Keys":5}""", "Keys" },
        { "a list with entries that are no numbers", """{"BattlePass":[1,"x",null,2.5]}""", "BattlePass" },
        { "numbers written as whole decimals", """{"Gold":5.0,"Keys":[3e1,0,0]}""", "" },
    };

    [Theory]
    [MemberData(nameof(Reshaped))]
    public void AListOfTheWrongShapeIsReadKeepingEveryReadableValueAndReportedForSaving(string what, string json, string member)
    {
        var problems = new List<string>();
        var repaired = new SortedSet<string>();

        var user = RecordJson.Parse<UserData>(json, problems)!;
        // The text is read a second time because this call also takes the set of repaired members.
        // Both reads add to the same problems list, so messages may appear twice, which the
        // Contains checks allow.
        RecordJson.Read<UserData>(JsonNode.Parse(json), "UserData", problems, repaired);

        Assert.True((member == "" ? "" : member) == string.Join(",", repaired), $"{what}: {string.Join(",", repaired)}");
        switch (member)
        {
            case "Knights":
                // Object keys serve as positions: "0" and "2" land in slots 0 and 2, and the gap
                // between them stays null.
                Assert.Equal((3, 4), (user.Knights[0].K_Level, user.Knights[2].K_Piece));
                Assert.Null(user.Knights[1]);
                break;
            case "Items":
                // The highest accepted key, 3, sets the length at four, and the missing position 2
                // becomes 0. The key 20000000 is dropped, so it cannot stretch the list to that
                // size.
                Assert.Equal([1, 2, 0, 4], user.Items);
                Assert.Contains(problems, p => p.Contains("Items/20000000 is no position in the list; dropped"));
                Assert.Contains(problems, p => p.Contains("Items/extra is no position in the list; dropped"));
                break;
            case "Keys":
                // A lone 5 is not taken as the first entry; the list falls back to its three
                // zeros.
                Assert.Equal([0, 0, 0], user.Keys);
                break;
            case "BattlePass":
                // The fraction 2.5 is treated like the text and the null: it becomes 0 and is not
                // rounded.
                Assert.Equal([1, 0, 0, 0], user.BattlePass);
                break;
            default:
                // 5.0 and 3e1 are whole numbers in another spelling, so they read as 5 and 30.
                Assert.Equal((5, 30), (user.Gold, user.Keys[0]));
                break;
        }
    }
}
