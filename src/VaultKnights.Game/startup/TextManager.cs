using System.Globalization;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Startup;

/// <summary>
/// Every text the player reads, in Korean or English from one table. Remembers the text widgets on
/// screen so that a change of language re-labels all of them at once.
/// </summary>
public sealed class TextManager : Component
{
    public const string LanguagePreference = "Language";
    public const string Korean = "Kor";
    public const string English = "Eng";

    /// <summary>The language table, a data file built into the game.</summary>
    public const string LanguageTable = "LanguageTable.csv";

    private static readonly Dictionary<string, TextName> KeysByName =
        Enum.GetValues<TextName>().ToDictionary(k => k.ToString(), k => k, StringComparer.Ordinal);

    private readonly List<Text> _langTexts = new();
    private readonly Dictionary<Text, string> _changeTextDic = new();
    private string _textScript = DataFiles.ReadText(typeof(TextManager).Assembly, LanguageTable);
    private string _currentLang = English;

    public static TextManager instance =>
        Device.Current.Get<TextManager>() ?? throw new InvalidOperationException("No TextManager on this device.");

    /// <summary>The loaded table, one row per key in <see cref="TextName"/> order.</summary>
    public List<Dictionary<string, object>> LangList { get; private set; } = new();

    /// <summary>"Kor" or "Eng".</summary>
    public string CurrentLang => _currentLang;

    /// <summary>
    /// The system's language setting, as a locale name ("ko_KR.UTF-8"); on the desktop the locale
    /// variables. Set before the manager wakes to pretend another system.
    /// </summary>
    public Func<string?> SystemLanguage { get; init; } = ReadLocale;

    /// <summary>The table's text; set before the manager wakes to use another table.</summary>
    public string TextScript
    {
        init => _textScript = value;
    }

    protected override void Awake()
    {
        if (!ClaimInstance<TextManager>()) return;
        Object.KeepAcrossScenes = true;
        LangList = CSVReader.Read(_textScript);
        var prefs = Device.Preferences;
        if (prefs.HasKey(LanguagePreference)) _currentLang = prefs.GetString(LanguagePreference) == Korean ? Korean : English;
        else
        {
            _currentLang = IsKorean(SystemLanguage()) ? Korean : English;
            prefs.SetString(LanguagePreference, _currentLang);
            prefs.Save();
        }
    }

    /// <summary>The current language's text of the key named <paramref name="type"/>.</summary>
    public string GetText(string type)
    {
        if (!KeysByName.TryGetValue(type, out var key) || (int)key >= LangList.Count ||
            !LangList[(int)key].TryGetValue(_currentLang, out var cell))
        {
            // A missing text is a fault of the game's data; show the key rather than break the screen.
            Log.Error($"No {_currentLang} text for the key '{type}' in the language table");
            return type;
        }
        return Convert.ToString(cell, CultureInfo.InvariantCulture) ?? "";
    }

    public string GetText(TextName type) => GetText(type.ToString());

    /// <summary>Labels a widget with a key's text now and again at every change of language.</summary>
    public void SetChangeText(Text text, string type)
    {
        text.Value = GetText(type);
        _changeTextDic[text] = type;
    }

    /// <summary>Stops re-labelling a widget labelled by key; its text stays as it is.</summary>
    public void ForgetText(Text text) => _changeTextDic.Remove(text);

    /// <summary>Remembers a widget whose object name is its key.</summary>
    public void SetTextObejct(Text text)
    {
        if (!_langTexts.Contains(text)) _langTexts.Add(text);
    }

    /// <summary>Forgets every remembered widget; called before a scene is left.</summary>
    public void ClearTextList()
    {
        _langTexts.Clear();
        _changeTextDic.Clear();
    }

    /// <summary>After a change of language: for texts made from a key and numbers, which the screen formats again.</summary>
    public event Action? LanguageChanged;

    /// <summary>Switches between Korean and English, stores the choice and re-labels the remembered widgets.</summary>
    public void ChangeLanguage()
    {
        _currentLang = _currentLang == English ? Korean : English;
        Device.Preferences.SetString(LanguagePreference, _currentLang);
        Device.Preferences.Save();

        _langTexts.RemoveAll(t => t.IsDestroyed);
        foreach (var text in _langTexts) text.Value = GetText(text.Object.Name);
        foreach (var gone in _changeTextDic.Keys.Where(t => t.IsDestroyed).ToList()) _changeTextDic.Remove(gone);
        foreach (var (text, key) in _changeTextDic) text.Value = GetText(key);
        LanguageChanged?.Invoke();
    }

    private static bool IsKorean(string? locale) =>
        locale != null && locale.StartsWith("ko", StringComparison.OrdinalIgnoreCase) &&
        (locale.Length == 2 || !char.IsLetter(locale[2]));

    // The desktop's message language: LC_ALL overrides LC_MESSAGES, which overrides LANG.
    private static string? ReadLocale() =>
        new[] { "LC_ALL", "LC_MESSAGES", "LANG" }.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrEmpty(v));
}
