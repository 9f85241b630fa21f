/*
 * Builds colour tweens through Tweens.On, passing the renderer as target along with a getter and a
 * setter that read and write the chosen colour property on the renderer itself.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;

namespace VaultKnights.Engine.Tweening;

/// <summary>Colour tweens of a mesh renderer; the renderer is the target.</summary>
public static class RendererTweens
{
    public static Tween ColorTo(this MeshRenderer renderer, Color end, float duration) =>
        Tweens.On(renderer, () => renderer.BaseColor, c => renderer.BaseColor = c, end, duration);

    public static Tween EmissionTo(this MeshRenderer renderer, Color end, float duration) =>
        Tweens.On(renderer, () => renderer.EmissionColor, c => renderer.EmissionColor = c, end, duration);
}
