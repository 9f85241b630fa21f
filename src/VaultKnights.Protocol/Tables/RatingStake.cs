namespace VaultKnights.Protocol.Tables;

/// <summary>The rating a match puts at stake: 30 each way, moved by a twelfth of the rating gap, held to 20..40.</summary>
public static class RatingStake
{
    public const int Base = 30;
    public const int Min = 20;
    public const int Max = 40;

    /// <returns>What a win adds and what a loss takes, for the player rated <paramref name="self"/>.</returns>
    public static (int Win, int Lose) Compute(int self, int opponent) =>
        (Math.Clamp(Base + (opponent - self) / 12, Min, Max), Math.Clamp(Base + (self - opponent) / 12, Min, Max));
}
