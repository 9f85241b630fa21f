namespace VaultKnights.Engine.Core;

/// <summary>A seedable uniform random source; the game keeps rule draws and visual draws apart.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
    }

    /// <summary>Number of draws made since the last seed; the lockstep checks compare it.</summary>
    public long Draws { get; private set; }

    /// <summary>The seed given last; with <see cref="Draws"/> it names the source's place in its sequence.</summary>
    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        _random = new Random(seed);
        Seed = seed;
        Draws = 0;
    }

    /// <summary>
    /// Puts the source where another stood after <paramref name="draws"/> draws from <paramref name="seed"/>: each
    /// counted draw is one number of the sequence, so the next draw is the same as there.
    /// </summary>
    public void Restore(int seed, long draws)
    {
        Reseed(seed);
        for (var i = 0L; i < draws; i++) _random.NextDouble();
        Draws = draws;
    }

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive)
    {
        // A span beyond int.MaxValue takes two numbers of the sequence: counted so, Restore lands in the same place.
        Draws += (long)maxExclusive - min > int.MaxValue ? 2 : 1;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>A float in [min, max] (both ends reachable, as the effects expect).</summary>
    public float Range(float min, float max)
    {
        Draws++;
        return min + (float)_random.NextDouble() * (max - min);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value()
    {
        Draws++;
        return (float)_random.NextDouble();
    }
}
