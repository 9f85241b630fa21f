using VaultKnights.Game.Online;

namespace VaultKnights.Simulation;

/// <summary>Where two phones first disagreed: the moment, the frame of the virtual clock, and both states.</summary>
public sealed record Desync(string Moment, long Frame, int[] A, int[] B)
{
    public override string ToString() =>
        $"{Moment}, frame {Frame}\nphone A:\n{MatchStateHash.Describe(A)}\nphone B:\n{MatchStateHash.Describe(B)}";
}
