using VaultKnights.Game.Online;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>
/// Rebuilds a running match from the other device's record of it: the record is replayed headless on a device of
/// its own, every press, choice and state hash checked, up to the turn the record was handed over at.
/// </summary>
public interface IMatchRebuilder
{
    /// <summary>The match as it stands once <paramref name="turnsBegun"/> turns have begun in the replay.</summary>
    /// <exception cref="MatchRecordException">The record does not replay equal; the message names where.</exception>
    MatchSnapshot Rebuild(MatchRecord record, int turnsBegun);
}
