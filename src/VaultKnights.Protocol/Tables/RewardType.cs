namespace VaultKnights.Protocol.Tables;

/// <summary>The kinds of goods a grant gives; the value is also the kind code of a reward screen entry.</summary>
public enum RewardType
{
    Gold = 0,
    Dia = 1,
    Rating = 2,
    PassChip = 3,
    Keys = 4,
    Pieces = 5,
    WildPieces = 6,
    Items = 7,
}
