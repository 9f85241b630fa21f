namespace VaultKnights.Engine.Rendering;

/// <summary>The procedural meshes the window can draw, each fitting a unit cube centred on the object.</summary>
public enum MeshShape
{
    Box,
    RoundedBox,
    Sphere,
    Cylinder,
    Cone,
    Torus,
    Prism,
}
