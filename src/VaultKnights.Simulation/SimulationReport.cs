/*
 * Turns the results of a simulation run into one block of text for a person to read. The
 * constructor copies the results, and Format goes through that array section by section, appending
 * to a single StringBuilder. Its local Line helper is passed to FormatNetwork, FormatLongDrops and
 * FormatHostile, so their lines land in the same text in the order of the calls. Sections about
 * departures, long drops, failures and compromised guests appear when such matches exist, while
 * desyncs and freezes are reported even at zero. Spread, Percent and Rate write the fractions in
 * the invariant culture, so the text does not vary with the machine's locale.
 */
using System.Globalization;
using System.Text;
using VaultKnights.Game.Data;

namespace VaultKnights.Simulation;

/// <summary>The figures of a simulation run: how long matches last, who wins, whether the phones stayed in step, and how fast it ran.</summary>
public sealed class SimulationReport
{
    private readonly MatchResult[] _results;
    /// <summary>
    /// Elapsed time of the whole run, with the workers overlapping in it; the RealSeconds of the
    /// results are per match and add up to more when several workers run.
    /// </summary>
    private readonly double _wallSeconds;
    private readonly int _workers;
    private readonly SimulationOptions _options;

    public SimulationReport(IReadOnlyList<MatchResult> results, double wallSeconds, int workers, SimulationOptions? options = null)
    {
        // Default options have zero latency, jitter and loss, so a report made without options
        // calls its network "instant, lossless".
        _options = options ?? new SimulationOptions();
        // A copy, so later changes to the caller's list do not reach the report and the many
        // passes below read a plain array.
        _results = results.ToArray();
        _wallSeconds = wallSeconds;
        _workers = workers;
    }

    /// <summary>Every match was played to its end with both phones in step.</summary>
    public bool IsClean => _results.All(r => r.IsSound);

    public string Format()
    {
        // MasterWon has three states: true, false, and null for a match without a winner. The null
        // ones still count in the total but stay out of the averages and win figures.
        var played = _results.Where(r => r.MasterWon != null).ToArray();
        var text = new StringBuilder();
        // Pads the label to 30 columns. The longest label, "game-seconds per real second:", has 29
        // characters and leaves one space; a label of 30 or more would run into its value.
        void Line(string label, string value) => text.Append(CultureInfo.InvariantCulture, $"{label,-30}{value}\n");

        Line("matches:", $"{_results.Length} ({played.Length} played to the end)");
        // Spread takes an average, minimum and maximum, which throw on an empty sequence, so this
        // guard must stay around it.
        if (played.Length > 0)
        {
            Line("turns per match:", Spread(played.Select(r => (double)r.Turns), "F1", ""));
            Line("game time per match:", Spread(played.Select(r => r.GameSeconds), "F1", " s"));
            var masterWins = played.Count(r => r.MasterWon == true);
            // The guest's wins are what the master did not win: 33 master wins in 60 played give
            // 55.0 % and 27 guest wins, 45.0 %.
            Line("wins by side:", $"master (moves first) {masterWins} ({Percent(masterWins, played.Length)}), guest {played.Length - masterWins} ({Percent(played.Length - masterWins, played.Length)})");
            text.Append("wins by knight (won of played, mirror matches left out):\n");
            var names = Define.KnightNameText.charName;
            for (var k = 0; k < names.Count; k++)
            {
                // The != acts as an exclusive or: exactly one side played knight k. With k on both
                // sides the match would be a win and a loss for k at once. A match of knight 2
                // against knight 5 counts in both their rows.
                var games = played.Where(r => (r.MasterKnight == k) != (r.GuestKnight == k)).ToArray();
                // Looks up the winner's knight; MasterWon is not null here, so anything but true
                // means the guest won.
                var wins = games.Count(r => r.MasterWon == true ? r.MasterKnight == k : r.GuestKnight == k);
                text.Append(CultureInfo.InvariantCulture, $"  {names[k],-8}{wins,7} of {games.Length,-7} {Percent(wins, games.Length)}\n");
            }
        }
        var departed = _results.Where(r => r.Departed).ToArray();
        // The pattern "is > 0 and var early" both tests the count and names it, so the last clause
        // is printed when at least one match ended early and otherwise just the bracket is closed.
        if (departed.Length > 0)
            Line("departures:", $"{departed.Length} ({departed.Count(r => r.MasterWon != null)} ended by the phone left, "
                + $"{departed.Count(r => r.TakenOver)} taken over by the computer"
                + (departed.Count(r => r.EndedBeforeLeaveHeard) is > 0 and var early ? $", {early} over before the leave reached it)" : ")"));
        FormatNetwork(Line);
        FormatLongDrops(Line);
        var desyncs = _results.Where(r => r.Desync != null).ToArray();
        Line("desyncs:", desyncs.Length.ToString(CultureInfo.InvariantCulture) + (departed.Length > 0 ? " (before the departure, where there was one)" : ""));
        if (desyncs.Length > 0) text.Append(CultureInfo.InvariantCulture, $"first desync: seed {desyncs[0].Seed}, {desyncs[0].Desync}\n");
        var frozen = _results.Where(r => r.Froze).ToArray();
        // Max throws on an empty array, so Format needs at least one result; the command line
        // holds --matches to 1 or more.
        Line("freezes:", $"{frozen.Length} (longest stretch without a settled action {_results.Max(r => r.LongestQuiet).ToString("F1", CultureInfo.InvariantCulture)} s)");
        if (frozen.Length > 0) text.Append(CultureInfo.InvariantCulture, $"first freeze: seed {frozen[0].Seed}\n");
        var failures = _results.Where(r => r.Failure != null).ToArray();
        if (failures.Length > 0)
        {
            Line("not played through:", failures.Length.ToString(CultureInfo.InvariantCulture));
            text.Append(CultureInfo.InvariantCulture, $"first: seed {failures[0].Seed}: {failures[0].Failure}\n");
        }
        FormatHostile(Line, text);
        // Frames is doubled for the two phones while PassedFrames is subtracted as it stands, so
        // PassedFrames has to cover both phones together. With 1000 frames and 500 passed, (2000 -
        // 500) / 2000 gives 75.0 %.
        var phoneFrames = 2.0 * _results.Sum(r => r.Frames);
        if (phoneFrames > 0)
            Line("phone frames run:", $"{(100 * (phoneFrames - _results.Sum(r => r.PassedFrames)) / phoneFrames).ToString("F1", CultureInfo.InvariantCulture)} % (the rest passed over as idle)");
        var gameSeconds = _results.Sum(r => r.GameSeconds);
        Line("real time:", $"{_wallSeconds.ToString("F2", CultureInfo.InvariantCulture)} s on {_workers} worker(s)");
        Line("matches per second:", Rate(_results.Length, _wallSeconds));
        // The same game time over three divisors: wall time, the summed match times, and the
        // summed time in play. For 6000 game-seconds in 10 s on two busy workers, that is 600.0 in
        // all and 300.0 per worker.
        Line("game-seconds per real second:", $"{Rate(gameSeconds, _wallSeconds)} in all, {Rate(gameSeconds, _results.Sum(r => r.RealSeconds))} per worker, "
            + $"{Rate(gameSeconds, _results.Sum(r => r.PlaySeconds))} per worker in play (sign-in and matchmaking left out)");
        return text.ToString();
    }

    /// <summary>The network the phones played over, its drops, and the matches a phone gave up on the other.</summary>
    private void FormatNetwork(Action<string, string> line)
    {
        var o = _options;
        var drops = _results.Sum(r => r.Drops);
        line("network:", o.LatencyMs == 0 && o.JitterMs == 0 && o.Loss == 0 ? "instant, lossless"
            : string.Create(CultureInfo.InvariantCulture, $"each delivery {o.LatencyMs} ms ± {o.JitterMs} ms late, in order; drops {o.Loss} per second"));
        if (drops > 0)
            line("connection drops:", string.Create(CultureInfo.InvariantCulture,
                $"{drops} (longest {_results.Max(r => r.LongestDrop):F1} s), in {_results.Count(r => r.Drops > 0)} matches"));
        line("computer take-overs:", _results.Count(r => r.LostOther).ToString(CultureInfo.InvariantCulture)
            + " (both phones there, one gave the other up)");
    }

    /// <summary>The long drops: who came back within the seat's time, who took the side back, and why the others did not.</summary>
    private void FormatLongDrops(Action<string, string> line)
    {
        // The pattern leaves out both a null LongDrop and one that did not happen, which is why
        // the queries below can use LongDrop! on these matches.
        var drops = _results.Where(r => r.LongDrop is { Happened: true }).ToArray();
        if (drops.Length == 0) return;
        string N(int n) => n.ToString(CultureInfo.InvariantCulture);
        var within = drops.Where(r => r.LongDrop!.WithinSeatTime).ToArray();
        var rejoined = drops.Where(r => r.LongDrop!.Rejoined).ToArray();
        // In step after a rejoin takes all three: no desync, no failure and a known winner.
        var inStep = rejoined.Count(r => r.Desync == null && r.Failure == null && r.MasterWon != null);
        // The "12 to 90 s" is literal text and must be kept in line by hand, whereas the seat's
        // time is read from NetworkManager and cut to whole seconds.
        line("long drops:", $"{N(drops.Length)} (12 to 90 s); {N(within.Length)} back within the seat's {N((int)VaultKnights.Game.Online.NetworkManager.SeatKeptSeconds)} s, "
            + $"{N(within.Count(r => !r.LongDrop!.Pressed))} of them after the match had ended");
        line("rejoins:", $"{N(rejoined.Length)}, {N(inStep)} finished in step after the rejoin; "
            + $"{N(drops.Count(r => r.LongDrop!.EndedWhileWaiting))} back in the seat when the match ended before the next turn");
        // Counts the refusals per reason, sorted ordinally so that the same results give the same
        // line whatever order the matches came in.
        var refusals = drops.Where(r => r.LongDrop!.Refusal != null).GroupBy(r => r.LongDrop!.Refusal!).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key} {N(g.Count())}").ToArray();
        line("rejoins refused:", refusals.Length == 0 ? "0" : string.Join(", ", refusals));
    }

    /// <summary>The matches with a compromised guest: what it sent beside its game and what the honest phone made of it.</summary>
    private void FormatHostile(Action<string, string> line, StringBuilder text)
    {
        var hostile = _results.Where(r => r.Hostile != null).ToArray();
        if (hostile.Length == 0) return;
        var figures = hostile.Select(r => r.Hostile!).ToArray();
        string N(Func<HostileFigures, int> count) => figures.Sum(count).ToString(CultureInfo.InvariantCulture);
        // Hangs are recognised by wording inside Failure, so these two phrases must match the
        // messages raised where a match is given up; rewording one there would silently lower this
        // count.
        var hangs = hostile.Count(r => r.Failure is { } f && (f.Contains("did not end", StringComparison.Ordinal) || f.Contains("only one phone", StringComparison.Ordinal)));
        line("compromised guests:", $"{hostile.Length} matches; {N(f => f.Delivered)} extra messages reached the honest phone: "
            + $"{N(f => f.DroppedOnArrival)} dropped with a line on arrival, {N(f => f.Taken)} taken within their limits (emoji, time), "
            + $"the rest dropped with a line when they would have run");
        line("  crashes:", N(f => f.Crashes));
        line("  hangs:", hangs.ToString(CultureInfo.InvariantCulture));
        line("  desyncs:", hostile.Count(r => r.Desync != null).ToString(CultureInfo.InvariantCulture));
        line("  drops without a line:", N(f => f.Unlogged));
        line("  honest messages dropped:", N(f => f.HonestDropped));
        if (hostile.FirstOrDefault(r => r.Hostile is { IsClean: false }) is { } first)
            text.Append(CultureInfo.InvariantCulture, $"  first: seed {first.Seed}: {first.Hostile}\n");
    }

    /// <summary>
    /// Copies the values first because they are gone through three times. 8, 10 and 12 with "F1"
    /// and " s" give "average 10.0 s (min 8.0 s, max 12.0 s)".
    /// </summary>
    private static string Spread(IEnumerable<double> values, string format, string unit)
    {
        var all = values.ToArray();
        string F(double v) => v.ToString(format, CultureInfo.InvariantCulture) + unit;
        return $"average {F(all.Average())} (min {F(all.Min())}, max {F(all.Max())})";
    }

    /// <summary>
    /// Starting with 100.0 keeps the division in floating point: 1 of 8 gives 12.5 %. A whole of
    /// zero gives "-", as for a knight without counted matches.
    /// </summary>
    private static string Percent(int part, int whole) =>
        whole == 0 ? "-" : (100.0 * part / whole).ToString("F1", CultureInfo.InvariantCulture) + " %";

    /// <summary>
    /// Gives "-" when no time was measured, instead of infinity or NaN.
    /// </summary>
    private static string Rate(double amount, double seconds) =>
        seconds <= 0 ? "-" : (amount / seconds).ToString("F1", CultureInfo.InvariantCulture);
}
