/*
 * Checks that RandomSource keeps its ranges half-open and repeats its sequence for an equal seed.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public class RandomSourceTests
{
    [Fact]
    public void RangesExcludeTheUpperBoundAndEqualBoundsGiveTheLower()
    {
        var random = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(3, 7);
            Assert.InRange(v, 3, 6);
            seen.Add(v);
            double d = random.NextDouble();
            Assert.True(d >= 0 && d < 1);
        }

        // Four distinct values mean that 3, 4, 5 and 6 were each drawn; the fixed seed makes this
        // outcome repeatable.
        Assert.Equal(4, seen.Count);
        Assert.Equal(5, random.Range(5, 5));
        // Reversed bounds give the first argument back, where System.Random.Next would throw.
        Assert.Equal(9, random.Range(9, 2));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }
}
