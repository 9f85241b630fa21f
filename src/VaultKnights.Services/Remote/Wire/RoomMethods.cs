using System.Reflection;

namespace VaultKnights.Services.Remote.Wire;

/// <summary>
/// The methods one side of the room wire may be sent, by name: <see cref="IRoomHub"/> for the server,
/// <see cref="IRoomHubClient"/> for the client. The interfaces stay the one list of what the wire carries.
/// </summary>
public sealed class RoomMethods
{
    public static readonly RoomMethods Calls = new(typeof(IRoomHub));
    public static readonly RoomMethods Events = new(typeof(IRoomHubClient));

    private readonly Dictionary<string, MethodInfo> _byName;

    private RoomMethods(Type contract)
    {
        Contract = contract;
        _byName = contract.GetMethods().ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    public Type Contract { get; }

    public MethodInfo? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Runs the decoded method on <paramref name="target"/>, which implements <see cref="Contract"/>.</summary>
    public static Task Invoke(object target, MethodInfo method, object?[] args) =>
        (Task)method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null)!;
}
