namespace VaultKnights.Game.Match;

/// <summary>
/// What the refusal of a message reads outside the <see cref="TurnState"/>, taken as the message arrives: the
/// match's end, the actions still waiting to play, the board's shuffle colours, the opponent's item, this
/// device's count of the turn and its clock.
/// </summary>
/// <param name="WaitingActions">Actions that came while this device was busy and wait to play.</param>
/// <param name="AwaitsShuffleColours">The board waits for the master's colours of the shuffle it has begun.</param>
/// <param name="WaitingShuffles">Shuffle colour sets that came and wait for their shuffle.</param>
/// <param name="OpponentHasItem">The opponent holds an item it has not used in this match.</param>
/// <param name="TimerCounting">This device's count of the turn runs.</param>
/// <param name="TimerSeconds">The number that count shows.</param>
/// <param name="CatchingUp">The match runs fast-forward after a pause, so the count is no measure.</param>
/// <param name="Now">The unscaled time of this device.</param>
public readonly record struct TurnReadings(
    bool IsGameEnd,
    int WaitingActions,
    bool AwaitsShuffleColours,
    int WaitingShuffles,
    bool OpponentHasItem,
    bool TimerCounting,
    int TimerSeconds,
    bool CatchingUp,
    double Now);
