namespace VaultKnights.Game.Records;

/// <summary>Where a replay first left its record: the action, when it came, and what each side had.</summary>
public sealed record ReplayDeparture(string Action, int At, string Recorded, string Replayed)
{
    public override string ToString() => $"{Action} at {At / 1000.0:0.000} s: the record has {Recorded}, the replay has {Replayed}";
}
