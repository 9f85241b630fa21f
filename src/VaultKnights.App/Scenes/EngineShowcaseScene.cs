/*
 * Builds a self-running demo scene on a device. Build sets up the camera, a backdrop and the grid
 * of meshes, then makes one canvas and hands its root to BuildPanel and BuildStrip. Both lay out
 * their parts through Child, Panel and Label, while the strip's disc and coin are computed pixel
 * by pixel. Nothing is updated per frame here: endless tweens started during the build do the
 * moving, and only the button's listener keeps state.
 */
using System.Numerics;
using VaultKnights.Engine;

namespace VaultKnights.App;

/// <summary>
/// The opening scene until the game's own scenes exist: every mesh shape in the block colours on a 6 x 8 grid
/// under the match camera, swaying on tweens, with UI in front: a panel with texts and a button, a gauge,
/// a spinning picture, a radial fill and a masked marquee.
/// </summary>
public static class EngineShowcaseScene
{
    public const string Name = "EngineShowcase";

    private static readonly Color[] Palette =
    [
        Color.FromHex("#E8504A"), Color.FromHex("#F2B33D"), Color.FromHex("#4FB35A"),
        Color.FromHex("#3F8EE8"), Color.FromHex("#A45BDB"),
    ];

    private static readonly Color Ink = Color.FromHex("#3A2A18");

    public static void Build(Device device)
    {
        var cameraObject = device.Create("Main Camera");
        cameraObject.LocalPosition = new Vector3(2.5f, 3.8f, -15f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 7f;
        camera.Background = Color.FromHex("#1B2233");

        var backdrop = device.Create("Backdrop");
        // Centred on the grid, whose cells run from 0 to 5 across and 0 to 7 up, so the middle is
        // (2.5, 3.5). The camera looks from z -15, so a positive z puts the board behind the cells
        // at z 0. Changing the grid's size means changing this position and the scale.
        backdrop.LocalPosition = new Vector3(2.5f, 3.5f, 0.75f);
        backdrop.LocalScale = new Vector3(6.8f, 8.8f, 0.3f);
        var board = backdrop.AddComponent<MeshRenderer>();
        board.Shape = MeshShape.RoundedBox;
        board.BaseColor = Color.FromHex("#38425A");

        var shapes = Enum.GetValues<MeshShape>();
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 6; x++)
        {
            var cell = device.Create($"Cell {x},{y}");
            cell.LocalPosition = new Vector3(x, y, 0f);
            cell.LocalScale = new Vector3(0.78f);
            // The mirror image of the tween's target below, so each cell swings evenly about its
            // unrotated pose.
            cell.LocalEulerAngles = new Vector3(-20f, -35f, 0f);
            var mesh = cell.AddComponent<MeshRenderer>();
            // Counts cells row by row from 0 to 47 and wraps round the enum, so the grid shows
            // every shape only while there are at most 48.
            mesh.Shape = shapes[(x + y * 6) % shapes.Length];
            // One step right moves the colour index by 1 and one step up by 2, so touching cells
            // differ, diagonals included. Cell (3,4) gives 11 % 5 = 1, the second colour.
            mesh.BaseColor = Palette[(x + 2 * y) % Palette.Length];
            // Staggered yoyo turns, so the light and shadows show each shape's depth.
            var delay = (x * 0.7f + y * 0.45f) % 2.4f;
            // The remainder keeps the delay below 2.4 s, the length of one swing: cell (5,7) gives
            // 6.65 % 2.4 = 1.85 s.
            cell.LocalRotateTo(new Vector3(20f, 35f, 0f), 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetDelay(delay);
        }

        var root = Canvas.Create(device, "Showcase Canvas").Object.GetComponent<RectTransform>()!;
        BuildPanel(root);
        BuildStrip(root);
    }

    private static void BuildPanel(RectTransform root)
    {
        var panel = Panel(root, "Panel", new Vector2(0.5f, 1f), new Vector2(0f, -205f), new Vector2(1000f, 330f), Color.FromHex("#F4EBD9"), 44f);
        panel.GetComponent<Image>()!.OutlineColor = Color.FromHex("#C9A25E");
        panel.GetComponent<Image>()!.OutlineWidth = 8f;
        var rect = panel.GetComponent<RectTransform>()!;
        Label(Child(rect, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(900f, 100f)), "VaultKnights", 84f, Ink, bold: true);
        Label(Child(rect, "Subtitle", new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(900f, 70f)), "VaultKnights 볼트나이츠", 56f,
            Color.FromHex("#6B4E2E"));

        var button = Panel(rect, "Button", new Vector2(0.5f, 0f), new Vector2(-150f, 80f), new Vector2(420f, 100f), Color.FromHex("#3F8EE8"), 50f);
        var label = Label(Child(button.GetComponent<RectTransform>()!, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 100f)),
            "눌러 보세요", 48f, Color.White, bold: true);
        // Captured by the listener, so the count lives as long as the button's handler and starts
        // from 0 with each build. It is raised before it is shown, so the first tap reads 1.
        var taps = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => label.Value = $"{++taps}번 눌렀어요");

        var gauge = Panel(rect, "Gauge", new Vector2(0.5f, 0f), new Vector2(250f, 80f), new Vector2(320f, 50f), Color.FromHex("#D8CBB0"), 25f);
        // Has the gauge's own size and radius, so at a fill of 1 it covers the gauge exactly.
        var fill = Panel(gauge.GetComponent<RectTransform>()!, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 50f),
            Color.FromHex("#4FB35A"), 25f).GetComponent<Image>()!;
        // Set before the tween starts, as the low end of its swing: the bar goes between a tenth
        // and full, 1.5 s each way.
        fill.FillAmount = 0.1f;
        fill.FillTo(1f, 1.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
    }

    private static void BuildStrip(RectTransform root)
    {
        var coin = Child(root, "Coin", new Vector2(0.5f, 0f), new Vector2(-360f, 150f), new Vector2(190f, 190f));
        coin.Object.AddComponent<Image>().Sprite = CoinPicture();
        // A full turn per loop at constant speed, so the end of one loop meets the start of the
        // next without a visible jump or pause.
        coin.Object.LocalRotateTo(new Vector3(0f, 0f, 360f), 4f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);

        // The corner radius is 0 because the round outline comes from the disc sprite's alpha.
        var timer = Panel(root, "Timer", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(200f, 200f), Color.FromHex("#F2B33D"), 0f)
            .GetComponent<Image>()!;
        timer.Sprite = Disc();
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = FillOrigin.Top;
        timer.FillTo(0f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
        var count = Label(Child(timer.GetComponent<RectTransform>()!, "Count", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f)),
            "30", 90f, Color.White, bold: true);
        count.OutlineColor = Ink;
        count.OutlineWidth = 6f;

        var window = Panel(root, "Marquee", new Vector2(0.5f, 0f), new Vector2(360f, 150f), new Vector2(300f, 110f), Color.FromHex("#F4EBD9"), 20f);
        window.AddComponent<Mask>();
        // A child of the masked window, so the text shows only inside it. It travels from 300 to
        // -300 in 5 s, 120 units a second, then jumps back to the start.
        var line = Child(window.GetComponent<RectTransform>()!, "Line", new Vector2(0.5f, 0.5f), new Vector2(300f, 0f), new Vector2(700f, 90f));
        Label(line, "볼트나이츠 · VaultKnights", 60f, Ink, bold: true);
        line.AnchorPosTo(new Vector2(-300f, 0f), 5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name);
        rect.SetAnchored(anchor, position, size);
        return rect;
    }

    /// <summary>
    /// Returns the scene object rather than the image, so callers can add components or fetch the
    /// RectTransform to nest children. The Image is always there, which the callers' null-forgiving
    /// GetComponent relies on.
    /// </summary>
    private static SceneObject Panel(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        var image = Child(parent, name, anchor, position, size).Object.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image.Object;
    }

    /// <summary>
    /// Adds the text to a rect that the caller has already placed and sized.
    /// </summary>
    private static Text Label(RectTransform rect, string value, float size, Color color, bool bold = false)
    {
        var text = rect.Object.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    /// <summary>A white disc with a soft edge, tinted by the image colour.</summary>
    private static Sprite Disc()
    {
        const int size = 128;
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Measured from the pixel's centre, hence the 0.5, to the middle of the picture.
            var r = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length();
            // Opaque up to 63 pixels from the middle and clear from 64, with a one-pixel ramp
            // between: a distance of 63.5 gives alpha 0.5.
            pixels[y * size + x] = Color.White.WithAlpha(Math.Clamp(size / 2f - r, 0f, 1f));
        }
        return Sprite.FromPixels("disc", size, size, pixels);
    }

    /// <summary>A gold coin drawn in code: a shaded disc with a rim and a square hole.</summary>
    private static Sprite CoinPicture()
    {
        const int size = 128;
        var pixels = new Color[size * size];
        var gold = Color.FromHex("#F2C14E");
        var rim = Color.FromHex("#B07C1E");
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f);
            var r = d.Length() / (size / 2f);
            // The larger of the two axis distances makes the hole square. The limit is 11.52
            // pixels, so offsets up to 11.5 pass and the hole is 24 pixels wide.
            var hole = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)) < size * 0.09f;
            // Lightens towards low x and y: an offset near (-32, -32) gives 0.5 * 0.6 = 0.3 of the
            // way to white. The other half clamps to plain gold.
            var shade = Color.Lerp(gold, Color.White, MathF.Max(0f, -(d.X + d.Y) / size) * 0.6f);
            // The order matters: outside and hole are cut first, then the rim takes the radius
            // beyond 0.82, and the shaded gold gets the rest.
            pixels[y * size + x] = r > 1f || hole ? Color.Clear : r > 0.82f ? rim : shade;
        }
        return Sprite.FromPixels("coin", size, size, pixels);
    }
}
