/*
 * Plays games with fixed decks on a headless table and checks what they leave in the statistics:
 * counters, ratings, the pending game, the screen and the JSON file. Game builds a table whose
 * statistics file lies in a temporary folder, and PlayOut deals a deck and passes until the
 * result. The tests then read the live data, and some load the file again through a new store or a
 * second table. A separate layout class fills the counters with six-figure numbers and measures
 * whether they fit their columns.
 */
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Services;

namespace ThirtyOne.Tests;

/// Statistics of real games on the table: each kind of game counts where it should.
public class StatisticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row of a theory gets its own folder
    /// and no counts leak between rows.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stats-").FullName;
    private string StatsPath => Path.Combine(_dir, "statistics.json");

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// PlayerCount holds the number of opponents minus one, so 0 means one bot and the results land
    /// in For(1). Pass the same prefs to two calls to imitate a restart of the program; the
    /// statistics file is shared within a test either way.
    /// </summary>
    private TestGame Game(MemoryPreferences? prefs = null)
    {
        if (prefs == null)
        {
            prefs = new MemoryPreferences();
            prefs.SetInt("PlayerCount", 0);
        }
        return new TestGame(1, prefs, new GameOptions(StatisticsPath: StatsPath));
    }

    /// Deals the deck with the player to move first, then passes whenever it is the player's turn
    /// until the result is settled.
    private static void PlayOut(TestGame t, int[] deck)
    {
        // The first mover is fixed before the deal, because the expected results assume that the
        // player opens.
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(deck);
        // The condition does the work too: while input is open it ends the player's turn and
        // returns false, and the visible restart button ends the wait. A button left visible from
        // an earlier game would end it at once, hence ClearTable between games.
        t.RunUntil(() =>
        {
            if (t.Game.RestartButton.GameObject.ActiveInHierarchy) return true;
            if (t.Game.Handler.InputOpen) t.Game.Turn.FinishTurn();
            return false;
        }, 120);
        t.Host.RunUntilIdle();
    }

    /// <summary>
    /// A new rating starts at 1000, so the 777 row with its change of 300 must leave 1300, and a
    /// lost game 900. The last column names the one special counter that must read 1, or null when
    /// all of those checked stay 0.
    /// </summary>
    public static TheoryData<string, string, GameOutcome, int, Stat?> Games => new()
    {
        // name, player's hand + flop + the bot's hand, outcome, rating change, the extra counter
        { "won", "17 16 12  0 2 18  26 21 19", GameOutcome.Won, 100, null },
        { "lost", "3 13 24  0 2 18  26 21 19", GameOutcome.Lost, -100, null },
        { "drawn", "34 33 28  0 2 18  26 21 19", GameOutcome.Drawn, 0, null },
        { "31 by the player", "17 16 15  0 2 18  26 21 19", GameOutcome.Won, 100, Stat.ThirtyOneByPlayer },
        { "31 by the bot", "3 13 24  0 2 18  17 16 15", GameOutcome.Lost, -100, Stat.ThirtyOneByOpponent },
        { "777", "1 10 19  0 2 18  34 33 28", GameOutcome.Won, 300, Stat.Hands777 },
        { "three aces", "8 17 26  0 2 18  34 33 28", GameOutcome.Won, 100, Stat.ThreeAces },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void EachKindOfGameCounts(string name, string deck, GameOutcome outcome, int change, Stat? extra)
    {
        var t = Game();
        PlayOut(t, FlowSetup.Ids(deck));
        var data = t.Game.Statistics.Data;
        // One game against one bot must count the same in the overall totals and in the totals for
        // one opponent.
        foreach (var c in new[] { data.Overall, data.For(1) })
        {
            Assert.True(1 == c[Stat.Played], name);
            Assert.Equal(outcome == GameOutcome.Won ? 1 : 0, c[Stat.Won]);
            Assert.Equal(outcome == GameOutcome.Lost ? 1 : 0, c[Stat.Lost]);
            Assert.Equal(outcome == GameOutcome.Drawn ? 1 : 0, c[Stat.Drawn]);
            // Splits the signed change into two counters that never go negative: -100 gives 0
            // points won and 100 points lost.
            Assert.Equal(Math.Max(change, 0), c[Stat.PointsWon]);
            Assert.Equal(Math.Max(-change, 0), c[Stat.PointsLost]);
            Assert.Equal(outcome == GameOutcome.Won ? 1 : 0, c[Stat.CurrentStreak]);
            // A null extra equals no Stat, so for a plain game each of these counters is expected
            // to be 0.
            foreach (var s in new[] { Stat.ThirtyOneByPlayer, Stat.ThirtyOneByOpponent, Stat.Hands777, Stat.ThreeAces, Stat.Abandoned })
                Assert.True((s == extra ? 1 : 0) == c[s], $"{name}: {s}");
        }
        // Totals for two opponents must stay untouched, which shows that the game was filed under
        // the right number.
        Assert.Equal(0, data.For(2)[Stat.Played]);
        Assert.Equal([1000 + change], data.Ratings);
        Assert.Null(data.Pending);
        // What the screen shows comes back from the file.
        var again = new StatisticsFile(new JsonStore(StatsPath, new RecordingLog(), "statistics")).Load();
        Assert.Equal(data.Overall[Stat.Played], again.Overall[Stat.Played]);
        Assert.Equal(data.Ratings, again.Ratings);
    }

    /// <summary>
    /// Empties the table by hand so that PlayOut can deal again on the same TestGame without going
    /// through the menu.
    /// </summary>
    private static void ClearTable(TestGame t)
    {
        var g = t.Game;
        g.Turn.HideRestartBtn();
        g.MoveCard.ClearDeck();
        g.MoveCard.ClearOldDeck();
        g.EnemyBot.ClearCardsEnemy();
        g.Handler.ClearMyCards();
        g.Handler.ClearFlopCards();
    }

    [Fact]
    public void ARunOfGamesKeepsStreaksBestRatingAndCountsTheGameLeftAsLost()
    {
        // Both tables get these preferences, so the second continues as the same player would
        // after a restart.
        var prefs = new MemoryPreferences();
        prefs.SetInt("PlayerCount", 0);
        var t = Game(prefs);
        // Won, won with 777, lost, won at 31.
        foreach (var deck in new[] { "17 16 12  0 2 18  26 21 19", "1 10 19  0 2 18  34 33 28", "3 13 24  0 2 18  26 21 19", "17 16 15  0 2 18  26 21 19" })
        {
            PlayOut(t, FlowSetup.Ids(deck));
            ClearTable(t);
        }
        // A fifth game is dealt, then the program ends before its result: the next start counts it.
        t.Game.GameController.StartGame();
        t.RunUntil(() => t.Dealt);
        // The pending record exists as soon as the cards are dealt; it is what lets the next start
        // know that a game was left.
        Assert.NotNull(t.Game.Statistics.Data.Pending);
        var next = Game(prefs);
        var c = next.Game.Statistics.Data.Overall;
        // The results are +100, +300, -100, +100 and then -100 for the abandoned game. That makes
        // 500 points won and 200 lost, a longest streak of 2 from the first two wins, and a
        // current streak of 0 after the last loss.
        var expected = new Dictionary<Stat, int>
        {
            [Stat.Played] = 5, [Stat.Won] = 3, [Stat.Lost] = 2, [Stat.Drawn] = 0, [Stat.PointsWon] = 500, [Stat.PointsLost] = 200,
            [Stat.BestRating] = 1400, [Stat.CurrentStreak] = 0, [Stat.LongestStreak] = 2, [Stat.ThirtyOneByPlayer] = 1,
            [Stat.Hands777] = 1, [Stat.Abandoned] = 1,
        };
        foreach (var (stat, value) in expected) Assert.True(value == c[stat], $"{stat}: {c[stat]}, expected {value}");
        Assert.Equal([1100, 1400, 1300, 1400, 1300], next.Game.Statistics.Data.Ratings);
        // Three wins in five games, with the abandoned game included in the five.
        Assert.Equal(60, c.WinRate);
        Assert.Equal(c[Stat.Played], next.Game.Statistics.Data.For(1)[Stat.Played]);
        // Counting the abandoned game clears the pending record, otherwise each later start would
        // count it again.
        Assert.Null(next.Game.Statistics.Data.Pending);
    }

    [Fact]
    public void ResetAsksFirstThenForgetsEverything()
    {
        var t = Game();
        PlayOut(t, FlowSetup.Ids("17 16 12  0 2 18  26 21 19"));
        t.Game.GameController.ShowMenuPanel();
        t.Click(t.Game.StatisticsButton);
        Assert.Same(t.Game.StatisticsPanel, t.Game.GameController.FrontPanel);
        // The screen's cells and bars are read only after a frame has run since it was opened.
        t.Host.Frame();
        var screen = t.Game.StatisticsScreen;
        // Column 0 is read here: row 0 shows games played and row 4 the win rate, so one won game
        // gives 1 and 100%.
        Assert.Equal("1", screen._cells[0][0].Value);
        Assert.Equal("100%", screen._cells[4][0].Value);
        Assert.True(screen._bars[^1].GameObject.ActiveSelf);
        screen.AskReset();
        Assert.True(screen._confirm.ActiveSelf);
        // Escape answers no, as Cancel does; a second Escape leaves the screen.
        t.Game.OnKey(GameKey.Back);
        Assert.False(screen._confirm.ActiveSelf);
        // Backing out of the question must leave the counts as they were.
        Assert.Equal(1, t.Game.Statistics.Data.Overall[Stat.Played]);
        t.Game.OnKey(GameKey.Back);
        Assert.Same(t.Game.MenuPanel, t.Game.GameController.FrontPanel);
        t.Click(t.Game.StatisticsButton);
        screen.AskReset();
        screen.ConfirmReset();
        t.Host.Frame();
        Assert.Equal("0", screen._cells[0][0].Value);
        // With no rated game left the last bar of the chart is hidden; it was visible after the
        // single game above.
        Assert.False(screen._bars[^1].GameObject.ActiveSelf);
        Assert.Contains("\"played\": 0", File.ReadAllText(StatsPath));
    }

    /// <summary>
    /// Good values survive beside bad ones: text in "won" leaves "played" at 4, and nine opponents
    /// in "pending" drop only that record. A negative count is read as 0, and JSON that breaks off
    /// yields nothing.
    /// </summary>
    public static TheoryData<string, string?, int> Files => new()
    {
        // name, content (null: no file), games played read back
        { "missing", null, 0 },
        { "empty", "", 0 },
        { "not JSON", "{\"overall\": {\"played\": 4", 0 },
        { "not an object", "[1, 2]", 0 },
        { "one bad value", "{\"overall\": {\"played\": 4, \"won\": \"many\"}, \"ratings\": [900, \"x\", 1100]}", 4 },
        { "negative count", "{\"overall\": {\"played\": -4, \"lost\": 2}}", 0 },
        { "bad pending", "{\"overall\": {\"played\": 2}, \"pending\": {\"opponents\": 9}}", 2 },
        { "byte order mark", "\uFEFF{\"overall\": {\"played\": 3}}", 3 },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void DamagedOrMissingFilesGiveWhatWasGoodAndOneWarning(string name, string? content, int played)
    {
        if (content != null) File.WriteAllText(StatsPath, content);
        var t = Game();
        var data = t.Game.Statistics.Data;
        Assert.True(played == data.Overall[Stat.Played], name);
        Assert.Null(data.Pending);
        // Damage of any kind keeps the file as it was under another name, and says so once.
        bool damaged = content != null && name != "byte order mark";
        // An empty file counts as damaged and is set aside, while a missing file or a byte order
        // mark leaves no copy.
        Assert.True((damaged ? 1 : 0) == Directory.GetFiles(_dir, "statistics.json.damaged-*").Length);
        Assert.Equal(damaged ? 1 : 0, t.Host.Log.Warnings.Count(w => w.StartsWith("statistics")));
        // The next game is counted and saved whole.
        PlayOut(t, FlowSetup.Ids("3 13 24  0 2 18  26 21 19"));
        // A fresh load proves that the damage did not stop later saves: a file read as 4 games
        // must now hold 5.
        var again = new StatisticsFile(new JsonStore(StatsPath, new RecordingLog(), "statistics")).Load();
        Assert.Equal(played + 1, again.Overall[Stat.Played]);
    }
}

/// <summary>
/// Measures text by estimate, since the box of a text object can be wider or narrower than the
/// figures inside it.
/// </summary>
public class StatisticsLayoutTests
{
    /// Six-figure counters in every cell, in each language: every figure stays on the table's
    /// panel, clear of its neighbours and of the row's caption (widths as the font draws them,
    /// about 0.56 of the size for Latin, Cyrillic and digits, a square for CJK).
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Russian)]
    [InlineData(SystemLanguage.ChineseSimplified)]
    public void Large_figures_stay_in_their_columns(SystemLanguage language)
    {
        var t = new TestGame(language: language);
        var g = t.Game;
        // Overall is appended because it is a counter set of its own, apart from those kept by
        // number of opponents.
        foreach (var counters in g.Statistics.Data.ByOpponents.Append(g.Statistics.Data.Overall))
            foreach (var stat in Enum.GetValues<Stat>()) counters.Add(stat, 123456);
        g.Statistics.AdvertWatched();
        t.Click(g.StatisticsButton);
        t.Host.Frame();
        // Characters from U+2E80 up count as a full square. Six digits at size 20 are taken as 6 *
        // 20 * 0.56 = 67.2 wide.
        static float Width(Text text) => text.Value.Sum(ch => ch >= '\u2E80' ? text.FontSize : text.FontSize * 0.56f);
        var table = g.StatisticsScreen._cells[0][0].GameObject.Parent!;
        var (tableCentre, tableHalf) = table.GetComponent<Graphic>()!.WorldRect();
        // Figures must end at least 10 units inside the panel's right edge.
        float right = tableCentre.X + tableHalf.X - 10;
        // Faults are collected rather than asserted one by one, so a single run lists each
        // overlap.
        var faults = new List<string>();
        foreach (var row in g.StatisticsScreen._cells)
        {
            // Captions and figures are not linked by index; a caption belongs to a row when their
            // heights differ by less than 1.
            var caption = table.Children.Select(c => c.GetComponent<Text>()).First(x => x != null && x.GameObject.Name.StartsWith("Caption") && MathF.Abs(x.GameObject.Position.Y - row[0].GameObject.Position.Y) < 1)!;
            // Position is the centre of the caption's box, so this steps back to the left edge and
            // adds the estimated text width.
            float last = caption.GameObject.Position.X - caption.GameObject.Size.X / 2 + Width(caption);
            foreach (var cell in row)
            {
                float half = Width(cell) / 2, x = cell.GameObject.Position.X;
                // Each figure needs a gap of 4 from the right end of its left neighbour, which
                // starts as the caption and moves on cell by cell.
                if (x - half < last + 4) faults.Add($"'{cell.Value}' at {x:0} runs into what stands left of it ({last:0}), row '{caption.Value}'");
                last = x + half;
            }
            if (last > right) faults.Add($"the last figure of row '{caption.Value}' ends at {last:0}, past the panel's edge {right:0}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
