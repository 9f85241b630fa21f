using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// Lifts an effect out of the moving figure that holds it while it is shown: it stands upright over a board
/// column, centred on the board, and goes back to being its holder's first child when it hides. Black's column
/// strike is the first child of his weapon (that is how his skill finds it) but must stand still over the column.
/// </summary>
public sealed class ColumnAnchor : Component
{
    private SceneObject? _holder;
    private Vector3 _localPosition;
    private Quaternion _localRotation;

    /// <summary>World x of the struck column; unset, the effect stands where its holder is.</summary>
    public float? Column { get; set; }

    /// <summary>Depth in front of the board.</summary>
    public float Depth { get; set; } = -1.2f;

    protected override void OnEnable()
    {
        _holder = Object.Parent;
        _localPosition = Object.LocalPosition;
        _localRotation = Object.LocalRotation;
        var x = Column ?? Object.Position.X;
        Object.SetParent(null, false);
        Object.LocalRotation = Quaternion.Identity;
        Object.LocalScale = Vector3.One;
        Object.Position = new Vector3(x, MatchLayout.BoardMiddleY, Depth);
    }

    protected override void OnDisable()
    {
        if (_holder == null || _holder.IsDestroyed) return;
        Object.SetParent(_holder, false);
        Object.SetAsFirstSibling();
        Object.LocalPosition = _localPosition;
        Object.LocalRotation = _localRotation;
    }
}
