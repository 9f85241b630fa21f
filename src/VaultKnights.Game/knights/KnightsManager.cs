using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Knights;

/// <summary>The roster: the eight knight templates, the two knights of the current match and the knight chosen in the lobby.</summary>
public class KnightsManager : Component
{
    public static KnightsManager instance => Device.Current.Get<KnightsManager>()!;

    /// <summary>The knight templates by knight number 0 to 7, supplied by the scene.</summary>
    public Template[] allKnight = Array.Empty<Template>();

    public Knight? PlayerKnight { get; private set; }
    public Knight? OtherKnight { get; private set; }

    /// <summary>The knight selected in the lobby, kept in the preference "RecentChar".</summary>
    public int CurrentKnight { get; set; }

    public int TotalKnightNum { get; private set; }

    protected override void Awake()
    {
        if (!ClaimInstance<KnightsManager>()) return;
        CurrentKnight = Device.Preferences.GetInt("RecentChar", 0);
        TotalKnightNum = allKnight.Length;
    }

    /// <summary>Creates both knights of a match, sets their data, their target safes and their facing.</summary>
    public void InstantiateKnight(int playerKnightNum, int otherKnightNum, int playerKnightLevel, int otherknightLevel, int playerElem, int otherElem)
    {
        PlayerKnight = Create(playerKnightNum);
        OtherKnight = Create(otherKnightNum);
        PlayerKnight.DataInit(playerKnightNum, playerKnightLevel, playerElem);
        OtherKnight.DataInit(otherKnightNum, otherknightLevel, otherElem);
        var safes = Device.Get<SafeController>();
        PlayerKnight.targetSafe = safes?.OtherSafe;
        OtherKnight.targetSafe = safes?.PlayerSafe;
        PlayerKnight.SetRotate(true);
        OtherKnight.SetRotate(false);
    }

    private Knight Create(int knightNum)
    {
        var obj = Device.Instantiate(allKnight[knightNum]);
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
        return obj.GetComponent<Knight>() ?? throw new InvalidOperationException($"Knight template {knightNum} carries no Knight.");
    }
}
