/*
 * Fills a device with the scene the window benchmark times. Build makes a camera, a block of
 * meshes and a canvas of panels, bars and a running clock text; BuildKnight makes one figure
 * before a lobby-sized camera. Both leave the device populated and return nothing, so the caller's
 * frame loop drives all that follows. Per-frame change comes from two private components: Spin
 * turns a mesh and Clock rewrites a text, both computed from the engine's time, not from stored
 * state.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Scenes;

namespace VaultKnights.WindowBench;

/// <summary>A match-sized load: 50 lit, shadowed meshes (moving or at rest) and 30 UI items, one of them a text that changes every frame.</summary>
internal static class BenchScene
{
    /// <summary>
    /// Build places meshes by the literal 48, so raising this count would stack the extra ones on
    /// the last mesh's spot.
    /// </summary>
    public const int MeshCount = 50;
    public const int UiItemCount = 30;

    /// <param name="outlined">Every mesh in the camera's outline (the band around the board's silhouette).</param>
    public static void Build(Device device, bool moving, bool outlined = false)
    {
        var cameraObject = device.Create("Main Camera");
        cameraObject.LocalPosition = new Vector3(2.5f, 3.8f, -15f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 7f;
        // The effect picks objects by layer name, so this string must match the Layer given to
        // each mesh below.
        if (outlined) cameraObject.AddComponent(new OutlineEffect { Color = Color.FromHex("#FFCB3D") }).Layers.Add("Outlined");

        var shapes = Enum.GetValues<MeshShape>();
        for (var i = 0; i < MeshCount; i++)
        {
            var obj = device.Create($"Mesh {i}");
            // The first 48 fill 6 columns by 8 rows, x 0 to 5 and y 0 to 7: mesh 47 lands at (5,
            // 7). The last two stand above the grid, at x -0.5 and 5.5.
            obj.LocalPosition = i < 48 ? new Vector3(i % 6, i / 6, 0f) : new Vector3(i == 48 ? -0.5f : 5.5f, 9f, 0f);
            obj.LocalScale = new Vector3(0.8f);
            if (outlined) obj.Layer = "Outlined";
            var mesh = obj.AddComponent<MeshRenderer>();
            mesh.Shape = shapes[i % shapes.Length];
            // The cast keeps the division fractional; the blend runs from 0 to 0.98.
            mesh.BaseColor = Color.Lerp(Color.FromHex("#E8504A"), Color.FromHex("#3F8EE8"), i / (float)MeshCount);
            obj.LocalEulerAngles = new Vector3(15f, 30f, 0f);
            // Spin overwrites the angles set above on each update, so that tilt lasts only for
            // meshes at rest.
            if (moving) obj.AddComponent(new Spin { Phase = i * 0.3f });
        }

        var canvas = Canvas.Create(device);
        var root = canvas.Object.GetComponent<RectTransform>()!;
        // 12 labelled panels (24 items), 5 plain bars, and a clock text on the last panel: 30 items.
        Text? clock = null;
        for (var i = 0; i < 12; i++)
        {
            var panel = root.CreateChild($"Panel {i}");
            // Two columns, with i / 2 as a whole-number row: panel 5 gets anchor x 0.75 and offset
            // y -60 - 110 * 2 = -280.
            panel.SetAnchored(new Vector2(i % 2 == 0 ? 0.25f : 0.75f, 1f), new Vector2(0f, -60f - 110f * (i / 2)), new Vector2(480f, 90f));
            var image = panel.Object.AddComponent<Image>();
            image.Color = new Color(0.95f, 0.92f, 0.85f, 0.9f);
            image.CornerRadius = 30f;
            var label = panel.CreateChild("Label");
            label.Stretch();
            clock = label.Object.AddComponent<Text>();
            clock.Value = i % 3 == 0 ? $"기사 {i + 1}" : $"Knight {i + 1}";
            clock.FontSize = 44f;
            clock.Color = Color.Black;
        }
        for (var i = 0; i < 5; i++)
        {
            var bar = root.CreateChild($"Bar {i}");
            bar.SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 60f + 50f * i), new Vector2(900f, 30f));
            var image = bar.Object.AddComponent<Image>();
            image.Color = Color.FromHex("#4FB35A");
            // Fills step from 0.2 to 1, so the bars cover partial and full widths.
            image.FillAmount = 0.2f * (i + 1);
        }
        var clockObject = root.CreateChild("Clock");
        clockObject.SetAnchored(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(600f, 90f));
        var clockText = clockObject.Object.AddComponent<Text>();
        clockText.FontSize = 60f;
        clockObject.Object.AddComponent(new Clock { Target = clockText });
    }

    /// <summary>The lobby's stage: the bear's figure before the lobby camera, outlined as the lobby draws it when asked.</summary>
    public static void BuildKnight(Device device, bool outlined)
    {
        var cameraObject = device.Create("Main Camera");
        cameraObject.LocalPosition = new Vector3(0f, 0.55f, -10f);
        // Multiplying the half width by 16/9 gives the matching half height of a 9:16 portrait
        // view.
        var camera = cameraObject.AddComponent(new Camera { OrthographicSize = LobbyScene.CameraHalfWidth * 16f / 9f, MinHalfWidth = LobbyScene.CameraHalfWidth });
        if (outlined) cameraObject.AddComponent(new OutlineEffect { Color = Color.FromHex("#FFCB3D") }).Layers.Add("ViewChar");
        var rig = KnightLooks.Build(device, 0);
        rig.Root.Layer = "ViewChar";
        rig.Root.Position = new Vector3(0f, 0.35f, 0f);
        rig.Root.LocalScale = new Vector3(1.3f);
        rig.Body.LocalEulerAngles = new Vector3(-20f, 180f, 0f);
        camera.Background = Color.FromHex("#171B36");
    }

    private sealed class Spin : Component
    {
        public float Phase { get; init; }

        protected override void Update()
        {
            // The phase offsets each mesh by 0.3 radians from the one before, so they don't turn
            // in unison.
            var t = (float)Time.Time + Phase;
            Object.LocalEulerAngles = new Vector3(20f * MathF.Sin(t), 40f * MathF.Sin(t * 0.7f), 0f);
        }
    }

    private sealed class Clock : Component
    {
        public required Text Target { get; init; }

        /// <summary>
        /// Counts frames at 60 to the second, in whole-number division: frame 3725 gives 01:02.05.
        /// The last field differs between consecutive frames, so the text does change every frame.
        /// </summary>
        protected override void Update() => Target.Value = $"{Time.FrameCount / 60 / 60:00}:{Time.FrameCount / 60 % 60:00}.{Time.FrameCount % 60:00}";
    }
}
