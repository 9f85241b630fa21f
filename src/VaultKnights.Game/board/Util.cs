using System.Collections.Concurrent;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Game.Board;

/// <summary>Small helpers shared by the board and the rest of the game.</summary>
public static class Util
{
    private static readonly ConcurrentDictionary<float, WaitSeconds> Waits = new();

    /// <summary>A reusable wait of <paramref name="waitSec"/> game seconds, one object per distinct duration.</summary>
    public static WaitSeconds WaitGet(float waitSec) => Waits.GetOrAdd(waitSec, Wait.Seconds);

    /// <summary>Parses an enumeration value from its name (item names of the room properties).</summary>
    public static T StringToEnum<T>(string name) where T : struct, Enum => Enum.Parse<T>(name);

    /// <summary>A colour 0 to 4 different from <paramref name="cur"/>, <paramref name="left"/> and <paramref name="right"/>.</summary>
    public static int GetRandomNumber(int cur, int left, int right) => GetRandomNumber(Device.Current.GameRandom, cur, left, right);

    /// <summary>One of the four colours 0 to 4 other than <paramref name="masterNum"/>.</summary>
    public static int GetRandomNumber(int masterNum) => GetRandomNumber(Device.Current.GameRandom, new[] { masterNum }, 5);

    /// <summary>A value 0 to <paramref name="limitNum"/> − 1 that is none of <paramref name="knightNum"/>.</summary>
    public static int GetRandomNumber(int[] knightNum, int limitNum) => GetRandomNumber(Device.Current.GameRandom, knightNum, limitNum);

    /// <summary>
    /// The three-value form. The draw covers 5 − |E| places, E counted with values outside 0..4 (a knight's 5),
    /// so with a knight among the three the highest free colour is never drawn.
    /// </summary>
    public static int GetRandomNumber(RandomSource random, int cur, int left, int right)
    {
        var excluded = new HashSet<int> { cur, left, right };
        return NthFree(random.Range(0, 5 - excluded.Count), excluded, 5);
    }

    public static int GetRandomNumber(RandomSource random, int[] knightNum, int limitNum)
    {
        var excluded = new HashSet<int>(knightNum);
        var places = limitNum - excluded.Count;
        if (places <= 0) throw new ArgumentException($"No value of 0..{limitNum - 1} is left once {string.Join(", ", knightNum)} are excluded.");
        return NthFree(random.Range(0, places), excluded, limitNum);
    }

    private static int NthFree(int r, HashSet<int> excluded, int limit)
    {
        for (var v = 0; v < limit; v++)
        {
            if (excluded.Contains(v)) continue;
            if (r-- == 0) return v;
        }
        throw new ArgumentException($"No free value at place {r} below {limit}.");
    }
}
