/*
 * Checks the random helpers mostly with generators whose output is fixed, so that each result can
 * be worked out and the edges 0 and 1 are reached on purpose. EngineRNG wraps a function and keeps
 * its results below the upper bound, while FixedRng passes its value on unchanged. Seeded
 * generators are used where many different draws or a repeatable sequence matter.
 */
using Tenby.Game.Util;

namespace Tenby.Game.Tests.Util;

public class RandomUtilTests
{
    [Fact]
    public void VbRngFromZeroSeedGivesTheClassicFirstValueAndZeroRepeatsIt()
    {
        var rng = RandomUtil.CreateVB_RNG(0.0);
        Assert.Equal(0, rng.Seed);

        // With seed 0 the product drops out and only the added 12820163 remains, which fits in 24
        // bits. An argument of 0 returns the last value again and does not move the seed.
        float first = rng.Next();
        Assert.Equal(12820163, rng.Seed);
        Assert.Equal(12820163f / 16777220f, first);
        Assert.Equal(first, rng.VBNext(0));
        Assert.Equal(12820163, rng.Seed);

        // the next step of the 24-bit generator, worked by hand
        long expected = (12820163L * 1140671485L + 12820163L) & 0xFFFFFF;
        Assert.Equal((float)expected / 16777220f, rng.Next());
    }

    [Fact]
    public void VbRngNegativeArgumentReseedsFromItsBits()
    {
        var a = RandomUtil.CreateVB_RNG(0.0);
        var b = RandomUtil.CreateVB_RNG(12345.0);
        // Moves b on first, so the two generators differ in both start and position before the
        // negative argument brings them together.
        b.Next();
        // the same negative number puts any two generators on the same sequence
        Assert.Equal(a.VBNext(-3f), b.VBNext(-3f));
        Assert.Equal(a.Next(), b.Next());
    }

    [Fact]
    public void VbRngRandomizeMixesTheUpperHalfOfTheDouble()
    {
        // 1.0 is 0x3FF00000_00000000: g = 0x3FF00000, m = (0x0000 ^ 0x3FF0) << 8 = 0x3FF000
        var rng = RandomUtil.CreateVB_RNG(1.0);
        Assert.Equal(0x3FF000, rng.Seed);
        // -1.0: g = 0xBFF00000 (negative), g >> 16 sign-extends to 0xFFFFBFF0
        var neg = RandomUtil.CreateVB_RNG(-1.0);
        // Shifting 0xFFFFBFF0 left by 8 gives 0xFFBFF000, so a new seed may be negative and is not
        // cut to 24 bits at this point.
        Assert.Equal(unchecked((int)0xFFBFF000), neg.Seed);
    }

    [Fact]
    public void EngineRngStaysBelowTheBoundWhenTheEngineValueIsOne()
    {
        var one = new EngineRNG(() => 1f);
        // 1 * 10 would give 10, outside the range, so the result is held at 9. With two arguments
        // the upper bound is exclusive too, hence 19 for 5 to 20.
        Assert.Equal(9, one.Next(10));
        Assert.Equal(99999, one.Next(100000));
        Assert.Equal(19, one.Next(5, 20));
        Assert.True(one.Next() < 1f);
        Assert.True(one.NextDouble() < 1.0);

        var zero = new EngineRNG(() => 0f);
        Assert.Equal(0, zero.Next(10));
        Assert.Equal(5, zero.Next(5, 20));
    }

    [Fact]
    public void BoolOddsZeroAndOneAreCertain()
    {
        // The values 0 and 1 are the critical ones: odds of 0 must fail even on a draw of 0, and
        // odds of 1 must succeed even on a draw of 1.
        foreach (var v in new[] { 0f, 0.3f, 0.99999f, 1f })
        {
            var rng = new EngineRNG(() => v);
            Assert.False(RandomUtil.Bool(rng, 0f));
            Assert.True(RandomUtil.Bool(rng, 1f));
        }
        var seeded = RandomUtil.CreateRNG(7);
        for (int i = 0; i < 1000; i++)
        {
            Assert.False(RandomUtil.Bool(seeded, 0f));
            Assert.True(RandomUtil.Bool(seeded, 1f));
        }
    }

    /// <summary>
    /// NaN, negative and zero weights can never be picked, an infinite weight beats finite ones,
    /// and the first of several infinite ones wins. With no positive weight the result is -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 5f }, 2)]
    [InlineData(new[] { 1f, float.PositiveInfinity, 1f }, 1)]
    [InlineData(new[] { float.NaN, -3f, 2f, 0f }, 2)]
    [InlineData(new[] { float.PositiveInfinity, float.PositiveInfinity }, 0)]
    [InlineData(new[] { 0f, -1f }, -1)]
    public void WeightedRangeAlwaysPicksTheOnlyPossibleIndex(float[] weights, int expected)
    {
        foreach (var v in new[] { 0f, 0.25f, 0.5f, 0.999f, 1f })
            Assert.Equal(expected, RandomUtil.Range(new EngineRNG(() => v), weights));
    }

    [Fact]
    public void WeightedRangeSplitsByWeightAndFallsBackToTheLastPositive()
    {
        // The total is 4, so index 0 owns the first 1 / 4 of the range and index 2 the rest; index
        // 1 has no share.
        var weights = new[] { 1f, 0f, 3f };
        // r below 0.25 picks index 0, from 0.25 on index 2
        Assert.Equal(0, RandomUtil.Range(new EngineRNG(() => 0.2f), weights));
        Assert.Equal(2, RandomUtil.Range(new EngineRNG(() => 0.26f), weights));
        // a generator that returns exactly 1 runs off the end: the last positive weight
        Assert.Equal(2, RandomUtil.Range(new FixedRng(1f), weights));
    }

    [Fact]
    public void WeightedRangeInAWindowLooksOnlyInsideIt()
    {
        // The last two arguments are a start and a count: (1, 2) looks at indices 1 and 2 only. A
        // count of -1 reaches to the end and so finds the infinite weight at 4, and a start past
        // the end gives -1.
        var weights = new[] { 9f, 1f, 1f, 9f, float.PositiveInfinity };
        Assert.Equal(1, RandomUtil.Range(new EngineRNG(() => 0f), weights, 1, 2));
        Assert.Equal(2, RandomUtil.Range(new FixedRng(1f), weights, 1, 2));
        Assert.Equal(4, RandomUtil.Range(new EngineRNG(() => 0f), weights, 1, -1));
        Assert.Equal(3, RandomUtil.Range(new FixedRng(1f), weights, 3, 1));
        Assert.Equal(-1, RandomUtil.Range(new EngineRNG(() => 0f), weights, 5, 3));
    }

    [Fact]
    public void StaticOperationsStayInTheirRanges()
    {
        var rng = RandomUtil.CreateRNG(42);
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(RandomUtil.Pop(rng), 0, 1);
            Assert.Contains(RandomUtil.Sign(rng), new[] { -1, 1 });
            Assert.InRange(RandomUtil.Shift(rng), -1, 1);
            Assert.InRange(RandomUtil.Range(rng, 10, 3), 3, 9);
            float f = RandomUtil.Range(rng, 2f, -2f);
            Assert.True(f >= -2f && f < 2f);
        }
        // maximum first: Range(rng, max, min) with v = 0 gives the minimum
        Assert.Equal(-2f, RandomUtil.Range(new EngineRNG(() => 0f), 2f, -2f));
        Assert.Equal(3, RandomUtil.Range(new EngineRNG(() => 0f), 10, 3));
    }

    [Fact]
    public void SeededStandardGeneratorsRepeat()
    {
        var a = RandomUtil.CreateRNG(99);
        var b = RandomUtil.CreateRNG(99);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Next(1000), b.Next(1000));
            Assert.Equal(a.Next(), b.Next());
        }
    }

    /// <summary>
    /// Returns its value without holding it below 1. With 1, Next(size) gives size itself, which
    /// lets a test reach the fallback that EngineRNG would prevent.
    /// </summary>
    private sealed class FixedRng(float value) : IRandom
    {
        public float Next() => value;
        public double NextDouble() => value;
        public int Next(int size) => (int)(value * size);
        public int Next(int low, int high) => low + (int)(value * (high - low));
    }
}
