/*
 * Times HintSearch.Best on seeded random positions, so the same seed gives the same cards. An
 * untimed pass over all the positions comes first, then a pass that times each search and measures
 * the thread's allocation around the loop. At least one position is needed.
 */
using System.Diagnostics;
using ThirtyOne.Rules;

namespace ThirtyOne.Sim;

/// How long the hint's search takes: every legal exchange of random hands and flops, timed.
internal static class HintBench
{
    public static void Run(int positions, int seed)
    {
        var random = new Random(seed);
        var deck = Enumerable.Range(0, 36).ToArray();
        var hands = new int[positions][];
        for (int i = 0; i < positions; i++)
        {
            random.Shuffle(deck);
            // The range copies the cards, so later shuffles leave this hand alone. The first three
            // are the hand, the last three the flop, all distinct.
            hands[i] = deck[..6];
        }
        long sum = 0;
        // Warm up, so the first timings are not the compiler's.
        for (int i = 0; i < positions; i++) sum += HintSearch.Best(hands[i].AsSpan(0, 3), hands[i].AsSpan(3, 3)).Score;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var times = new double[positions];
        var total = Stopwatch.StartNew();
        for (int i = 0; i < positions; i++)
        {
            long start = Stopwatch.GetTimestamp();
            sum += HintSearch.Best(hands[i].AsSpan(0, 3), hands[i].AsSpan(3, 3)).Score;
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        total.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        // Printing the sum keeps the search results in use. With 10000 positions the 99.9% figure
        // is times[9990]; with 1000 or fewer it is the worst one.
        Console.WriteLine($"hint: {positions} positions, mean {total.Elapsed.TotalMicroseconds / positions:0.00} µs, "
            + $"99.9% under {times[(int)(positions * 0.999)]:0.0} µs, worst {times[^1]:0.0} µs, "
            + $"{(double)allocated / positions:0.0} bytes allocated each (checksum {sum})");
    }
}
