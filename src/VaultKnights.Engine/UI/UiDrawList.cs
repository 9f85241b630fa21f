using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Turns a device's UI into an ordered list of draw items (back to front). All layout, fills, group alpha,
/// button tints and mask clips are resolved here, so the window only draws what it is given.
/// Items that cannot show (fully transparent with no outline, zero size, clipped away, empty text) are left out.
/// </summary>
public static class UiDrawList
{
    public static List<UiDrawItem> Build(Device device)
    {
        var items = new List<UiDrawItem>();
        var measurer = device.GetService<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;
        foreach (var node in UiTree.Walk(device))
        {
            if (node.Alpha <= 0f || node.Clip is { IsEmpty: true }) continue;
            var local = node.Layout.LocalRect;
            if (local.IsEmpty) continue;
            // Local item space: origin at the rectangle's top left, y down, in canvas units.
            var toScreen = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(local.XMin, local.YMax) * node.ToScreen;
            if (MathF.Abs(toScreen.GetDeterminant()) < 1e-9f) continue;
            if (node.Clip is { } clip && clip.Intersect(UiRect.Bounds(RectTransform.Corners(local, node.ToScreen))).IsEmpty) continue;

            var image = node.Object.GetComponent<Image>();
            var masked = node.Object.GetComponent<Mask>() is { Enabled: true, ShowMaskGraphic: false };
            if (image is { Enabled: true } && !masked && ImageItem(node, image, toScreen, local.Size) is { } imageItem) items.Add(imageItem);

            var text = node.Object.GetComponent<Text>();
            if (text is { Enabled: true } && text.Value.Length > 0 && TextItem(node, text, toScreen, local.Size, measurer) is { } textItem)
                items.Add(textItem);
        }
        return items;
    }

    private static UiImageDraw? ImageItem(UiNode node, Image image, Matrix3x2 toScreen, Vector2 size)
    {
        var color = image.Color * image.StateTint;
        color = color.WithAlpha(color.A * node.Alpha);
        var pixels = PixelScaleOf(toScreen);
        var (outline, outlineWidth) = Outline(image.OutlineColor, image.OutlineWidth, node.Alpha, pixels);
        // A clear fill with an outline is a frame or a mark: only its fill is left out.
        if (image.FillAmount <= 0f || color.A <= 0f && outline is not { A: > 0f }) return null;

        var (offset, shown) = FitAspect(image, size);
        var uv = new UiRect(0, 0, 1, 1);
        IReadOnlyList<Vector2>? polygon = null, polygonUv = null;
        if (image.FillAmount < 1f)
        {
            if (image.FillMethod == FillMethod.Radial360)
            {
                var local = ImageFill.Radial(shown, image.FillAmount, image.FillOrigin, image.FillClockwise);
                polygon = local.Select(p => Vector2.Transform(offset + p, toScreen)).ToArray();
                polygonUv = local.Select(p => p / shown).ToArray();
            }
            else (offset, shown, uv) = ImageFill.Linear(offset, shown, image.FillAmount, image.FillMethod, image.FillOrigin);
        }
        var transform = Matrix3x2.CreateTranslation(offset) * toScreen;
        return new UiImageDraw(node.Object, transform, shown, color, node.Clip)
        {
            Sprite = image.Sprite,
            Uv = uv,
            CornerRadius = image.CornerRadius * pixels,
            OutlineColor = outline,
            OutlineWidth = outlineWidth,
            FillPolygon = polygon,
            FillPolygonUv = polygonUv,
        };
    }

    private static UiTextDraw? TextItem(UiNode node, Text text, Matrix3x2 toScreen, Vector2 size, ITextMeasurer measurer)
    {
        var color = text.Color.WithAlpha(text.Color.A * node.Alpha);
        if (color.A <= 0f) return null;
        var (value, spans) = text.RichText ? RichText.Parse(text.Value) : (text.Value, Array.Empty<RichText.Span>());
        var placed = TextLayout.Place(text, value, size, measurer);
        var lines = new UiTextLine[placed.Count];
        var cursor = 0;
        for (var i = 0; i < placed.Count; i++)
        {
            var (line, topLeft, width) = placed[i];
            lines[i] = new UiTextLine(line, topLeft, Vector2.Transform(topLeft, toScreen), width);
            if (spans.Count == 0) continue;
            // Lines are the plain text's pieces in order; the breaks between them drop only spaces and line ends.
            var start = value.IndexOf(line, cursor, StringComparison.Ordinal);
            if (start < 0) start = cursor;
            cursor = start + line.Length;
            lines[i] = lines[i] with { Runs = Runs(text, line, start, spans, topLeft, toScreen, color, measurer) };
        }
        var (outline, outlineWidth) = Outline(text.OutlineColor, text.OutlineWidth, node.Alpha, PixelScaleOf(toScreen));
        return new UiTextDraw(node.Object, toScreen, size, color, node.Clip)
        {
            Value = value,
            Lines = lines,
            FontSize = text.FontSize,
            Font = text.Font,
            Bold = text.Bold,
            Alignment = text.Alignment,
            OutlineColor = outline,
            OutlineWidth = outlineWidth,
        };
    }

    private static UiTextRun[] Runs(Text text, string line, int start, IReadOnlyList<RichText.Span> spans, Vector2 topLeft,
        Matrix3x2 toScreen, Color color, ITextMeasurer measurer)
    {
        var runs = new List<UiTextRun>();
        var x = 0f;
        foreach (var (piece, mark) in RichText.Runs(line, start, spans))
        {
            var runColor = mark is { } m ? m.WithAlpha(m.A * color.A) : color;
            runs.Add(new UiTextRun(piece, Vector2.Transform(topLeft + new Vector2(x, 0), toScreen), runColor));
            x += measurer.MeasureWidth(piece, text.FontSize, text.Font, text.Bold);
        }
        return runs.ToArray();
    }

    // A picture kept at its own proportions, centred in the rectangle.
    private static (Vector2 Offset, Vector2 Size) FitAspect(Image image, Vector2 size)
    {
        if (!image.PreserveAspect || image.Sprite is not { Width: > 0, Height: > 0 } sprite) return (Vector2.Zero, size);
        var picture = new Vector2(sprite.Width, sprite.Height);
        var fit = picture * MathF.Min(size.X / picture.X, size.Y / picture.Y);
        return ((size - fit) / 2f, fit);
    }

    // An outline shows only with a colour and a width; it fades with its groups like the element.
    private static (Color? Color, float Width) Outline(Color? color, float width, float alpha, float pixels) =>
        color is { } c && width > 0f ? (c.WithAlpha(c.A * alpha), width * pixels) : (null, 0f);

    private static float PixelScaleOf(Matrix3x2 m) => new Vector2(m.M21, m.M22).Length();
}
