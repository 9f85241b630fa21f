/*
 * Checks the language table and the text service that serves it: row order, lookup by key, the
 * choice of language and the relabelling of widgets. Start builds a device with only that service
 * on it, and its language comes from a stored preference or, without one, from the given locale.
 * Start calls within a test share one preference store, so a second call acts as a restart of the
 * same phone. Widgets are made by hand and registered with the service, then looked at after
 * ChangeLanguage.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Startup;

public sealed class TextManagerTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so cases begin with no stored language.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();

    /// <summary>Starts the game's text service on a phone whose system speaks <paramref name="locale"/>.</summary>
    private (Device Device, TextManager Texts) Start(string? locale = "en_US.UTF-8")
    {
        var log = new Log("phone");
        var device = new Device("phone", new Preferences(_store, log), log) { RethrowFaults = true };
        using var _ = device.Enter();
        // The locale source is set in the initializer, so it is in place before AddComponent can
        // start the component.
        var texts = device.Create("Texts").AddComponent(new TextManager { SystemLanguage = () => locale });
        return (device, texts);
    }

    /// <summary>
    /// The object's name matters: SetTextObejct is given no key, and the tests expect the text that
    /// belongs to the name.
    /// </summary>
    private static Text Widget(Device device, string name)
    {
        using var _ = device.Enter();
        return device.Create(name).AddComponent<Text>();
    }

    [Fact]
    public void TheTableHasOneFullRowPerKeyInKeyOrder()
    {
        var rows = CSVReader.Read(DataFiles.ReadText(typeof(TextManager).Assembly, TextManager.LanguageTable));
        var keys = Enum.GetValues<TextName>();

        Assert.Equal(keys.Length, rows.Count);
        foreach (var key in keys)
        {
            // The enum value is used as the row index, so a row inserted or moved without the same
            // change in TextName fails here.
            var row = rows[(int)key];
            Assert.Equal(key.ToString(), row["Key"]);
            Assert.False(string.IsNullOrWhiteSpace(row["Kor"] as string), $"{key} has no Korean text");
            Assert.False(string.IsNullOrWhiteSpace(row["Eng"] as string), $"{key} has no English text");
        }
    }

    [Theory]
    [InlineData("Skill", 8)]
    [InlineData("CharName", 8)]
    [InlineData("Tutorial", 12)]
    public void NumberedFamiliesResolveByTheirBuiltNames(string family, int count)
    {
        var (_, texts) = Start();
        // An unknown key comes back as itself, so a different result proves the row exists, here
        // for "Skill0" to "Skill7" and the like.
        for (var i = 0; i < count; i++) Assert.NotEqual(family + i, texts.GetText(family + i));
    }

    /// <summary>
    /// The key ends in the number of the enum value, so renumbering ItemType without moving the
    /// rows would give an item another one's text.
    /// </summary>
    [Fact]
    public void ItemTextsFollowTheItemKinds()
    {
        var (_, texts) = Start();
        Assert.Contains("block", texts.GetText("Item" + (int)Define.ItemType.SelectClear));
        Assert.Contains("gauge", texts.GetText("Item" + (int)Define.ItemType.AddSkillGauge));
        Assert.Contains("Shuffles", texts.GetText("Item" + (int)Define.ItemType.Shuffle));
    }

    /// <summary>
    /// The language part must be exactly "ko": "kok_IN" starts with the same letters but gets
    /// English, as do "C" and a missing locale.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", "Kor")]
    [InlineData("ko", "Kor")]
    [InlineData("ko-KR", "Kor")]
    [InlineData("en_US.UTF-8", "Eng")]
    [InlineData("kok_IN", "Eng")]
    [InlineData("C", "Eng")]
    [InlineData(null, "Eng")]
    public void TheFirstStartTakesTheSystemLanguageAndStoresIt(string? locale, string expected)
    {
        var (device, texts) = Start(locale);
        Assert.Equal(expected, texts.CurrentLang);
        Assert.Equal(expected, device.Preferences.GetString(TextManager.LanguagePreference));
        // A restart under an English system keeps the stored choice, which the Korean rows prove.
        Assert.Equal(expected, Start("en_US").Texts.CurrentLang);
    }

    [Fact]
    public void SwitchingTwiceReturnsAndTheLastChoiceOutlivesARestart()
    {
        var (device, texts) = Start("ko_KR.UTF-8");
        Assert.Equal("확인", texts.GetText("OK"));

        texts.ChangeLanguage();
        Assert.Equal(("Eng", "OK"), (device.Preferences.GetString(TextManager.LanguagePreference), texts.GetText("OK")));
        texts.ChangeLanguage();
        Assert.Equal("Kor", device.Preferences.GetString(TextManager.LanguagePreference));
        // The third switch leaves English stored, so the restart below must prefer it to the
        // Korean system locale.
        texts.ChangeLanguage();

        Assert.Equal("Eng", Start("ko_KR.UTF-8").Texts.CurrentLang);
    }

    [Fact]
    public void RememberedWidgetsAreRelabelledWithTheirLatestKey()
    {
        var (device, texts) = Start();
        var labelled = Widget(device, "Label");
        var self = Widget(device, "Shop");
        texts.SetChangeText(labelled, "OK");
        // The second call for the same widget replaces its key; the switch must then give the
        // Korean for "Cancel", not for "OK".
        texts.SetChangeText(labelled, "Cancel");
        texts.SetTextObejct(self);
        texts.SetTextObejct(self);
        Assert.Equal("Cancel", labelled.Value);

        texts.ChangeLanguage();

        Assert.Equal("취소", labelled.Value);
        Assert.Equal("상점", self.Value);
    }

    [Fact]
    public void ClearedOrDestroyedWidgetsAreLeftAlone()
    {
        var (device, texts) = Start();
        var gone = Widget(device, "Shop");
        var cleared = Widget(device, "Exit");
        texts.SetTextObejct(gone);
        texts.SetChangeText(cleared, "Exit");
        // Forgets both widgets. Only the one about to be destroyed is registered again, so the
        // switch meets a dead widget and has no claim on the cleared one.
        texts.ClearTextList();
        texts.SetTextObejct(gone);
        gone.Object.Destroy();

        texts.ChangeLanguage();

        Assert.Equal("Exit", cleared.Value);
        Assert.DoesNotContain(device.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// "ok" shows that case counts, and "12" that a number is not taken for an enum value, as a
    /// plain enum parse would do.
    /// </summary>
    [Theory]
    [InlineData("NoSuchKey")]
    [InlineData("ok")]
    [InlineData("12")]
    public void AKeyThatIsNotInTheTableShowsItselfAndIsLogged(string key)
    {
        var (device, texts) = Start();
        Assert.Equal(key, texts.GetText(key));
        Assert.Contains(device.Log.Lines, l => l.Level == LogLevel.Error && l.Text == $"No Eng text for the key '{key}' in the language table");
    }
}
