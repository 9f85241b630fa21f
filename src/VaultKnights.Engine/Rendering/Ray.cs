/*
 * Carries a ray into collider casts and the hit back out.
 */
using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.Rendering;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    /// <summary>
    /// Direction is not normalised here: with length 2, distance 3 moves 6 units.
    /// </summary>
    public Vector3 At(float distance) => Origin + Direction * distance;
}

public readonly record struct RayHit(BoxCollider Collider, float Distance, Vector3 Point)
{
    public SceneObject Object => Collider.Object;
}
