namespace VaultKnights.Game.Online;

/// <summary>The nicknames a computer opponent plays under; fixed at build time.</summary>
public static class ComputerNames
{
    /// <summary>109 distinct nicknames, 3 to 14 characters of Latin letters, some with digits or spaces.</summary>
    public static IReadOnlyList<string> AINameSet { get; } = Array.AsReadOnly(new[]
    {
        "Bramblefox", "Quillon", "Tessaly", "Morrow", "Kitewing", "Pellinor", "Sorrel", "Dunmore",
        "Vexa", "Hollin", "Arlo Stone", "Brisket", "Cobalt Kid", "Dawnrider", "Emberly", "Fenwick",
        "Grimsby", "Harrow", "Ivory Jay", "Ace", "Kestrel", "Lumen", "Marlowe", "Nimbus",
        "Oakheart", "Pippin Rue", "Quarry", "Rascal", "Sable", "Thistle", "Umber", "Vantage",
        "Wren", "Xandor", "Yarrow", "Zephyr", "Ashgrove", "Bolt", "Cinder", "Drift",
        "Echo Vale", "Flint", "Gale", "Hazel Moon", "Inkwell", "Juniper", "Knotty", "Larkspur",
        "Mossback", "Nettle", "Onyx", "Pebble", "Quince", "Rook", "Saffron", "Tinder",
        "Urchin", "Velvet Paw", "Whisk", "Yonder", "Zinnia", "Acorn", "Bellwether", "Copperpot",
        "Dapple", "Elmstead", "Foxglove", "Gadget", "Humble Pie", "Icicle", "Jasper", "Kipper",
        "Lantern", "Muddle", "Noodle", "Otterly", "Pudding", "Quibble", "Ripple", "Sprocket",
        "Tumble", "Upshot", "Vortex", "Wobble", "Yodel", "Zigzag", "Blaze77", "Rune42",
        "Pixel9", "Vault Runner", "Safe Cracker", "Knight Owl", "Block Party", "Tiny Titan",
        "Lucky Seven", "Mr Mittens", "Sir Crumb", "Lady Lark", "Big Bad Bo", "Night Shift",
        "Red Comet", "Blue Moss", "Gold Digger", "Iron Sprout", "Swift Kit", "Zero Cool",
        "Mint Condition", "Cloudberry", "Dusk",
    });
}
