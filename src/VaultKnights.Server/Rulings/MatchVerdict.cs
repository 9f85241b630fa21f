using VaultKnights.Protocol.Records;

namespace VaultKnights.Server.Rulings;

/// <summary>How the server decided one player's match: won or lost, how it came to that, and the record it judged.</summary>
public sealed record MatchVerdict(string MatchId, string Account, bool Won, string How, MatchRecord Record);
