namespace VaultKnights.Engine.UI;

/// <summary>
/// Where a fill starts. Horizontal fills use Left or Right (Bottom and Top mean Left); vertical fills use
/// Bottom or Top (Left and Right mean Bottom); radial fills start at the middle of the named edge.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
