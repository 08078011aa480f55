using CsCheck;
using Platform;
using VTCore.Extensions;

namespace Game.Tests.Helpers;

public sealed class MathAndListHelperTests
{
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, -50f)]
    [InlineData(2f, 1f, 3f, 10f, -10f, 0f)]
    [InlineData(0f, -1f, 1f, 0f, 1f, 0.5f)]
    public void MapFloatUnclampedExtrapolates(float value, float inMin, float inMax, float outMin, float outMax, float expected)
    {
        Assert.Equal(expected, MathHelper.MapFloatUnclamped(value, inMin, inMax, outMin, outMax), 4);
    }

    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, 0f)]
    // Reversed output bounds: every result is one of the two bounds.
    [InlineData(5f, 0f, 10f, 100f, 0f, 100f)]
    [InlineData(0f, 0f, 10f, 100f, 0f, 0f)]
    [InlineData(9f, 0f, 10f, 100f, 0f, 100f)]
    public void MapFloatClampedLimitsToTheOutputRange(float value, float inMin, float inMax, float outMin, float outMax, float expected)
    {
        Assert.Equal(expected, MathHelper.MapFloatClamped(value, inMin, inMax, outMin, outMax), 4);
    }

    [Theory]
    [InlineData(2L, 10UL, 1024L)]
    [InlineData(7L, 0UL, 1L)]
    [InlineData(0L, 0UL, 1L)]
    [InlineData(-3L, 3UL, -27L)]
    [InlineData(10L, 18UL, 1_000_000_000_000_000_000L)]
    // Wraps on overflow: 2^63 is long.MinValue, 2^64 is 0.
    [InlineData(2L, 63UL, long.MinValue)]
    [InlineData(2L, 64UL, 0L)]
    [InlineData(-1L, ulong.MaxValue, -1L)]
    [InlineData(1L, ulong.MaxValue, 1L)]
    public void LongPowerMultipliesWithWrapping(long a, ulong n, long expected)
    {
        Assert.Equal(expected, MathHelper.LongPower(a, n));
    }

    [Fact]
    public void LongPowerEqualsRepeatedWrappingMultiplication()
    {
        Gen.Select(Gen.Long, Gen.Int[0, 300]).Sample((a, n) =>
        {
            long expected = 1;
            for (int i = 0; i < n; i++)
            {
                expected = unchecked(expected * a);
            }
            return MathHelper.LongPower(a, (ulong)n) == expected;
        });
    }

    [Fact]
    public void ShuffleAlwaysGivesASingleCycle()
    {
        Gen.Select(Gen.Int[2, 60], Gen.Int).Sample((count, seed) =>
        {
            var random = new GameRandom(seed);
            List<int> list = [.. Enumerable.Range(0, count)];
            list.Shuffle(random);

            // Follow the permutation from 0: a single cycle visits every entry before returning.
            int steps = 0, at = 0;
            do
            {
                at = list[at];
                steps++;
            }
            while (at != 0 && steps <= count);
            return steps == count && list.Order().SequenceEqual(Enumerable.Range(0, count));
        });
    }

    [Fact]
    public void ShufflingTwoEntriesSwapsThemAndThreeGiveARotation()
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 200; seed++)
        {
            var random = new GameRandom(seed);
            List<int> two = [1, 2];
            two.Shuffle(random);
            Assert.Equal([2, 1], two);

            List<int> three = [1, 2, 3];
            three.Shuffle(random);
            seen.Add(string.Join(",", three));
        }
        Assert.Equal(new HashSet<string> { "2,3,1", "3,1,2" }, seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void ShortListsAreLeftAsTheyAre(int count)
    {
        List<string> list = [.. Enumerable.Repeat("x", count)];
        int[] array = [.. Enumerable.Range(5, count)];

        list.Shuffle(new GameRandom(3));
        array.Shuffle(new GameRandom(3));

        Assert.Equal(count, list.Count);
        Assert.Equal(Enumerable.Range(5, count), array);
    }

    [Fact]
    public void ShuffleWithoutAGeneratorUsesTheRunsSeed()
    {
        List<int> Run(int seed)
        {
            using var runtime = new Runtime(new RuntimeOptions { Seed = seed });
            List<int> list = [.. Enumerable.Range(0, 20)];
            list.Shuffle();
            return list;
        }

        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }
}
