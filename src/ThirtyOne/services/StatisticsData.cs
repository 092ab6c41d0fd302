namespace ThirtyOne.Services;

/// The counters kept for every game, in the order the statistics screen lists them.
public enum Stat
{
    Played, Won, Lost, Drawn, PointsWon, PointsLost, BestRating, CurrentStreak, LongestStreak,
    ThirtyOneByPlayer, ThirtyOneByOpponent, Hands777, ThreeAces, Flushes, Adverts, Hints, Abandoned,
}

/// One set of counters: all games, or the games against one number of opponents.
public sealed class StatCounters
{
    public static readonly int Count = Enum.GetValues<Stat>().Length;
    private readonly int[] _values = new int[Count];

    public int this[Stat stat]
    {
        get => _values[(int)stat];
        set => _values[(int)stat] = value;
    }

    /// Adds without passing the largest count.
    public void Add(Stat stat, int amount) => this[stat] = (int)Math.Min((long)this[stat] + amount, int.MaxValue);

    public void Raise(Stat stat, int value) => this[stat] = Math.Max(this[stat], value);

    /// Won games as a whole percentage of the games played (0 with none).
    public int WinRate => this[Stat.Played] == 0 ? 0 : (int)Math.Round(100.0 * this[Stat.Won] / this[Stat.Played]);
}

/// A game whose stake is paid and whose result is not settled yet; kept on disk so that a game
/// left by quitting (or by a kill) is counted as lost at the next start. A value, so that paying
/// a stake makes no garbage.
public readonly record struct PendingGame(int Opponents, int RatingBefore, int Stake, int Hints = 0, int Flushes = 0);

/// Everything the statistics file holds.
public sealed class StatisticsData
{
    public const int MaxOpponents = 5;
    public const int ChartGames = 100;

    public StatCounters Overall { get; } = new();
    /// Index 0 for one opponent, up to 4 for five.
    public StatCounters[] ByOpponents { get; } = Enumerable.Range(0, MaxOpponents).Select(_ => new StatCounters()).ToArray();
    /// The rating after each of the last games, oldest first; room for them all from the start.
    public List<int> Ratings { get; } = new(ChartGames + 1);
    public PendingGame? Pending { get; set; }

    public StatCounters For(int opponents) => ByOpponents[Math.Clamp(opponents, 1, MaxOpponents) - 1];

    public void AddRating(int rating)
    {
        Ratings.Add(rating);
        if (Ratings.Count > ChartGames) Ratings.RemoveRange(0, Ratings.Count - ChartGames);
    }
}
