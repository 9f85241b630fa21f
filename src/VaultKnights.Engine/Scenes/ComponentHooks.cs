using System.Collections.Concurrent;
using System.Reflection;

namespace VaultKnights.Engine.Scenes;

/// <summary>
/// Which frame calls a component class has (an Update or a Start of its own) and whether its Update only
/// follows changes (<see cref="FollowsChangesAttribute"/>); found once per class.
/// </summary>
internal readonly record struct ComponentHooks(bool Updates, bool Starts, bool FollowsChanges, bool DrawsOnly)
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> ByType = new();

    public static ComponentHooks Of(Component component) => ByType.GetOrAdd(component.GetType(), Find);

    private static ComponentHooks Find(Type type) => new(
        Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.Start)),
        type.IsDefined(typeof(FollowsChangesAttribute), inherit: true),
        type.GetCustomAttributes(typeof(FollowsChangesAttribute), inherit: true) is [FollowsChangesAttribute { DrawsOnly: true }, ..]);

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType
        != typeof(Component);
}
