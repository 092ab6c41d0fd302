using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.Table;

namespace ThirtyOne.Services;

public enum GameOutcome { Won, Lost, Drawn }

/// Counts the player's games. A game counts once its result is settled; one whose stake was paid
/// but never settled (left by quitting, or the program killed) counts as lost.
public sealed class Statistics : Component
{
    public Handler _handler = null!;
    public Turn _turn = null!;
    public CalculatePoints _calculatePoints = null!;
    /// Null: kept in memory only.
    public StatisticsFile? _file;

    public StatisticsData Data { get; private set; } = new();

    /// Bumped on every change, so the screen knows when to refresh.
    public int Revision { get; private set; }

    public override void Awake()
    {
        if (_file != null) Data = _file.Load();
        AbandonPending();
    }

    /// The stake of a new game is paid (the rating before it is given).
    public void GameStarted(int opponents, int ratingBefore, int stake)
    {
        AbandonPending();
        Data.Pending = new PendingGame(opponents, ratingBefore, stake);
        Data.Overall.Raise(Stat.BestRating, ratingBefore);
        Data.For(opponents).Raise(Stat.BestRating, ratingBefore);
        Changed();
    }

    public void HintUsed()
    {
        if (Data.Pending is not { } game) return;
        Data.Pending = game with { Hints = game.Hints + 1 };
        Changed();
    }

    public void FlushSeen()
    {
        if (Data.Pending is not { } game) return;
        Data.Pending = game with { Flushes = game.Flushes + 1 };
        Changed();
    }

    public void AdvertWatched()
    {
        Data.Overall.Add(Stat.Adverts, 1);
        Data.For(Scene.Prefs.GetInt(PrefKeys.PlayerCount) + 1).Add(Stat.Adverts, 1);
        Changed();
    }

    /// The pot is settled: the outcome, and the rating now holds the result.
    public void Settled(GameOutcome outcome, int ratingAfter)
    {
        if (Data.Pending is not { } game) return;
        int mine = _calculatePoints.GetPoints(_handler.GetMyCards());
        bool stoppedAt31 = _turn.GetTurn() == TurnState.Stopped31;
        // The two buckets on the stack: a settled game is counted with no garbage.
        foreach (var c in (ReadOnlySpan<StatCounters>)[Data.Overall, Data.For(game.Opponents)])
        {
            Count(c, game, outcome, ratingAfter);
            if (stoppedAt31) c.Add(mine == 31 ? Stat.ThirtyOneByPlayer : Stat.ThirtyOneByOpponent, 1);
            if (mine == 777) c.Add(Stat.Hands777, 1);
            if (mine == 33) c.Add(Stat.ThreeAces, 1);
        }
        Data.AddRating(ratingAfter);
        Data.Pending = null;
        Changed();
    }

    /// A game left before its result: its stake is gone, so it counts as lost.
    public void AbandonPending()
    {
        if (Data.Pending is not { } game) return;
        int ratingAfter = game.RatingBefore - game.Stake;
        foreach (var c in (ReadOnlySpan<StatCounters>)[Data.Overall, Data.For(game.Opponents)])
        {
            Count(c, game, GameOutcome.Lost, ratingAfter);
            c.Add(Stat.Abandoned, 1);
        }
        Data.AddRating(ratingAfter);
        Data.Pending = null;
        Changed();
    }

    /// Forgets everything, the game on the table included (it is not counted later).
    public void Reset()
    {
        Data = new StatisticsData();
        Changed();
    }

    private static void Count(StatCounters c, PendingGame game, GameOutcome outcome, int ratingAfter)
    {
        c.Add(Stat.Played, 1);
        c.Add(outcome switch { GameOutcome.Won => Stat.Won, GameOutcome.Lost => Stat.Lost, _ => Stat.Drawn }, 1);
        int change = ratingAfter - game.RatingBefore;
        if (change > 0) c.Add(Stat.PointsWon, change);
        if (change < 0) c.Add(Stat.PointsLost, -change);
        c.Raise(Stat.BestRating, ratingAfter);
        c[Stat.CurrentStreak] = outcome == GameOutcome.Won ? c[Stat.CurrentStreak] + 1 : 0;
        c.Raise(Stat.LongestStreak, c[Stat.CurrentStreak]);
        c.Add(Stat.Hints, game.Hints);
        c.Add(Stat.Flushes, game.Flushes);
    }

    private void Changed()
    {
        Revision++;
        _file?.Save(Data);
    }
}
