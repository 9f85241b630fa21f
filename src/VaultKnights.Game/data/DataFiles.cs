using System.Reflection;

namespace VaultKnights.Game.Data;

/// <summary>The data files built into the game: the language table and the operators' starting data.</summary>
public static class DataFiles
{
    public const string LanguageTable = "LanguageTable.csv";
    public const string AdminData = "AdminData.json";

    public static string ReadText(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("datafiles/" + name)
            ?? throw new FileNotFoundException($"The game has no data file '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
