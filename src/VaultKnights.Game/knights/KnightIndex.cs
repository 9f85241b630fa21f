namespace VaultKnights.Game.Knights;

/// <summary>The knights' indexes, the key by which profiles, room properties and tables name a knight.</summary>
public static class KnightIndex
{
    public const int Punch = 0;
    public const int Sniper = 1;
    public const int Jennie = 2;
    public const int Bob = 3;
    public const int Heal = 4;
    public const int Black = 5;
    public const int ZionT = 6;
    public const int Jester = 7;
}
