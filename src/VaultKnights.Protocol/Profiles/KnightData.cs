using VaultKnights.Protocol.Tables;

namespace VaultKnights.Protocol.Profiles;

/// <summary>One knight's progress inside the profile; member names are the cloud tree's keys.</summary>
public sealed class KnightData
{
    /// <summary>The knight's level, 1 to 10; 0 means not obtained yet.</summary>
    public int K_Level { get; set; }

    /// <summary>Pieces of this knight held, spent on level-ups.</summary>
    public int K_Piece { get; set; }

    /// <summary>Rating earned with this knight; never below 0.</summary>
    public int K_Rating { get; set; }

    /// <summary>Rank 0 to 3: how many rank thresholds the level has reached, counted from the first.</summary>
    public int GetRank() => Progression.RankOf(K_Level);

    public void AddPieceDictionary(int index, Dictionary<string, object> saveDic) =>
        saveDic[$"{nameof(UserData.Knights)}/{index}/{nameof(K_Piece)}"] = K_Piece;

    public void AddLevelDictionary(int index, Dictionary<string, object> saveDic) =>
        saveDic[$"{nameof(UserData.Knights)}/{index}/{nameof(K_Level)}"] = K_Level;

    public void AddRatingDictionary(int index, Dictionary<string, object> saveDic) =>
        saveDic[$"{nameof(UserData.Knights)}/{index}/{nameof(K_Rating)}"] = K_Rating;
}
