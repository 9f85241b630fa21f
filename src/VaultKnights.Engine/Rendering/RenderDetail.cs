namespace VaultKnights.Engine.Rendering;

/// <summary>How much the window draws of the 3-D world, from the most to the least costly.</summary>
public enum RenderDetail
{
    /// <summary>
    /// Soft shadows redrawn whenever a caster moves, meshes detailed to their size on screen, and the world's edges
    /// smoothed (by a pass over the picture when the window has no multisampling).
    /// </summary>
    Full,

    /// <summary>Hard shadows, redrawn at most every third frame while casters move; edges smoothed only by multisampling.</summary>
    Reduced,

    /// <summary>No shadows, every mesh at its coarse detail.</summary>
    Minimal,
}
