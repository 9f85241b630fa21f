/*
 * Renders small scenes through the real window and judges the pixels that come back, which tests
 * meshes, shadows, UI layout, resizing and the glyph atlas end to end. A test builds a device,
 * mostly with SmallScene, and hands it to RenderAndRead; the picture tests then turn world or
 * canvas positions into pixels and compare averaged samples with wide margins. The tests share one
 * window through the class fixture, so its size and its font atlas carry over from one test to the
 * next. The sample positions count on a window of 540 by 960 pixels.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Raylib.Capture;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Testing.Display;
using RaylibColor = Raylib_cs.Color;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>Opens the real window (Xvfb in CI), renders a small scene and checks the picture that comes back.</summary>
public partial class WindowSmokeTests : IClassFixture<WindowFixture>
{
    private static readonly Color Backdrop = new(0.8f, 0.8f, 0.8f);
    /// <summary>
    /// xUnit makes a new instance of this class for each test but passes in the same fixture, so
    /// the window outlives a single test.
    /// </summary>
    private readonly WindowFixture _fixture;

    public WindowSmokeTests(WindowFixture fixture) => _fixture = fixture;

    [DisplayFact]
    public void A_frame_shows_lit_meshes_in_place_with_a_shadow_and_a_text_panel()
    {
        var device = SmallScene(out var camera, out var label);
        var pixels = RenderAndRead(device, out var width, out var height);
        Assert.Equal((device.ScreenWidth, device.ScreenHeight), (width, height));

        // Projects with the size of the picture that was read, so the result indexes straight into
        // its pixels. The red box at (-0.8, 1.5) lands on (142, 240): 160 pixels per unit from the
        // centre (270, 480).
        Sample At(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world, width, height);
            return Average(pixels, width, (int)p.X, (int)p.Y);
        }

        // A picture, not a cleared screen: meshes, backdrop, panel and text give many colours.
        var distinct = pixels.Select(c => (c.R >> 3, c.G >> 3, c.B >> 3)).Distinct().Count();
        // Dropping the low three bits leaves 32 levels per channel, so tiny shading differences do
        // not count as colours of their own.
        Assert.True(distinct >= 20, $"only {distinct} distinct colours");

        // The red box stands left of the blue sphere, where the engine camera says (a flipped axis would swap them).
        var red = At(new Vector3(-0.8f, 1.5f, 0f));
        var blue = At(new Vector3(0.8f, 1.5f, 0f));
        Assert.True(red.R > 2 * red.B && red.R > 100, $"left mesh is {red}");
        Assert.True(blue.B > 2 * blue.R && blue.B > 100, $"right mesh is {blue}");

        // Light comes from the upper left, so the cube's shadow falls on the backdrop below it to the right.
        var shadowed = At(new Vector3(0.85f, -1.45f, 0.9f));
        var lit = At(new Vector3(-0.85f, -1.45f, 0.9f));
        Assert.True(shadowed.Luma < lit.Luma - 25, $"shadowed {shadowed} vs lit {lit}");

        // The white panel is drawn, and the text on it puts dark pixels inside it.
        var rect = label.Object.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        // ScreenRect is in window pixels with y growing downwards, so it can index the picture as
        // it is.
        var inside = Region(pixels, width, rect);
        Assert.Contains(inside, c => c is { R: > 240, G: > 240, B: > 240 });
        Assert.True(inside.Count(c => c.R < 80 && c.G < 80 && c.B < 80) > 200, "no text on the panel");
    }

    [DisplayFact]
    public void A_shadow_follows_its_caster_after_frames_in_which_nothing_moved()
    {
        var device = SmallScene(out var camera, out _);
        // Two frames with a still scene come first: a shadow kept over from them would still be
        // lying at the old spot after the move.
        RenderAndRead(device, out _, out _);
        RenderAndRead(device, out _, out _);
        var cube = device.Find("Caster")!;
        // The cube moves 1.5 units left, so its shadow spot moves from x 0.85 to 0.85 - 1.5 =
        // -0.65.
        cube.LocalPosition += new Vector3(-1.5f, 0f, 0f);
        var pixels = RenderAndRead(device, out var width, out var height);

        int Luma(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world, width, height);
            return Average(pixels, width, (int)p.X, (int)p.Y).Luma;
        }

        // The old shadow spot is lit now, and the spot below right of the cube's new place is dark.
        Assert.True(Luma(new Vector3(-0.65f, -1.45f, 0.9f)) < Luma(new Vector3(0.85f, -1.45f, 0.9f)) - 25);
    }

    [DisplayFact]
    public void A_resized_window_is_what_the_device_and_its_canvas_see_in_the_next_frame()
    {
        var device = SmallScene(out _, out var label);
        try
        {
            Raylib_cs.Raylib.SetWindowSize(720, 720);
            // The first frame after the size change is rendered without looking at its size; the
            // second one is measured.
            RenderAndRead(device, out _, out _);
            RenderAndRead(device, out var width, out var height);
            Assert.Equal((720, 720), (width, height));
            Assert.Equal((720, 720), (device.ScreenWidth, device.ScreenHeight));
            // The panel keeps its place at the bottom centre of the wider window.
            var panel = label.Object.Parent!.GetComponent<RectTransform>()!.ScreenRect;
            // Half of the new width of 720.
            Assert.Equal(360f, panel.Center.X, 1);
            Assert.True(panel.YMax <= 720f && panel.YMax > 680f);
        }
        finally
        {
            // The window is shared, so the old size must come back even when an assertion fails;
            // otherwise the fixed pixel distances of the other tests would no longer fit.
            Raylib_cs.Raylib.SetWindowSize(540, 960);
            RenderAndRead(device, out _, out _);
            RenderAndRead(device, out _, out _);
        }
    }

    [DisplayFact]
    public void A_radial_fill_of_a_picture_shows_the_filled_part_of_the_picture_only()
    {
        var device = new Device("fill") { RethrowFaults = true };
        var rect = Canvas.Create(device).Object.GetComponent<RectTransform>()!.CreateChild("Timer");
        rect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var image = rect.Object.AddComponent<Image>();
        image.Sprite = WhiteDisc(64);
        image.Color = new Color(1f, 0.8f, 0.2f);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        // Three quarters starting at the top and running clockwise fill the upper right, lower
        // right and lower left, which leaves the upper left quarter empty.
        image.FillAmount = 0.75f;
        var pixels = RenderAndRead(device, out var width, out var height);

        // 400 canvas units are 200 pixels here; the disc is centred in the window.
        var centre = new Vector2(width / 2f, height / 2f);
        // Offsets are in pixels from the window's centre, and a negative dy goes up.
        Sample At(float dx, float dy) => Average(pixels, width, (int)(centre.X + dx), (int)(centre.Y + dy));
        Assert.True(At(50f, -50f).B < 120, "the filled upper right quarter of the disc shows the tint");
        Assert.True(At(-50f, -50f).R < 60, "the upper left quarter is not filled yet");
        // (93, -93) is about 131 pixels from the centre, outside the disc's radius of 100 but
        // inside the 200 pixel square and the filled quarter. Only the sprite's own transparency
        // can keep it dark, and the sample's two pixel reach still ends within the square.
        Assert.True(At(93f, -93f).R < 60, "the picture's transparent corner stays transparent inside the fill");
    }

    private static Sprite WhiteDisc(int size)
    {
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's centre, hence the 0.5, which keeps the disc symmetric.
                // With size 64, pixel (0, 31) is 31.5 from the middle and white, while the corner
                // (0, 0) is 44.5 away and clear.
                var inside = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() < size / 2f;
                pixels[y * size + x] = inside ? Color.White : Color.Clear;
            }
        return Sprite.FromPixels("disc", size, size, pixels);
    }

    [DisplayFact]
    public void The_glyph_atlas_is_rebuilt_only_when_a_text_brings_new_letters()
    {
        var device = SmallScene(out _, out var label);
        // The face belongs to the shared window and may already have been built for other tests,
        // so the counts are compared with earlier readings and not with fixed numbers.
        var face = _fixture.Window.Fonts.Face(bold: false);
        // This frame brings the label's first letters into the atlas, so the count is read only
        // after it.
        RenderAndRead(device, out _, out _);
        var builds = face.Builds;
        RenderAndRead(device, out _, out _);
        Assert.Equal(builds, face.Builds);

        // Adds four letters the atlas must not hold yet; the space is already in the label's first
        // text. Another test drawing one of these letters in the same window could upset the count
        // below.
        label.Value = "새 닉네임 " + label.Value;
        var before = face.GlyphCount;
        RenderAndRead(device, out _, out _);
        // Four new letters in one frame cost one rebuild, not four.
        Assert.Equal(builds + 1, face.Builds);
        Assert.Equal(before + 4, face.GlyphCount);
    }

    /// <summary>
    /// Runs one frame of a sixtieth of a second and reads the picture in the callback RunFrame
    /// takes. The size goes through locals because a lambda cannot capture out parameters.
    /// </summary>
    private RaylibColor[] RenderAndRead(Device device, out int width, out int height)
    {
        RaylibColor[] pixels = [];
        int w = 0, h = 0;
        _fixture.Window.RunFrame(device, 1.0 / 60.0, () => pixels = ScreenCapture.ReadPixels(out w, out h));
        width = w;
        height = h;
        return pixels;
    }

    private static Device SmallScene(out Camera camera, out Text label)
    {
        var device = new Device("smoke") { RethrowFaults = true };
        // Makes the device current while the scene is built; it is left again when the method
        // returns.
        using var _ = device.Enter();
        var cameraObject = device.Create("Camera");
        cameraObject.LocalPosition = new Vector3(0f, 0f, -10f);
        camera = cameraObject.AddComponent<Camera>();
        // This is half the visible height, so 960 pixels show 6 units: 160 pixels per unit, and
        // 3.375 units across.
        camera.OrthographicSize = 3f;
        camera.Background = new Color(0.1f, 0.1f, 0.12f);

        // Larger than the visible area, so it fills the view behind the meshes. Its front face is
        // at z 0.95, and the shadow tests sample just before it at 0.9.
        Mesh(device, MeshShape.Box, new Vector3(0f, 0f, 1f), new Vector3(6f, 10f, 0.1f), Backdrop);
        Mesh(device, MeshShape.Box, new Vector3(-0.8f, 1.5f, 0f), new Vector3(0.8f), new Color(0.9f, 0.15f, 0.1f));
        Mesh(device, MeshShape.Sphere, new Vector3(0.8f, 1.5f, 0f), new Vector3(0.8f), new Color(0.1f, 0.3f, 0.95f));
        // Mesh names an object after its shape, so the cube needs a name of its own for the shadow
        // test to find it.
        Mesh(device, MeshShape.Box, new Vector3(0f, -0.2f, 0f), Vector3.One, new Color(0.2f, 0.7f, 0.3f)).Name = "Caster";

        var canvas = Canvas.Create(device);
        var panel = canvas.Object.GetComponent<RectTransform>()!.CreateChild("Panel");
        // Anchor and pivot are both at the bottom centre, so the panel sits 40 units above the
        // edge at any width. At half a pixel per unit it covers 450 by 125 pixels, below the
        // shadow samples.
        panel.SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 250f), new Vector2(0.5f, 0f));
        var image = panel.Object.AddComponent<Image>();
        image.Color = Color.White;
        image.CornerRadius = 30f;
        var text = panel.CreateChild("Label");
        text.Stretch();
        label = text.Object.AddComponent<Text>();
        label.Value = "Smoke 볼트";
        label.FontSize = 120f;
        label.Color = Color.Black;
        return device;
    }

    private static SceneObject Mesh(Device device, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = device.Create(shape.ToString());
        obj.LocalPosition = position;
        obj.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.BaseColor = color;
        return obj;
    }

    private readonly record struct Sample(int R, int G, int B)
    {
        /// <summary>
        /// The weights add up to 1000, so white gives 255 and the result stays on the scale of the
        /// channels.
        /// </summary>
        public int Luma => (R * 299 + G * 587 + B * 114) / 1000;
    }

    /// <summary>
    /// Averages the 5 by 5 pixels around a point, so one odd pixel cannot decide a check. The point
    /// must be at least two pixels from each edge, because the index into the row-by-row array is
    /// not clamped.
    /// </summary>
    private static Sample Average(RaylibColor[] pixels, int width, int x, int y)
    {
        int r = 0, g = 0, b = 0, n = 0;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var c = pixels[(y + dy) * width + x + dx];
                r += c.R;
                g += c.G;
                b += c.B;
                n++;
            }
        return new Sample(r / n, g / n, b / n);
    }

    /// <summary>
    /// Copies the pixels row by row, leaving out the right and bottom edge. The rectangle must lie
    /// inside the picture.
    /// </summary>
    private static List<RaylibColor> Region(RaylibColor[] pixels, int width, UiRect rect)
    {
        var list = new List<RaylibColor>();
        for (var y = (int)rect.YMin; y < (int)rect.YMax; y++)
            for (var x = (int)rect.XMin; x < (int)rect.XMax; x++)
                list.Add(pixels[y * width + x]);
        return list;
    }
}
