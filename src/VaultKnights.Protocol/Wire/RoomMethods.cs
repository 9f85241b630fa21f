using System.Reflection;
using System.Text;
using System.Text.Json;

namespace VaultKnights.Protocol.Wire;

/// <summary>
/// The methods one side of the room wire may be sent, by name: <see cref="IRoomHub"/> for the server,
/// <see cref="IRoomHubClient"/> for the client. The interfaces stay the one list of what the wire carries.
/// </summary>
public sealed class RoomMethods
{
    public static readonly RoomMethods Calls = new(typeof(IRoomHub));
    public static readonly RoomMethods Events = new(typeof(IRoomHubClient));

    private readonly Dictionary<string, Entry> _byName;
    private readonly Entry[] _entries;

    private RoomMethods(Type contract)
    {
        Contract = contract;
        _entries = contract.GetMethods()
            .Select(m => new Entry(m, Encoding.UTF8.GetBytes(m.Name), m.GetParameters().Select(p => p.ParameterType).ToArray()))
            .ToArray();
        _byName = _entries.ToDictionary(e => e.Method.Name, StringComparer.Ordinal);
    }

    /// <summary>A method with its name as UTF-8 and its parameters' types, read once.</summary>
    public sealed record Entry(MethodInfo Method, byte[] Utf8Name, Type[] ParameterTypes);

    public Type Contract { get; }

    public MethodInfo? Find(string name) => _byName.GetValueOrDefault(name)?.Method;

    /// <summary>The method the string token under <paramref name="reader"/> names, compared without making a string.</summary>
    public Entry? Find(ref Utf8JsonReader reader)
    {
        foreach (var entry in _entries)
            if (reader.ValueTextEquals(entry.Utf8Name)) return entry;
        return null;
    }

    /// <summary>Runs the decoded method on <paramref name="target"/>, which implements <see cref="Contract"/>.</summary>
    public static Task Invoke(object target, MethodInfo method, object?[] args) =>
        (Task)method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null)!;
}
