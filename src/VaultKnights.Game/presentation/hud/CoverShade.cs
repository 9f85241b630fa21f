using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// The guide cover's darkness: four dark panels around a window, which is closed unless the guide shows something
/// of the board through it. Panel units from the HUD's bottom left, reaching well past its edges.
/// </summary>
internal sealed class CoverShade
{
    private const float Margin = 300f;
    private readonly Canvas _canvas;
    private readonly RectTransform[] _parts = new RectTransform[4];

    private CoverShade(Canvas canvas) => _canvas = canvas;

    public static CoverShade Build(RectTransform parent, Canvas canvas)
    {
        var shade = new CoverShade(canvas);
        string[] names = { "Bottom", "Top", "Left", "Right" };
        for (var i = 0; i < 4; i++)
        {
            var part = Rect(parent, names[i], BottomLeft, Vector2.Zero, Vector2.Zero);
            part.Pivot = Vector2.Zero;
            Panel(part, Color.Black);
            shade._parts[i] = part;
        }
        shade.SetHole(null);
        return shade;
    }

    /// <summary>Opens the window at a centre and size, or closes it (null).</summary>
    public void SetHole((Vector2 Centre, Vector2 Size)? hole)
    {
        var size = _canvas.Size;
        if (hole is not { } h)
        {
            Place(0, new Vector2(-Margin), size + new Vector2(2 * Margin));
            for (var i = 1; i < 4; i++) Place(i, Vector2.Zero, Vector2.Zero);
            return;
        }
        var min = h.Centre - h.Size / 2;
        var max = h.Centre + h.Size / 2;
        var width = size.X + 2 * Margin;
        Place(0, new Vector2(-Margin), new Vector2(width, min.Y + Margin));
        Place(1, new Vector2(-Margin, max.Y), new Vector2(width, size.Y - max.Y + Margin));
        Place(2, new Vector2(-Margin, min.Y), new Vector2(min.X + Margin, h.Size.Y));
        Place(3, new Vector2(max.X, min.Y), new Vector2(size.X - max.X + Margin, h.Size.Y));
    }

    private void Place(int part, Vector2 position, Vector2 size)
    {
        _parts[part].AnchoredPosition = position;
        _parts[part].SizeDelta = size;
        _parts[part].Object.SetActive(size.X > 0 && size.Y > 0);
    }
}
