/*
 * Pins down RandomSource: equal seeds give equal sequences, the sequence for seed 42 is fixed to
 * known numbers, and ranges respect their bounds. Seeds are fixed throughout, so even the checks
 * that draw thousands of values give the same result on each run.
 */
using Xunit;

namespace Kordel.Engine.Tests.Platform;

public class RandomSourceTests
{
    private static uint[] Draw(int seed, int n)
    {
        var r = new RandomSource(seed);
        return Enumerable.Range(0, n).Select(_ => r.NextUInt()).ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    public void A_seed_gives_the_same_sequence_every_time_and_after_a_reseed(int seed)
    {
        var r = new RandomSource(seed);
        var first = Enumerable.Range(0, 8).Select(_ => r.NextUInt()).ToArray();
        r.Reseed(seed);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => r.NextUInt()));
        Assert.Equal(first, Draw(seed, 8));
        // For int.MaxValue the addition wraps to int.MinValue in C#'s default unchecked
        // arithmetic, so that case still compares two different seeds.
        Assert.NotEqual(first, Draw(seed + 1, 8));
    }

    [Fact]
    public void The_sequence_of_a_seed_is_pinned_so_seeded_runs_replay_across_versions()
    {
        // A change to the generator or to how Range maps its output breaks this test, even if the
        // new numbers are equally random.
        var r = new RandomSource(42);
        var ints = Enumerable.Range(0, 6).Select(_ => r.Range(0, 100)).ToArray();
        Assert.Equal(Pinned42, ints);
    }

    // First six Range(0, 100) draws of seed 42.
    private static readonly int[] Pinned42 = [87, 62, 94, 16, 80, 11];

    [Theory]
    [InlineData(0, 4)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    public void Integer_ranges_stay_within_bounds_and_reach_every_value(int min, int max)
    {
        var r = new RandomSource(5);
        // The upper bound is exclusive: (10, 11) can only give 10, and (-3, 3) gives the six
        // values -3 to 2. Comparing sets catches both a value out of range and one never reached.
        var seen = Enumerable.Range(0, 2000).Select(_ => r.Range(min, max)).ToHashSet();
        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Fact]
    public void Float_ranges_stay_within_bounds_and_empty_ranges_give_the_minimum()
    {
        var r = new RandomSource(9);
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(-1.5f, 2.5f), -1.5f, 2.5f);
        // Integer arguments pick the integer overload. Both an empty range and a reversed one, 7
        // to 3, return the first argument.
        Assert.Equal(7, r.Range(7, 7));
        Assert.Equal(7, r.Range(7, 3));
    }
}
