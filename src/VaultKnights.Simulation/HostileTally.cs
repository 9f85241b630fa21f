using System.Globalization;
using System.Text.RegularExpressions;
using VaultKnights.Game.Online;

namespace VaultKnights.Simulation;

/// <summary>
/// What a compromised guest sent beside its honest moves, and what became of it on the honest device: every
/// such message must be dropped with a line (on arrival, or when the action it asks for would run), except
/// the few it may send within their limits (an emoji, a question for the time), which are taken.
/// </summary>
public sealed partial class HostileTally
{
    /// <summary>Messages the sender may send within a limit; one that passes it is taken, not dropped.</summary>
    public static readonly IReadOnlySet<string> Limited = new HashSet<string>(StringComparer.Ordinal) { MatchmakingMessages.Emoji.Name, MatchMessages.GetTime.Name };

    private readonly Dictionary<string, int> _kept = new(StringComparer.Ordinal); // delivered, no line on arrival
    private int _laterDrops; // drop lines written after arrival (a skill checked when it would fire, a turn's leftovers)

    /// <summary>Messages of the compromised guest that reached the honest device's game.</summary>
    public int Delivered { get; private set; }

    /// <summary>Of those, dropped with a line as they arrived.</summary>
    public int DroppedOnArrival { get; private set; }

    /// <summary>Limited messages within their limit, taken.</summary>
    public int Taken { get; private set; }

    /// <summary>Calls of the guest's own game that the honest device dropped: the checks refusing honest play.</summary>
    public int HonestDropped { get; internal set; }

    internal void Arrived(string method, bool droppedWithLine)
    {
        Delivered++;
        if (droppedWithLine) DroppedOnArrival++;
        else if (Limited.Contains(method)) Taken++;
        else _kept[method] = _kept.GetValueOrDefault(method) + 1;
    }

    /// <summary>A drop line written outside the arrival of a message: it accounts for messages kept on arrival.</summary>
    internal void LaterDrop(string text)
    {
        var count = WaitingDropped().Match(text);
        _laterDrops += count.Success ? int.Parse(count.Groups[1].Value, CultureInfo.InvariantCulture) : 1;
    }

    /// <summary>Messages taken on arrival that no later line dropped: a refusal without a line, or a message let through.</summary>
    public int Unlogged => Math.Max(0, _kept.Values.Sum() - _laterDrops);

    /// <summary>The kinds of message kept on arrival, for the report.</summary>
    public string KeptKinds => string.Join(", ", _kept.OrderBy(k => k.Key, StringComparer.Ordinal).Select(k => $"{k.Key} {k.Value}"));

    [GeneratedRegex(@"^(\d+) waiting action\(s\)")]
    private static partial Regex WaitingDropped();
}
