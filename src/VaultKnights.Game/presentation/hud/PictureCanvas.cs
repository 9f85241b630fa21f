/*
 * Rasterises shapes given as distance functions into a square array of colours. The static methods
 * build such functions, and Union and Cut combine them into new ones; nothing is drawn until Shape
 * or Outlined evaluates a function at each pixel centre and blends the colour into the array.
 * Painting calls return the canvas, so they chain, and their order decides what covers what.
 * ToSprite comes last and turns the pixels into a sprite.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// A small square picture painted in code with anti-aliased shapes, in unit coordinates: (0, 0) the top left,
/// (1, 1) the bottom right. Later shapes paint over earlier ones.
/// </summary>
internal sealed class PictureCanvas
{
    /// <summary>
    /// Row by row from the top: pixel (x, y) is at y * Size + x.
    /// </summary>
    private readonly Color[] _pixels;
    /// <summary>
    /// The width of one pixel in unit coordinates, used to place the samples and to scale the soft
    /// edge.
    /// </summary>
    private readonly float _pixel;

    public PictureCanvas(int size)
    {
        Size = size;
        _pixels = new Color[size * size];
        _pixel = 1f / size;
    }

    public int Size { get; }

    /// <summary>Paints where <paramref name="distance"/> (unit coordinates, negative inside) is below 0, softened over one pixel.</summary>
    public PictureCanvas Shape(Func<Vector2, float> distance, Color color)
    {
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // The half steps sample the pixel's centre: in a picture of 128 the first centre
                // is at 0.5 / 128, about 0.004.
                var p = new Vector2((x + 0.5f) * _pixel, (y + 0.5f) * _pixel);
                // A distance of 0 gives half cover, half a pixel inside gives full cover and half
                // a pixel outside gives none. The function must therefore return unit coordinates,
                // not pixels.
                var cover = Math.Clamp(0.5f - distance(p) / _pixel, 0f, 1f);
                if (cover > 0f) Blend(ref _pixels[y * Size + x], color, cover);
            }
        return this;
    }

    /// <summary>Paints a shape whose colour varies with the point (gradients, shading).</summary>
    public PictureCanvas Shape(Func<Vector2, float> distance, Func<Vector2, Color> color)
    {
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) * _pixel, (y + 0.5f) * _pixel);
                var cover = Math.Clamp(0.5f - distance(p) / _pixel, 0f, 1f);
                if (cover > 0f) Blend(ref _pixels[y * Size + x], color(p), cover);
            }
        return this;
    }

    /// <summary>A shape with an outline of <paramref name="width"/> around it in <paramref name="outline"/>.</summary>
    public PictureCanvas Outlined(Func<Vector2, float> distance, Color fill, Color outline, float width) =>
        Shape(p => distance(p) - width, outline).Shape(distance, fill);

    public Sprite ToSprite(string name) => Sprite.FromPixels(name, Size, Size, _pixels);

    private static void Blend(ref Color under, Color over, float cover)
    {
        // Source-over blending with colours not multiplied by their alpha, hence the division by
        // outA. Half cover of an opaque colour on an empty pixel gives alpha 0.5 and the unchanged
        // colour, so soft edges do not darken.
        var a = over.A * cover;
        var outA = a + under.A * (1f - a);
        // Both colours are fully transparent here, and going on would divide by zero.
        if (outA <= 0f) return;
        under = new Color(
            (over.R * a + under.R * under.A * (1f - a)) / outA,
            (over.G * a + under.G * under.A * (1f - a)) / outA,
            (over.B * a + under.B * under.A * (1f - a)) / outA,
            outA);
    }

    // ---- distances (negative inside) ---------------------------------------------------------

    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>
    /// The width is the full thickness, centred on r: r = 0.3 with width 0.07 covers radii 0.265 to
    /// 0.335.
    /// </summary>
    public static Func<Vector2, float> Ring(float cx, float cy, float r, float width) =>
        p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - width / 2f;

    /// <summary>
    /// hw and hh are half sizes and already include the rounding, so a radius equal to the smaller
    /// one gives a pill shape.
    /// </summary>
    public static Func<Vector2, float> Box(float cx, float cy, float hw, float hh, float radius = 0f) => p =>
    {
        // The box is shrunk by the radius and the radius taken off the distance at the end, which
        // rounds the corners without changing the outer size.
        var d = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hw - radius, hh - radius);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - radius;
    };

    /// <summary>
    /// An approximation, exact on the short axis only. With radii 0.2 and 0.1, a point 0.1 beyond
    /// the long end yields 0.05, so outlines come out wider there. Neither radius may be zero.
    /// </summary>
    public static Func<Vector2, float> Ellipse(float cx, float cy, float rx, float ry) =>
        p => (new Vector2((p.X - cx) / rx, (p.Y - cy) / ry).Length() - 1f) * MathF.Min(rx, ry);

    /// <summary>A thick line from a to b with round ends.</summary>
    public static Func<Vector2, float> Line(Vector2 a, Vector2 b, float width) => p =>
    {
        var ab = b - a;
        // t is the nearest point's place along the segment; clamping it rounds the ends. The two
        // points must differ, as the squared length is the divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - width / 2f;
    };

    /// <summary>A convex polygon, corners in clockwise or counter-clockwise order.</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] corners) => p =>
    {
        var inside = true;
        var best = float.MaxValue;
        var sign = 0f;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
            // The sign tells on which side of the edge p lies. The first non-zero sign is the
            // reference, and a point on the other side of a later edge is outside; zero means on
            // the edge's line and decides nothing. This test relies on the polygon being convex.
            var cross = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X);
            if (sign == 0f) sign = MathF.Sign(cross);
            else if (MathF.Sign(cross) != sign && cross != 0f) inside = false;
        }
        return inside ? -best : best;
    };

    /// <summary>A star of <paramref name="points"/> tips.</summary>
    public static Func<Vector2, float> Star(float cx, float cy, float outer, float inner, int points)
    {
        var triangles = new List<Func<Vector2, float>>();
        var c = new Vector2(cx, cy);
        for (var i = 0; i < points; i++)
        {
            // Starts at minus a quarter turn, which points up as y grows downwards. With 5 points
            // the tips are 72 degrees apart and the inner corners 36 degrees to either side.
            var a = -MathF.PI / 2f + i * MathF.Tau / points;
            var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            var l = c + new Vector2(MathF.Cos(a - MathF.PI / points), MathF.Sin(a - MathF.PI / points)) * inner;
            var r = c + new Vector2(MathF.Cos(a + MathF.PI / points), MathF.Sin(a + MathF.PI / points)) * inner;
            triangles.Add(Polygon(c, l, tip, r));
        }
        return Union(triangles.ToArray());
    }

    /// <summary>
    /// The nearest shape wins. With no shapes the distance stays at its maximum and nothing is
    /// painted.
    /// </summary>
    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    /// <summary>
    /// Inside means inside the shape and outside the hole, so the order of the arguments matters.
    /// </summary>
    public static Func<Vector2, float> Cut(Func<Vector2, float> shape, Func<Vector2, float> hole) => p => MathF.Max(shape(p), -hole(p));
}
