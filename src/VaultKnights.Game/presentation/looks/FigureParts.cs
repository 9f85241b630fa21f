using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// The joints of a knight's figure. <see cref="Figure"/> is the pivot of the whole figure under the body (the
/// knight turns and lunges the body itself, the animator moves the joints below it); the arms turn at the
/// shoulders, the hands hold the weapons.
/// </summary>
public sealed record FigureParts(
    SceneObject Figure, SceneObject Torso, SceneObject Head, SceneObject ArmL, SceneObject ArmR, SceneObject HandL, SceneObject HandR);
