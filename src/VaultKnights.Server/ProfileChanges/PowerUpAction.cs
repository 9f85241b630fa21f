using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>A knight rises one level, paying the pieces and gold of its level and giving the safe its experience.</summary>
public sealed class PowerUpAction : IProfileAction
{
    public string Rule => "power-up";

    public bool Claims(ProfileChange change) => Raised(change).Any();

    public string? Check(ProfileChange change, Ledger ledger)
    {
        var raised = Raised(change).ToArray();
        if (raised.Length > 1) return $"{raised.Length} knights rise in one write";
        var k = raised[0];
        var level = change.Before.Knights[k].K_Level;
        if (level >= Progression.MaxLevel) return $"knight {k} is at the top level {level} already";
        var expected = new Expected()
            .Add(ProfileFields.Knight(k, nameof(KnightData.K_Level)), 1)
            .Add(ProfileFields.Knight(k, nameof(KnightData.K_Piece)), -Progression.PieceValueOf(k, level))
            .Add(nameof(UserData.Gold), -Values.UpGoldValue[level - 1])
            .Add(nameof(UserData.SafeExp), Values.GetExpValue[level - 1]);
        return ledger.Take(expected);
    }

    /// <summary>Obtained knights whose level this write raises (a first level comes with pieces, not here).</summary>
    private static IEnumerable<int> Raised(ProfileChange change) =>
        Enumerable.Range(0, change.Before.Knights.Length).Where(k =>
            change.Before.Knights[k].K_Level >= 1 && change.Change(ProfileFields.Knight(k, nameof(KnightData.K_Level))) > 0);
}
