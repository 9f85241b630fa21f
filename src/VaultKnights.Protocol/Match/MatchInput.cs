namespace VaultKnights.Protocol.Match;

/// <summary>
/// A choice made on this device that the other device cannot compute: the local player's swap, skill or item
/// press or picked cell, or the computer opponent's swap or skill. The match record keeps them in order, and a
/// replay makes the same presses again.
/// </summary>
public readonly record struct MatchInput(MatchInput.Kinds Kind, bool ByComputer, int X = 0, int Y = 0, int DirX = 0, int DirY = 0)
{
    public enum Kinds
    {
        Swap,
        Skill,
        Item,
        Pick,
    }

    public override string ToString() => (ByComputer ? "the computer's " : "") + Kind switch
    {
        Kinds.Swap => $"swap of ({X}, {Y}) toward ({DirX}, {DirY})",
        Kinds.Pick => $"pick of ({X}, {Y})",
        Kinds.Skill => "skill",
        _ => "item",
    };
}
