namespace VaultKnights.Game.Lobby;

/// <summary>The bundle of one grant. Prices travel inside it as negative amounts, so one save covers both.</summary>
public sealed class BoxItem
{
    /// <summary>0 not a box; 1, 2, 3 a low, middle or high box.</summary>
    public int BoxLevel { get; set; }

    public int Gold { get; set; }
    public int Dia { get; set; }

    /// <summary>Rating change already applied by the match flow; non-zero only for match rewards.</summary>
    public int Rating { get; set; }

    public int PassChip { get; set; }

    /// <summary>[kind, count] pairs; a negative count is a price in keys.</summary>
    public List<int[]> Keys { get; } = new();

    /// <summary>[knight index, count] pairs.</summary>
    public List<int[]> Pieces { get; } = new();

    /// <summary>[kind, count] pairs.</summary>
    public List<int[]> WildPieces { get; } = new();

    /// <summary>[item index, count] pairs; item index i is the ItemType i + 1.</summary>
    public List<int[]> Items { get; } = new();

    public void Clear()
    {
        BoxLevel = 0;
        Gold = 0;
        Dia = 0;
        Rating = 0;
        PassChip = 0;
        Keys.Clear();
        Pieces.Clear();
        WildPieces.Clear();
        Items.Clear();
    }
}
