using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Testing.Display;

namespace VaultKnights.Engine.Raylib.Tests.Window;

/// <summary>A mark is an outline on a clear fill: the window draws the outline and leaves what is under it visible.</summary>
public partial class WindowSmokeTests
{
    [DisplayFact]
    public void A_clear_image_with_an_outline_shows_the_outline_over_what_is_behind_it()
    {
        var device = new Device("mark") { RethrowFaults = true };
        var root = Canvas.Create(device).Object.GetComponent<RectTransform>()!;
        var under = root.CreateChild("Under");
        under.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        under.Object.AddComponent<Image>().Color = new Color(0.1f, 0.2f, 0.9f);
        var markRect = root.CreateChild("Mark");
        markRect.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        var mark = markRect.Object.AddComponent<Image>();
        mark.Color = Color.Clear;
        mark.CornerRadius = 30f;
        mark.OutlineColor = new Color(1f, 0.95f, 0.3f);
        mark.OutlineWidth = 20f;
        var pixels = RenderAndRead(device, out var width, out _);

        // 400 canvas units are 200 pixels here; the outline runs 10 pixels wide around the mark's edge.
        var rect = markRect.ScreenRect;
        var edge = Average(pixels, width, (int)(rect.XMin - 5f), (int)rect.Center.Y);
        var middle = Average(pixels, width, (int)rect.Center.X, (int)rect.Center.Y);
        Assert.True(edge is { R: > 200, G: > 200, B: < 120 }, $"the outline: {edge}");
        Assert.True(middle is { B: > 180, R: < 80 }, $"inside the mark: {middle}");
    }
}
