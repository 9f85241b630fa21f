namespace VaultKnights.Server.Rulings;

/// <summary>A server set up without a referee program: no replay can be made, so a disputed match keeps its stake.</summary>
public sealed class NoReferee : IReferee
{
    public Task<RefereeRuling> ReplayAsync(string record, CancellationToken cancel = default) =>
        Task.FromResult(RefereeRuling.Failed("this server has no referee program"));
}
