using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Data;

/// <summary>
/// The picture sets shared by the lobby and the match screens, each indexed as its comment says.
/// The presentation fills them when it builds its pictures.
/// </summary>
public sealed class ResourceManager : Component
{
    public static ResourceManager instance =>
        Device.Current.Get<ResourceManager>() ?? throw new InvalidOperationException("No ResourceManager on this device.");

    /// <summary>Portraits by knight index.</summary>
    public Sprite[] CharFace { get; set; } = [];

    /// <summary>Skill icons by knight index.</summary>
    public Sprite[] SkillIcon { get; set; } = [];

    /// <summary>Keys by key kind 0 to 2.</summary>
    public Sprite[] Key { get; set; } = [];

    /// <summary>Match items by ItemType value; 0 is the empty slot.</summary>
    public Sprite[] Item { get; set; } = [];

    /// <summary>Boxes by box kind (box level minus 1).</summary>
    public Sprite[] Box { get; set; } = [];

    /// <summary>0 gold, 1 diamonds.</summary>
    public Sprite[] Goods { get; set; } = [];

    /// <summary>Block colour of a knight.</summary>
    public Sprite[] Elems { get; set; } = [];

    /// <summary>1 is the claimed tick.</summary>
    public Sprite[] PassState { get; set; } = [];

    /// <summary>0 gauge not full, 1 gauge full.</summary>
    public Sprite[] FillGauge { get; set; } = [];

    /// <summary>0 the local player's turn, 1 the opponent's.</summary>
    public Sprite[] RoundBG { get; set; } = [];

    /// <summary>1 is the reached-step background of the safe-level pass.</summary>
    public Sprite[] LevelBG { get; set; } = [];

    /// <summary>1 is the reached-step icon of the rating pass.</summary>
    public Sprite[] RatingIcon { get; set; } = [];

    /// <summary>0 local player, 1 opponent.</summary>
    public Sprite[] SkillFaceBG { get; set; } = [];

    /// <summary>0 local player, 1 opponent.</summary>
    public Sprite[] SkillFaceNameBG { get; set; } = [];

    /// <summary>0 for knights of rank 0 to 2, 1 for rank 3.</summary>
    public Sprite[] CharBG { get; set; } = [];

    /// <summary>0 plain level-up button, 1 rank-up button.</summary>
    public Sprite[] PowerUpButton { get; set; } = [];

    /// <summary>The add-item sign.</summary>
    public Sprite? PlusIcon { get; set; }

    /// <summary>The popup shown while the connection is re-established.</summary>
    public Template? ReconnectPopup { get; set; }

    protected override void Awake()
    {
        if (ClaimInstance<ResourceManager>()) Object.KeepAcrossScenes = true;
    }
}
