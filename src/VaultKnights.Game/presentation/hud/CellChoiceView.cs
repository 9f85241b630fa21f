using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// While the player picks cells for an item or a skill: a one-line hint with the blocks still to pick and the
/// seconds left, and a glow behind every block a pick may take (knights and the cell picked last have none).
/// </summary>
[FollowsChanges(DrawsOnly = true)]
internal sealed class CellChoiceView : Component
{
    /// <summary>Over the board's cells, behind its blocks, so the glow rims each block.</summary>
    private const float MarkDepth = 0.46f;

    private InGameUI_Info _info = null!;
    private RectTransform _hint = null!;
    private Text _text = null!;
    private SceneObject? _marks;
    private readonly MeshRenderer?[,] _cells = new MeshRenderer?[ElementsController.X_Gridsize, ElementsController.Y_Gridsize];

    public bool IsHintShown => _hint.Object.ActiveSelf;

    public string HintText => _text.Value;

    public static CellChoiceView Build(RectTransform parent, InGameUI_Info info)
    {
        var hint = Rect(parent, "CellChoiceHint", Bottom, V(0, 250), V(820, 120));
        var view = hint.Object.AddComponent<CellChoiceView>();
        view._info = info;
        view._hint = Rect(hint, "Pill", Center, Vector2.Zero, V(820, 120));
        Panel(view._hint, Palette.PanelOutline with { A = 0.92f }, 60f, Palette.GaugeReady, 5f);
        view._text = Label(Rect(view._hint, "Text", Center, Vector2.Zero, V(780, 100)), "", 54f, Palette.GaugeReady, outline: 5f);
        view._hint.Object.SetActive(false);
        return view;
    }

    /// <summary>The cell's glow is shown.</summary>
    public bool IsMarked(int x, int y) => _cells[x, y] is { } mark && mark.Object.ActiveInHierarchy;

    protected override void Update()
    {
        var touch = Device.Get<TouchManager>();
        var picking = touch is { IsPicking: true } && Device.Get<GameHandler>() is { IsPlayerTurn: true };
        if (_hint.Object.ActiveSelf != picking) _hint.Object.SetActive(picking);
        if (!picking)
        {
            _marks?.SetActive(false);
            return;
        }
        _text.Value = HintLine(touch!.PicksLeft, _info.SkillTimerValue);
        MarkChoosable(touch);
    }

    private string HintLine(int left, int? seconds)
    {
        var texts = Device.Get<TextManager>();
        var line = left <= 1
            ? texts?.GetText(TextName.PickBlock) ?? "{0}"
            : string.Format(texts?.GetText(TextName.PickBlocks) ?? "{0}", left);
        return seconds is { } s ? $"{line} — {s}" : line;
    }

    private void MarkChoosable(TouchManager touch)
    {
        if (Device.Get<ElementsController>() is not { } board) return;
        _marks ??= BuildMarks();
        _marks.SetActive(true);
        // A slow breath, so the glow reads as an invitation rather than part of the board.
        var glow = Color.Lerp(Palette.BoardCells[0], Palette.GaugeReady, 0.4f + 0.15f * MathF.Sin((float)Time.UnscaledTime * MathF.Tau * 0.8f));
        for (var x = 0; x < ElementsController.X_Gridsize; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
            {
                var mark = _cells[x, y]!;
                var shown = touch.IsChoosable(board.GetElement(x, y));
                if (mark.Object.ActiveSelf != shown) mark.Object.SetActive(shown);
                if (shown) mark.EmissionColor = glow;
            }
    }

    private SceneObject BuildMarks()
    {
        var root = Device.Create("CellChoiceMarks");
        for (var x = 0; x < ElementsController.X_Gridsize; x++)
            for (var y = 0; y < ElementsController.Y_Gridsize; y++)
            {
                // All glow and no lit colour, so the tile shows exactly the breathing colour.
                var tile = MeshParts.Add(root, $"Choice{x}{y}", MeshShape.RoundedBox, Color.Black,
                    new Vector3(x, y, MarkDepth), new Vector3(0.94f, 0.94f, 0.02f), emission: Palette.GaugeReady);
                _cells[x, y] = tile.GetComponent<MeshRenderer>();
            }
        return root;
    }
}
