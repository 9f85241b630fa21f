using System.Reflection;

namespace VaultKnights.Protocol.Tables;

/// <summary>
/// Data files built into an assembly: here the operators' starting data and the pass rewards, which the game and the
/// server read alike.
/// </summary>
public static class DataFiles
{
    public const string AdminData = "AdminData.json";

    public static string ReadText(string name) => ReadText(typeof(DataFiles).Assembly, name);

    /// <summary>The text of the data file <paramref name="name"/> built into <paramref name="assembly"/>.</summary>
    public static string ReadText(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream("datafiles/" + name)
            ?? throw new FileNotFoundException($"The game has no data file '{name}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
