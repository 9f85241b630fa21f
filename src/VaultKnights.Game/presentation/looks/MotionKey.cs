using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// One key of a motion: the poses some joints reach, in <see cref="Seconds"/> from the key before, along
/// <see cref="Ease"/>. A joint a key leaves out keeps the pose it had.
/// </summary>
public sealed record MotionKey(float Seconds, Ease Ease, IReadOnlyList<(SceneObject Part, PartPose Pose)> Poses)
{
    public static MotionKey Of(float seconds, Ease ease, params (SceneObject Part, PartPose Pose)[] poses) => new(seconds, ease, poses);
}
