/*
 * Checks SeededRandom against the platform's Random, which acts as the reference: both get the
 * same seed and are asked for the same ranges side by side. Each draw depends on the state left by
 * the ones before it, so one surplus or missing draw shifts the rest of the sequence and soon
 * shows as a mismatch.
 */
using ThirtyOne.Engine;

namespace ThirtyOne.Tests;

public class SeededRandomTests
{
    // The ends of the seed range (int.MinValue has no absolute value), seeds whose start value
    // wraps, and ranges past int.MaxValue wide, which draw twice per number.
    public static TheoryData<int, int, int> Cases => new()
    {
        { 0, 0, 52 },
        { 1, 0, 52 },
        { -1, 0, 52 },
        { int.MinValue, 0, 52 },
        { int.MinValue + 1, -10, 10 },
        { int.MaxValue, 0, 1 },
        { int.MaxValue - 1, 7, 7 },
        { 161803398, 0, int.MaxValue },
        { -161803399, -1, int.MaxValue },
        { 20240101, int.MinValue, int.MaxValue },
        { -987654321, int.MinValue, 1 },
        { 42, int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Draws_what_a_seeded_system_random_draws(int seed, int min, int max)
    {
        var expected = new Random(seed);
        var random = new SeededRandom(seed);
        for (int i = 0; i < 5000; i++)
            Assert.True(expected.Next(min, max) == random.Next(min, max), $"draw {i}");
    }

    [Fact]
    public void Reseeding_mid_sequence_starts_the_new_seed_afresh()
    {
        var random = new SeededRandom(5);
        foreach (int seed in new[] { 5, 6, int.MinValue, 5 })
        {
            // These ranges are wider than int.MaxValue, so 37 numbers use 74 draws and leave the
            // generator far from its start before Reseed.
            for (int i = 0; i < 37; i++) random.Next(int.MinValue, int.MaxValue);
            random.Reseed(seed);
            var expected = new Random(seed);
            for (int i = 0; i < 3000; i++) Assert.Equal(expected.Next(0, 52), random.Next(0, 52));
        }
    }

    [Fact]
    public void A_range_ending_before_it_starts_is_refused()
    {
        // Only max below min is refused; equal ends, such as 7 and 7 above, are accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => new SeededRandom(1).Next(3, 2));
    }
}
