using System.Numerics;
using VaultKnights.Engine;

namespace VaultKnights.App;

/// <summary>
/// The opening scene until the game's own scenes exist: every mesh shape in the block colours on a 6 x 8 grid
/// under the match camera, gently moving, with a UI panel in front.
/// </summary>
public static class EngineShowcaseScene
{
    public const string Name = "EngineShowcase";

    private static readonly Color[] Palette =
    [
        Color.FromHex("#E8504A"), Color.FromHex("#F2B33D"), Color.FromHex("#4FB35A"),
        Color.FromHex("#3F8EE8"), Color.FromHex("#A45BDB"),
    ];

    public static void Build(Device device)
    {
        var cameraObject = device.Create("Main Camera");
        cameraObject.LocalPosition = new Vector3(2.5f, 3.8f, -15f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 7f;
        camera.Background = Color.FromHex("#1B2233");

        var backdrop = device.Create("Backdrop");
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
            var mesh = cell.AddComponent<MeshRenderer>();
            mesh.Shape = shapes[(x + y * 6) % shapes.Length];
            mesh.BaseColor = Palette[(x + 2 * y) % Palette.Length];
            cell.AddComponent(new Sway { Phase = (x * 0.7f + y * 0.45f) });
        }
        BuildPanel(device);
    }

    private static void BuildPanel(Device device)
    {
        var canvas = Canvas.Create(device, "Showcase Canvas");
        var root = canvas.Object.GetComponent<RectTransform>()!;

        var panel = root.CreateChild("Panel");
        panel.SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 330f), new Vector2(0.5f, 1f));
        var panelImage = panel.Object.AddComponent<Image>();
        panelImage.Color = Color.FromHex("#F4EBD9");
        panelImage.CornerRadius = 44f;
        panelImage.OutlineColor = Color.FromHex("#C9A25E");
        panelImage.OutlineWidth = 8f;

        var title = panel.CreateChild("Title");
        title.SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(900f, 100f), new Vector2(0.5f, 1f));
        AddText(title, "VaultKnights", 84f, Color.FromHex("#3A2A18"), bold: true);

        var subtitle = panel.CreateChild("Subtitle");
        subtitle.SetAnchored(new Vector2(0.5f, 1f), new Vector2(0f, -135f), new Vector2(900f, 70f), new Vector2(0.5f, 1f));
        AddText(subtitle, "VaultKnights 볼트나이츠", 56f, Color.FromHex("#6B4E2E"), bold: false);

        var button = panel.CreateChild("Button");
        button.SetAnchored(new Vector2(0.5f, 0f), new Vector2(-150f, 30f), new Vector2(420f, 100f), new Vector2(0.5f, 0f));
        var buttonImage = button.Object.AddComponent<Image>();
        buttonImage.Color = Color.FromHex("#3F8EE8");
        buttonImage.CornerRadius = 50f;
        var label = button.CreateChild("Label");
        label.Stretch();
        var labelText = AddText(label, "눌러 보세요", 48f, Color.White, bold: true);
        var taps = 0;
        button.Object.AddComponent<Button>().OnClick.AddListener(() => labelText.Value = $"{++taps}번 눌렀어요");

        var gauge = panel.CreateChild("Gauge");
        gauge.SetAnchored(new Vector2(0.5f, 0f), new Vector2(250f, 55f), new Vector2(320f, 50f), new Vector2(0.5f, 0f));
        var track = gauge.Object.AddComponent<Image>();
        track.Color = Color.FromHex("#D8CBB0");
        track.CornerRadius = 25f;
        var fill = gauge.CreateChild("Fill");
        fill.Stretch();
        var fillImage = fill.Object.AddComponent<Image>();
        fillImage.Color = Color.FromHex("#4FB35A");
        fillImage.CornerRadius = 25f;
        fill.Object.AddComponent(new Pulse { Target = fillImage });
    }

    private static Text AddText(RectTransform rect, string value, float size, Color color, bool bold)
    {
        var text = rect.Object.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        return text;
    }

    /// <summary>Fills and empties a gauge, to show partial fills.</summary>
    private sealed class Pulse : Component
    {
        public required Image Target { get; init; }

        protected override void Update() => Target.FillAmount = 0.5f + 0.5f * MathF.Sin((float)Time.Time * 1.5f);
    }

    /// <summary>A slow turn and bob, so the lighting and shadows show the shapes' depth.</summary>
    private sealed class Sway : Component
    {
        public float Phase { get; init; }

        protected override void Update()
        {
            var t = (float)Time.Time + Phase;
            Object.LocalEulerAngles = new Vector3(20f * MathF.Sin(t * 0.9f), 35f * MathF.Sin(t * 0.6f), 0f);
        }
    }
}
