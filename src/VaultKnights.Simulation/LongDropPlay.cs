namespace VaultKnights.Simulation;

/// <summary>
/// A <see cref="LongDrop"/> played in a <see cref="SimulatedMatch"/>: the connection lost at its moment (the phone's
/// calls from then on go down with its session), the player pressing "Back to the match" once it is back, and
/// what came of it.
/// </summary>
internal sealed class LongDropPlay(SimulatedMatch match, LongDrop drop)
{
    private SimulatedPhone? _phone;
    private double _lostAt;
    private bool _pressed;
    private bool _rejoined;
    private string? _refusal;

    public LongDropFigures Figures => new(_phone != null, drop.Seconds, drop.WithinSeatTime, _pressed, _rejoined, _refusal);

    /// <param name="matchSeconds">Game seconds since the match scene began.</param>
    public void Step(double matchSeconds)
    {
        if (_phone == null)
        {
            if (matchSeconds >= drop.AtSecond && match.Leaver == null && !match.A.IsMatchOver && !match.B.IsMatchOver) Lose(matchSeconds);
            return;
        }
        if (!_pressed && matchSeconds >= _lostAt + drop.Seconds)
        {
            _pressed = true;
            _phone.Do(_phone.Network.RejoinMatch);
        }
    }

    private void Lose(double matchSeconds)
    {
        var phone = drop.ALoses ? match.A : match.B;
        _phone = phone;
        _lostAt = matchSeconds;
        var rejoin = phone.Network.Rejoin;
        rejoin.Rejoined += () =>
        {
            _rejoined = true;
            match.Return(phone);
        };
        rejoin.Refused += cause => _refusal ??= cause;
        match.Depart(phone, phone.Rooms.CallsHeldSince ?? phone.Device.Time.UnscaledTime);
        phone.Rooms.LoseConnectionFor(drop.Seconds);
    }
}

/// <summary>How a match's long drop went.</summary>
/// <param name="Happened">The connection was lost (the match had not ended first).</param>
/// <param name="Pressed">The player was back and pressed "Back to the match" before the match ended.</param>
/// <param name="Refusal">Why the way back was refused (a language key of the message), if it was.</param>
public sealed record LongDropFigures(bool Happened, double Seconds, bool WithinSeatTime, bool Pressed, bool Rejoined, string? Refusal)
{
    /// <summary>
    /// Back in its seat, the player waited for the next turn's start and the match ended first: the other device had
    /// nothing more to hand back.
    /// </summary>
    public bool EndedWhileWaiting => Pressed && !Rejoined && Refusal == null;

    /// <summary>A player back within the seat's time into a match still running took its side back.</summary>
    public bool IsSound => !Happened || !WithinSeatTime || !Pressed || Rejoined || EndedWhileWaiting;
}
