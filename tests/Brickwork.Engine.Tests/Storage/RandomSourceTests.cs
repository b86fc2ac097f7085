/*
 * Checks the random generator in three ways: against known PCG32 output, for its behaviour at the
 * edges of a range, and for an even spread over many draws. The seeds are fixed, so even the
 * statistical tests give the same result on each run, and a failure means that the sequence or the
 * mapping to ranges has changed. The last test ties the static Rng to the host's seed by drawing
 * from a separate generator in step with it.
 */
using Brickwork.Engine.Host;
using Brickwork.Engine.Storage;

namespace Brickwork.Engine.Tests.Storage;

public class RandomSourceTests
{
    [Fact]
    public void MatchesThePublishedPcg32Output()
    {
        // The reference implementation's demo: seed 42, stream 54.
        var r = new RandomSource(42, 54);
        // Exact values pin the algorithm: any change to it would alter what every existing seed
        // produces.
        var expected = new uint[] { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], r.NextUInt());
    }

    [Fact]
    public void TheSameSeed_GivesTheSameSequence_AnotherSeedAnother()
    {
        var a = new RandomSource(2024);
        var b = new RandomSource(2024);
        var c = new RandomSource(2025);
        int differ = 0;
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(0, 1000);
            Assert.Equal(x, b.Range(0, 1000));
            // Mixing the three kinds of draw shows that they advance both generators by the same
            // amount; one step too many would put the next comparison out of line.
            Assert.Equal(a.Value, b.Value);
            Assert.Equal(a.Range(-3f, 3f), b.Range(-3f, 3f));
            if (c.Range(0, 1000) != x) differ++;
        }
        // Two unrelated draws from 1000 values agree about once in 1000 tries, so some matches are
        // allowed.
        Assert.True(differ > 900);
        Assert.Equal(2024UL, a.Seed);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(10, 13)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MaxValue - 3, int.MaxValue)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRange_StaysInMinToMaxExclusive_AndReachesBothEnds(int min, int maxExclusive)
    {
        var r = new RandomSource(7);
        bool sawMin = false, sawTop = false;
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            sawMin |= v == min;
            sawTop |= v == maxExclusive - 1;
        }
        // Only small ranges can be expected to hit both ends in 2000 draws.
        if ((long)maxExclusive - min <= 10) Assert.True(sawMin && sawTop);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 1)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyIntRange_ReturnsMin(int min, int maxExclusive)
    {
        var r = new RandomSource(7);
        // The first argument comes back even when it is the larger one: Range(5, 1) gives 5, not
        // 1.
        for (int i = 0; i < 10; i++) Assert.Equal(min, r.Range(min, maxExclusive));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(5f, 1f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void FloatRange_StaysBetweenTheTwo(float a, float b)
    {
        var r = new RandomSource(9);
        // Bounds may come in either order, so they are sorted for the check. The upper one is
        // accepted as a result, unlike in the int version.
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        for (int i = 0; i < 2000; i++)
        {
            float v = r.Range(a, b);
            Assert.True(float.IsFinite(v));
            Assert.InRange(v, lo, hi);
        }
        Assert.Equal(4f, r.Range(4f, 4f));
    }

    [Fact]
    public void Value_IsInZeroToOne()
    {
        var r = new RandomSource(11);
        double sum = 0;
        for (int i = 0; i < 10000; i++)
        {
            float v = r.Value;
            // 0.99999994 is the largest float below 1, so this states that 1 itself is not
            // returned.
            Assert.InRange(v, 0f, 0.99999994f);
            sum += v;
        }
        // The mean of 10000 even draws strays from 0.5 by about 0.003, so the window is wide for a
        // fair generator and narrow for a skewed one.
        Assert.InRange(sum / 10000, 0.48, 0.52);
    }

    [Fact]
    public void ASmallRange_IsUniform_ByChiSquare()
    {
        // Fixed seed: the statistic is the same on every run, so this cannot flake.
        var r = new RandomSource(12345);
        const int bins = 7, draws = 70000;
        var counts = new int[bins];
        for (int i = 0; i < draws; i++) counts[r.Range(0, bins)]++;
        double expected = draws / (double)bins, chi = 0;
        // Each bin expects 10000 draws; a bin that is off by 100 adds 100·100/10000 = 1 to the
        // sum.
        for (int i = 0; i < bins; i++) chi += (counts[i] - expected) * (counts[i] - expected) / expected;
        // 6 degrees of freedom: 22.46 is the 0.1 % tail.
        Assert.True(chi < 22.46, $"chi-square {chi:F2}");
    }

    [Fact]
    public void ARangeThatDoesNotDivideTwoToThe32_HasNoModuloBias()
    {
        // Taking raw bits modulo 3·2^30 would make the lowest third of the range twice as likely (1/2, not 1/3).
        // [int.MinValue, 2^30) spans 3·2^30 values; its lowest third ends at -2^30.
        var r = new RandomSource(99);
        const int draws = 30000;
        int low = 0;
        for (int i = 0; i < draws; i++)
        {
            if (r.Range(int.MinValue, 1 << 30) < -(1 << 30)) low++;
        }
        // A fair third is about 10000 of 30000 draws, give or take 82, or 0.0027 as a share. The
        // window allows about five times that on both sides, and the biased 0.5 lies far outside
        // it.
        Assert.InRange(low / (double)draws, 0.32, 0.347);
    }

    [Fact]
    public void Rng_DrawsFromTheGeneratorOfTheWorldOnThisThread()
    {
        using var host = new HeadlessHost(seed: 5);
        var same = new RandomSource(5);
        // Both generators must be asked for the same kinds of draw in the same order, or they fall
        // out of step.
        for (int i = 0; i < 20; i++) Assert.Equal(same.Range(0, 100), Rng.Range(0, 100));
        Assert.Equal(same.Range(1f, 2f), Rng.Range(1f, 2f));
        Assert.Equal(same.Value, Rng.Value);
    }
}
