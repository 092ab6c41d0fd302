namespace ThirtyOne.Engine;

/// The numbers of a seeded System.Random (Knuth's subtractive generator), reseeded in place: a
/// new Random for every game made its state afresh each time.
public sealed class SeededRandom
{
    private const int Big = int.MaxValue, Start = 161803398;

    // Position 0 is never used; the generator works on 1..55.
    private readonly int[] _state = new int[56];
    private int _next, _nextP;

    public SeededRandom(int seed) => Reseed(seed);

    /// Starts over from seed, as new Random(seed) does.
    public void Reseed(int seed)
    {
        var state = _state;
        state[0] = 0;
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = Start - subtraction;
        state[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            state[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += Big;
            mj = state[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                state[i] -= state[1 + n];
                if (state[i] < 0) state[i] += Big;
            }
        }
        _next = 0;
        _nextP = 21;
    }

    /// Uniform integer in [minValue, maxValue), as Random.Next(minValue, maxValue).
    public int Next(int minValue, int maxValue)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minValue, maxValue);
        long range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(LargeRangeSample() * range) + minValue);
    }

    private double Sample() => InternalSample() * (1.0 / Big);

    // A wider range needs more than 31 bits: a second draw gives the sign.
    private double LargeRangeSample()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    private int InternalSample()
    {
        int next = _next + 1, nextP = _nextP + 1;
        if (next >= 56) next = 1;
        if (nextP >= 56) nextP = 1;
        int value = _state[next] - _state[nextP];
        if (value == Big) value--;
        if (value < 0) value += Big;
        _state[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }
}
