using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Services;
using ThirtyOne.Testing;
using ThirtyOne.Ui;

namespace ThirtyOne.Tests;

/// The play speed runs the table's clock faster and changes nothing else.
public class PlaySpeedTests
{
    private static TestGame Game(int? speed, int bots = 2, int seed = 5)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("PlayerCount", bots - 1);
        if (speed is { } s) prefs.SetInt(PrefKeys.Speed, s);
        return new TestGame(seed, prefs);
    }

    /// A whole game from the menu's play button: on each turn the player makes the hint's move
    /// (pointer taps, then the swap control) or passes, and taps the table all through the
    /// opponents' moves. What was shown, in order, and the result.
    private static (List<string> messages, int rating, double scaled, double real) Play(int? speed)
    {
        var t = Game(speed);
        var d = new FlowDriver(t);
        var g = t.Game;
        d.Click(g.PlayButton);
        d.RunUntil(() =>
        {
            if (g.RestartButton.GameObject.ActiveInHierarchy) return true;
            if (g.Handler.InputOpen) PlayersMove(d);
            else if (g.Turn.GetTurn() == 1) d.Tap(new System.Numerics.Vector2(960, 600));
            return false;
        }, 600, "the end of the game");
        d.Step(3);
        return (d.Texts(), g.ResultGame.GetPoints(), t.Scene.Time.Now, t.Scene.Time.UnscaledNow);
    }

    private static void PlayersMove(FlowDriver d)
    {
        var h = d.G.Handler;
        var hand = h._myCard.Keys().ToArray();
        var flop = h._flopCard.Keys().ToArray();
        var move = HintSearch.Best(hand, flop);
        if (move.IsPass)
        {
            d.Click(d.G.PassButton);
            return;
        }
        for (int i = 0; i < 3; i++)
            if ((move.GiveMask & 1 << i) != 0) d.Tap(h._myCard[hand[i]]);
        for (int i = 0; i < 3; i++)
            if ((move.TakeMask & 1 << i) != 0) d.Tap(h._flopCard[flop[i]]);
        d.Click(d.G.SwapButton);
    }

    [Fact]
    public void TheSameGameAtEverySpeedWithTheClockScaled()
    {
        var normal = Play(null);
        Assert.Equal(normal.scaled, normal.real, 6);
        Assert.Contains("Showdown", normal.messages);
        double lastReal = normal.real;
        foreach (int speed in new[] { 0, 1, 2 })
        {
            var run = Play(speed);
            Assert.Equal(normal.messages, run.messages);
            Assert.Equal(normal.rating, run.rating);
            Assert.Equal(PlaySpeed.Factors[speed], run.scaled / run.real, 3);
            // Faster in real time, by at least the clock's factor (a card's flight may even end sooner).
            if (speed > 0) Assert.True(run.real <= lastReal / 2 * 1.05, $"speed {speed}: {run.real:0.00} s after {lastReal:0.00} s");
            lastReal = run.real;
        }
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void StoredSpeedIsReadAndAnythingElseIsNormal(int? stored, int speed)
    {
        var t = Game(stored);
        Assert.Equal(speed, t.Game.PlaySpeed.Speed);
        Assert.Equal(PlaySpeed.Factors[speed], t.Scene.Time.TimeScale);
        // Nothing is written until the player chooses.
        Assert.Equal(stored.HasValue, t.Prefs.HasKey(PrefKeys.Speed));
    }

    [Fact]
    public void TheSpeedControlStepsThroughTheThreeSpeedsInEveryLanguage()
    {
        var t = Game(null);
        t.Game.GameController.ShowSettingsPanel();
        string Label() => t.Game.PlaySpeed._label.Value;
        Assert.Equal("Speed: normal", Label());
        foreach (var (expected, stored) in new[] { ("Speed: fast", 1), ("Speed: fastest", 2), ("Speed: normal", 0) })
        {
            t.Click(t.Game.SpeedButton);
            Assert.Equal(expected, Label());
            Assert.Equal(stored, t.Prefs.GetInt(PrefKeys.Speed));
        }
        t.Click(t.Game.SpeedButton);
        t.Click(t.Game.LanguageButtons[1]);
        t.Host.Frame();
        Assert.Equal("Скорость: быстрая", Label());
        Assert.Equal(2f, t.Scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(2.5f, 0)]
    [InlineData(3.1f, 1)]
    public void AdvertsKeepTheirRealLengthAtTheFastestSpeed(float watched, int counted)
    {
        var t = Game(2);
        t.Game.AdsIntersitial.LoadAd();
        t.RunUntil(() => t.Game.Ads.Showing != null);
        double start = t.Scene.Time.UnscaledNow;
        while (t.Scene.Time.UnscaledNow - start < watched - 1e-4) t.Host.Frame();
        t.Click(t.Game.AdCloseButton);
        Assert.Equal(counted, t.Game.Statistics.Data.Overall[Stat.Adverts]);
    }
}

/// The rules over the table: the game stands still while they are open and goes on after.
public class RulesOverlayTests
{
    [Fact]
    public void RulesPauseAnOpponentsExchangeAndItEndsWhereItWould()
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        FlowSetup.BeginWith(t, 1);
        // The bot holds 6♦ 7♦ and the ace of spades; the flop's 10♦ is worth taking.
        t.StartWithDeck(3, 13, 24, 4, 11, 20, 0, 1, 26);
        var d = new FlowDriver(t);
        // The bot's flights run once its message is up (the deal's check has let the lock go by then).
        d.RunUntil(() => d.Count("Opponent exchanges a card") == 1);
        d.Step(0.05);
        Assert.DoesNotContain(4, g.EnemyBot._cardsEnemy[0].Keys());
        var flying = FlowSetup.CardObjects(g.Scene).Select(c => (c, c.Position)).ToList();
        g.OnKey(GameKey.Rules);
        Assert.True(g.RulesOverlay._panel.ActiveSelf);
        Assert.Equal(g.RulesText.Value, g.RulesOverlayText.Value);
        var before = d.Texts().Count;
        // Ten seconds of frames; the table's clock stands still meanwhile.
        for (int i = 0; i < 600; i++) d.Frame();
        Assert.Equal(0, t.Scene.Time.DeltaTime);
        Assert.All(flying, x => Assert.Equal(x.Position, x.c.Position));
        Assert.Equal(before, d.Texts().Count);
        Assert.Contains("Opponent exchanges a card", t.Messages());
        g.OnKey(GameKey.Back);
        Assert.False(g.RulesOverlay._panel.ActiveSelf);
        Assert.Same(g.GamePanel, g.GameController.FrontPanel);
        d.RunUntil(() => g.Handler.InputOpen);
        Assert.Empty(new TableCheck(g).Run());
        Assert.Contains(4, g.EnemyBot._cardsEnemy[0].Keys());
        Assert.Equal(36, FlowSetup.CardObjects(g.Scene).Count);
    }

    [Fact]
    public void OnThePlayersTurnTheTableIgnoresThePointerUntilTheRulesClose()
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(17, 11, 28, 12, 0, 1, 14, 2, 18);
        t.RunUntil(() => g.Handler.InputOpen);
        t.Host.Tap(g.Handler._myCard[17]);
        Assert.Single(g.Handler._selectedCard);
        // Opening the rules leaves the selection as it was.
        t.Click(g.RulesButton);
        Assert.True(g.RulesOverlay._panel.ActiveSelf);
        t.Host.Tap(g.Handler._myCard[11]);
        g.OnKey(GameKey.Pass);
        g.OnKey(GameKey.Hint);
        t.Host.Step(30);
        Assert.Single(g.Handler._selectedCard);
        Assert.Equal(0, g.Turn.GetTurn());
        Assert.Equal(0, g.Statistics.Data.Pending!.Value.Hints);
        t.Click(g.RulesCloseButton);
        Assert.True(g.Handler.InputOpen);
        Assert.Single(g.Handler._selectedCard);
        t.Host.Tap(g.Handler._flopCard[12]);
        t.Click(g.SwapButton);
        t.RunUntil(() => g.Handler._myCard.ContainsKey(12));
    }

    [Fact]
    public void RulesKeyDoesNothingAwayFromTheTable()
    {
        var t = FlowSetup.Game(1);
        t.Game.OnKey(GameKey.Rules);
        Assert.False(t.Game.RulesOverlay._panel.ActiveSelf);
    }
}
