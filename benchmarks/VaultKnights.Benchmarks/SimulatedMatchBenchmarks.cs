using BenchmarkDotNet.Attributes;
using VaultKnights.Simulation;

namespace VaultKnights.Benchmarks;

/// <summary>
/// One headless online match as <c>simulate</c> plays it, whole (sign-in, matchmaking, play) and its set-up alone:
/// where a simulated match's time and memory go.
/// </summary>
[MemoryDiagnoser]
public class SimulatedMatchBenchmarks
{
    [Params(1, 2, 3)]
    public int Seed { get; set; }

    [Benchmark]
    public MatchResult WholeMatch() => Simulator.PlayOne(Seed);

    [Benchmark]
    public bool SignInAndMatchmaking()
    {
        using var match = new SimulatedMatch(Seed);
        match.SignIn();
        match.Matchmake();
        return match.A.Handler != null;
    }
}
