/*
 * Checks the ranges, list picks and repeatability of a seeded random generator. Seeds are fixed,
 * so even the statistical checks give the same result on each run. The two Range overloads differ
 * at the top: the integer one excludes max, the float one includes it.
 */
using Soakworks.Engine.Randomness;

namespace Soakworks.Engine.Tests.Randomness;

public sealed class GameRandomTests
{
    private const int Draws = 20_000;

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 5)]
    [InlineData(-4, 1)]
    [InlineData(7, 8)]
    public void IntegerRange_DrawsFromMinToMaxMinusOne_EveryValueReached(int min, int max)
    {
        var r = new GameRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < Draws; i++)
        {
            // For -4 and 1 the values may be -4 to 0. InRange rejects strays, so finding max - min
            // distinct values below proves that each one was reached.
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 2)]
    public void IntegerRange_Empty_ReturnsMin(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    [Fact]
    public void FloatRange_IncludesBothEnds_AndStaysInside()
    {
        var r = new GameRandom(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 4_000_000; i++)
        {
            float v = r.Range(2f, 5f);
            Assert.InRange(v, 2f, 5f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        // The unit draw has 2^24 steps with both 0 and 1 reachable; over 4 M draws the ends come within a hair.
        Assert.True(lo < 2.00001f && hi > 4.99999f, $"range seen [{lo}, {hi}]");
        // Checks the ends of the mapping below: uint.MaxValue >> 8 is 16777215, the same as the
        // divisor, which gives exactly 1.
        Assert.Equal(0f, UnitAt(0u));
        Assert.Equal(1f, UnitAt(uint.MaxValue));
    }

    // The unit draw maps the top 24 bits onto [0, 1] inclusive.
    private static float UnitAt(uint bits) => (bits >> 8) / (float)((1 << 24) - 1);

    [Fact]
    public void Pick_IsUniformOverTheList()
    {
        var r = new GameRandom(9);
        var items = new[] { "a", "b", "c", "d" };
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < Draws; i++)
        {
            var p = r.Pick(items);
            counts[p] = counts.GetValueOrDefault(p) + 1;
        }
        // Each item is expected 5000 times, and 4500 to 5500 is accepted. An item that was never
        // drawn has no key and fails at the lookup.
        foreach (var item in items) Assert.InRange(counts[item], Draws / 4 * 0.9, Draws / 4 * 1.1);
        Assert.Throws<ArgumentException>(() => r.Pick(Array.Empty<string>()));
    }

    [Fact]
    public void SameSeed_SameSequence_OtherSeed_Differs()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var c = new GameRandom(8);
        // ToArray draws all 32 numbers at once; a lazy sequence would advance the generator again
        // whenever it was compared.
        var seqA = Enumerable.Range(0, 32).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 32).Select(_ => b.NextUInt()).ToArray());
        Assert.NotEqual(seqA, Enumerable.Range(0, 32).Select(_ => c.NextUInt()).ToArray());
    }
}
