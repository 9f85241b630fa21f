using System.Numerics;

namespace VaultKnights.Engine.UI;

/// <summary>The geometry of partly filled images, in an item's local space (top left origin, y down).</summary>
internal static class ImageFill
{
    /// <summary>The filled strip of a rectangle at <paramref name="offset"/> and the matching part of its picture.</summary>
    public static (Vector2 Offset, Vector2 Size, UiRect Uv) Linear(Vector2 offset, Vector2 size, float amount, FillMethod method, FillOrigin origin)
    {
        if (method == FillMethod.Horizontal)
        {
            var width = size.X * amount;
            return origin == FillOrigin.Right
                ? (offset + new Vector2(size.X - width, 0), new Vector2(width, size.Y), new UiRect(1 - amount, 0, amount, 1))
                : (offset, new Vector2(width, size.Y), new UiRect(0, 0, amount, 1));
        }
        var height = size.Y * amount;
        return origin == FillOrigin.Top
            ? (offset, new Vector2(size.X, height), new UiRect(0, 0, 1, amount))
            : (offset + new Vector2(0, size.Y - height), new Vector2(size.X, height), new UiRect(0, 1 - amount, 1, amount));
    }

    /// <summary>
    /// A pie slice of a rectangle of <paramref name="size"/> swept from the middle of the origin edge:
    /// the centre, then the edge points in sweep order (a triangle fan), added to <paramref name="points"/>.
    /// </summary>
    public static void Radial(Vector2 size, float amount, FillOrigin origin, bool clockwise, List<Vector2> points)
    {
        var half = size / 2f;
        // Angles in the y-down local space, where a growing angle turns clockwise on the screen.
        var start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => -MathF.PI / 2f,
        };
        var sweep = amount * MathF.Tau * (clockwise ? 1f : -1f);
        points.Add(half);
        points.Add(EdgePoint(half, start));
        // Every corner passed on the way keeps the slice's outline on the rectangle's edge.
        var cornerAngle = MathF.Atan2(half.Y, half.X);
        Span<float> passed = stackalloc float[4];
        var count = 0;
        foreach (var corner in (ReadOnlySpan<float>)[cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, -cornerAngle])
        {
            var along = Turn(clockwise ? corner - start : start - corner); // how far into the sweep the corner lies
            if (along > 0f && along < MathF.Abs(sweep)) passed[count++] = along;
        }
        passed[..count].Sort();
        foreach (var along in passed[..count]) points.Add(EdgePoint(half, start + (clockwise ? along : -along)));
        points.Add(EdgePoint(half, start + sweep));
    }

    private static float Turn(float radians) => (radians % MathF.Tau + MathF.Tau) % MathF.Tau;

    // Where a ray from the centre at the angle meets the rectangle's edge.
    private static Vector2 EdgePoint(Vector2 half, float angle)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(dir.X) < 1e-6f ? float.PositiveInfinity : half.X / MathF.Abs(dir.X);
        var ty = MathF.Abs(dir.Y) < 1e-6f ? float.PositiveInfinity : half.Y / MathF.Abs(dir.Y);
        return half + dir * MathF.Min(tx, ty);
    }
}
