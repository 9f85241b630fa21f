using BenchmarkDotNet.Attributes;
using VaultKnights.Game.Presentation.Audio;

namespace VaultKnights.Benchmarks;

/// <summary>
/// The cost of making the game's sounds at start: the whole bank (every effect and both music loops), and the
/// two loops on their own, which are most of it. The goal is the whole bank well under 200 ms.
/// </summary>
[MemoryDiagnoser]
public class SoundBankBenchmarks
{
    [Benchmark]
    public SoundBank WholeBank() => SoundBank.Create();

    [Benchmark]
    public object CalmLoop() => MusicLoops.Calm("Bgm0");

    [Benchmark]
    public object BattleLoop() => MusicLoops.Battle("Bgm1");

    [Benchmark]
    public object HitOnASafe() => SoundEffects.HitSafe("HitSafe");
}
