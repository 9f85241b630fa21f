using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Match;
using VaultKnights.Game.Platform;

namespace VaultKnights.Game.Knights;

/// <summary>
/// The roster: the knight templates, the two knights of the current match and the knight chosen in
/// the lobby. It serves the lobby as well as the match, and is the player data's view of the roster.
/// </summary>
public sealed class KnightsManager : Component, IKnightRoster
{
    public const string RecentCharPreference = "RecentChar";

    public static KnightsManager instance => Device.Current.Get<KnightsManager>()!;

    /// <summary>The knight templates in roster order (<see cref="KnightRoster"/>).</summary>
    public static IReadOnlyList<Template> Roster { get; } = Array.AsReadOnly(KnightRoster.Entries.Select(e => e.Skill).ToArray());

    /// <summary>The knight templates by knight index, supplied by the scene.</summary>
    public Template[] allKnight = Array.Empty<Template>();

    /// <summary>Turn-area marker templates: [0] for the local player's knight, [1] for the opponent's.</summary>
    public Template?[] turnArea = new Template?[2];

    public Knight? PlayerKnight { get; private set; }
    public Knight? OtherKnight { get; private set; }

    /// <summary>The knight selected in the lobby, kept in the preference "RecentChar".</summary>
    public int CurrentKnight { get; set; }

    public int TotalKnightNum { get; private set; }

    protected override void Awake()
    {
        if (!ClaimInstance<KnightsManager>()) return;
        if (!Device.Register<IKnightRoster>(this)) Log.Warning("KnightsManager: another roster already serves the player data.");
        CurrentKnight = Device.Preferences.GetInt(RecentCharPreference, 0);
        TotalKnightNum = allKnight.Length;
    }

    protected override void OnDestroy() => Device.Unregister<IKnightRoster>(this);

    /// <summary>Creates both knights of a match: their data, target safes, facing and turn markers.</summary>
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
        if (turnArea[0] is { } playerArea) PlayerKnight.SetTurnArea(playerArea);
        if (turnArea[1] is { } otherArea) OtherKnight.SetTurnArea(otherArea);
    }

    /// <summary>
    /// The knight an acting knight aims at: the opponent's, except on the computer's own turn in a match
    /// against the computer, where the computer aims at the local player's.
    /// </summary>
    public Knight GetOtherKnight()
    {
        var handler = GameHandler.instance;
        return handler.IsAI && !handler.IsPlayerTurn ? PlayerKnight! : OtherKnight!;
    }

    /// <summary>The knights of a scene that stands its own two knights on the board.</summary>
    internal void UseSceneKnights(Knight player, Knight other)
    {
        PlayerKnight = player;
        OtherKnight = other;
    }

    private Knight Create(int knightNum)
    {
        var obj = Device.Instantiate(allKnight[knightNum]);
        obj.Position = Vector3.Zero;
        obj.Rotation = Quaternion.Identity;
        return obj.GetComponent<Knight>() ?? throw new InvalidOperationException($"Knight template {knightNum} carries no Knight.");
    }
}
