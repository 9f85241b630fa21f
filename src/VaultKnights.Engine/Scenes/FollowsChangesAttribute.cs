using VaultKnights.Engine.Timing;

namespace VaultKnights.Engine.Scenes;

/// <summary>
/// Marks a component whose Update only follows what other code, input or messages changed, or only moves
/// what is drawn: in a frame in which nothing else happens its Update changes nothing the game's rules read,
/// so the virtual clock may pass over such frames (<see cref="IdleFrames"/>). A follower that changes what
/// others read does it through a timed step, a tween or a message, which count as activity.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class FollowsChangesAttribute : Attribute
{
    /// <summary>
    /// The Update only moves what is drawn (a view, a tint): on a device nobody draws it may run only every
    /// <see cref="IdleFrames.DrawSeconds"/> of game time.
    /// </summary>
    public bool DrawsOnly { get; init; }
}
