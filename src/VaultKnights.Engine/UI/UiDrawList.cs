using System.Numerics;
using VaultKnights.Engine.Core;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Turns a device's UI into an ordered list of draw items (back to front). All layout, fills, group alpha,
/// button tints and mask clips are resolved here, so the window only draws what it is given.
/// Items that cannot show (fully transparent with no outline, zero size, clipped away, empty text) are left out.
/// A list is built every frame: it reuses its items, so once warmed up a frame in which no text changes allocates
/// nothing.
/// </summary>
public sealed class UiDrawList
{
    private readonly UiTree _tree = new();
    private readonly List<UiDrawItem> _items = new();
    private readonly List<UiImageDraw> _images = new();
    private readonly List<UiTextDraw> _texts = new();
    private int _imagesUsed, _textsUsed;

    /// <summary>The device's UI now, back to front; the items are this list's and change with the next build.</summary>
    public IReadOnlyList<UiDrawItem> Build(Device device)
    {
        _items.Clear();
        _imagesUsed = _textsUsed = 0;
        var measurer = device.GetService<ITextMeasurer>() ?? ApproximateTextMeasurer.Instance;
        var nodes = _tree.WalkAgain(device);
        for (var n = 0; n < nodes.Count; n++)
        {
            var node = nodes[n];
            if (node.Alpha <= 0f || node.Clip is { IsEmpty: true }) continue;
            var local = node.Layout.LocalRect;
            if (local.IsEmpty) continue;
            // Local item space: origin at the rectangle's top left, y down, in canvas units.
            var toScreen = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(local.XMin, local.YMax) * node.ToScreen;
            if (MathF.Abs(toScreen.GetDeterminant()) < 1e-9f) continue;
            if (node.Clip is { } clip && clip.Intersect(RectTransform.Bounds(local, node.ToScreen)).IsEmpty) continue;

            var image = node.Object.GetComponent<Image>();
            var masked = node.Object.GetComponent<Mask>() is { Enabled: true, ShowMaskGraphic: false };
            if (image is { Enabled: true } && !masked && ImageItem(node, image, toScreen, local.Size) is { } imageItem) _items.Add(imageItem);

            var text = node.Object.GetComponent<Text>();
            if (text is { Enabled: true } && text.Value.Length > 0 && TextItem(node, text, toScreen, local.Size, measurer) is { } textItem)
                _items.Add(textItem);
        }
        return _items;
    }

    private UiImageDraw NextImage()
    {
        if (_imagesUsed == _images.Count) _images.Add(new UiImageDraw());
        return _images[_imagesUsed++];
    }

    private UiTextDraw NextText()
    {
        if (_textsUsed == _texts.Count) _texts.Add(new UiTextDraw());
        return _texts[_textsUsed++];
    }

    private UiImageDraw? ImageItem(UiNode node, Image image, Matrix3x2 toScreen, Vector2 size)
    {
        var color = image.Color * image.StateTint;
        color = color.WithAlpha(color.A * node.Alpha);
        var pixels = PixelScaleOf(toScreen);
        var (outline, outlineWidth) = Outline(image.OutlineColor, image.OutlineWidth, node.Alpha, pixels);
        // A clear fill with an outline is a frame or a mark: only its fill is left out.
        if (image.FillAmount <= 0f || color.A <= 0f && outline is not { A: > 0f }) return null;

        var (offset, shown) = FitAspect(image, size);
        var uv = new UiRect(0, 0, 1, 1);
        var radial = image.FillAmount < 1f && image.FillMethod == FillMethod.Radial360;
        if (image.FillAmount < 1f && !radial)
            (offset, shown, uv) = ImageFill.Linear(offset, shown, image.FillAmount, image.FillMethod, image.FillOrigin);
        var item = NextImage().Set(node.Object, Matrix3x2.CreateTranslation(offset) * toScreen, shown, color, node.Clip);
        item.Sprite = image.Sprite;
        item.Uv = uv;
        item.CornerRadius = image.CornerRadius * pixels;
        item.OutlineColor = outline;
        item.OutlineWidth = outlineWidth;
        if (radial)
        {
            var (points, uvs) = item.Fan();
            ImageFill.Radial(shown, image.FillAmount, image.FillOrigin, image.FillClockwise, points);
            for (var i = 0; i < points.Count; i++)
            {
                uvs.Add(points[i] / shown);
                points[i] = Vector2.Transform(offset + points[i], toScreen);
            }
        }
        return item;
    }

    private UiTextDraw? TextItem(UiNode node, Text text, Matrix3x2 toScreen, Vector2 size, ITextMeasurer measurer)
    {
        var color = text.Color.WithAlpha(text.Color.A * node.Alpha);
        if (color.A <= 0f) return null;
        var lines = text.Placed.Lines(text, size, measurer, toScreen, color);
        var (outline, outlineWidth) = Outline(text.OutlineColor, text.OutlineWidth, node.Alpha, PixelScaleOf(toScreen));
        var item = NextText().Set(node.Object, toScreen, size, color, node.Clip);
        item.Value = text.Placed.Plain;
        item.Lines = lines;
        item.FontSize = text.FontSize;
        item.Font = text.Font;
        item.Bold = text.Bold;
        item.Alignment = text.Alignment;
        item.OutlineColor = outline;
        item.OutlineWidth = outlineWidth;
        return item;
    }

    // A picture kept at its own proportions, centred in the rectangle.
    private static (Vector2 Offset, Vector2 Size) FitAspect(Image image, Vector2 size)
    {
        if (!image.PreserveAspect || image.Sprite is not { Width: > 0, Height: > 0 } sprite) return (Vector2.Zero, size);
        var picture = new Vector2(sprite.Width, sprite.Height);
        // The smaller ratio makes the whole picture fit: 50×50 in 200×100 scales by 2 to 100×100,
        // offset (50, 0).
        var fit = picture * MathF.Min(size.X / picture.X, size.Y / picture.Y);
        return ((size - fit) / 2f, fit);
    }

    // An outline shows only with a colour and a width; it fades with its groups like the element.
    private static (Color? Color, float Width) Outline(Color? color, float width, float alpha, float pixels) =>
        color is { } c && width > 0f ? (c.WithAlpha(c.A * alpha), width * pixels) : (null, 0f);

    /// <summary>
    /// Length of the matrix's y row, the same measure as the item's PixelScale, so outlines and
    /// corners scale as font sizes do.
    /// </summary>
    private static float PixelScaleOf(Matrix3x2 m) => new Vector2(m.M21, m.M22).Length();
}
