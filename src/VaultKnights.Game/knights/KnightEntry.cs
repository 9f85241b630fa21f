using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Knights;

/// <summary>Everything that makes one knight, keyed by its <see cref="Index"/> (see <see cref="KnightRoster"/>).</summary>
public sealed record KnightEntry
{
    /// <summary>Where most bodies stand in their cell: feet low enough that the turned figure is centred.</summary>
    public static readonly Vector3 StandingOffset = new(0f, -0.45f, 0f);

    /// <summary>Knights that lean further toward the camera (60°) stand a little higher.</summary>
    public static readonly Vector3 LeaningOffset = new(0f, -0.32f, 0f);

    public required int Index { get; init; }

    /// <summary>The display name, as the knight screens, the reports and the logs show it.</summary>
    public required string Name { get; init; }

    /// <summary>Rank (0 to 3) with which the knight is first obtained; also the grade of box pieces it belongs to.</summary>
    public int StartRank => Progression.KnightStartRank[Index];

    /// <summary>The match knight: its figure and the knight class that carries its attack and skill.</summary>
    public required Template Skill { get; init; }

    /// <summary>The knight class, to tell which entry a knight in play belongs to.</summary>
    public required Type KnightClass { get; init; }

    /// <summary>Dresses the figure's root and body (the body already placed at <see cref="BodyOffset"/>).</summary>
    public required Func<SceneObject, SceneObject, KnightRig> Look { get; init; }

    /// <summary>Paints the portrait with the main and the accent colour.</summary>
    internal Action<PictureCanvas, Color, Color> Face { get; init; } = null!;

    /// <summary>The main colour: figure, portrait frame, name plate.</summary>
    public required Color Colour { get; init; }

    /// <summary>The accent colour: gloves, trims, visors, gems; the portrait's disc.</summary>
    public required Color Accent { get; init; }

    public Vector3 BodyOffset { get; init; } = StandingOffset;

    /// <summary>How the body is turned on the local player's side and on the opponent's.</summary>
    public (Vector3 Player, Vector3 Other) Facing { get; init; } = (new Vector3(-45f, 0f, 0f), new Vector3(45f, 180f, 0f));

    /// <summary>The computer opponent may be given this knight; not when its skill needs a person's choice of cells.</summary>
    public bool ComputerPlays { get; init; } = true;

    public ComputerSkillRule ComputerSkill { get; init; } = ComputerSkillRule.WhenReady;
}
