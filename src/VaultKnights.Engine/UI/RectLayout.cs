using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Engine.UI;

/// <summary>
/// The resolved layout of one element: its size in its own units, its pivot, and the map from its
/// pivot-centred local space (y up) to canvas units.
/// </summary>
internal readonly record struct RectLayout(Vector2 Size, Vector2 Pivot, Matrix3x2 ToCanvas)
{
    /// <summary>The element's rectangle relative to its pivot.</summary>
    public UiRect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The layout a rect transform without a parent rect lays itself out in: the whole canvas.</summary>
    public static RectLayout Screen(Device device) => new(Canvas.SizeFor(ScreenFrame.Area(device)), Vector2.Zero, Matrix3x2.Identity);
}
