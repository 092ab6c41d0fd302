using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Table;

namespace ThirtyOne.Tests;

/// The hint's search: the best score any legal exchange reaches, checked against trying them all.
public class HintSearchTests
{
    /// Every exchange the table accepts, found the long way: any subsets of hand and flop of one
    /// size whose hand cards, wild cards aside, share a suit; scored on the real scoring with card objects.
    private static int BestByBruteForce(int[] hand, int[] flop, CalculatePoints points, Scene scene)
    {
        int best = Points(hand, points, scene);
        foreach (var give in Subsets(hand))
        {
            if (give.Where(id => id != 27 && id != 35).Select(id => id / 9).Distinct().Count() > 1) continue;
            foreach (var take in Subsets(flop).Where(s => s.Length == give.Length))
                best = Math.Max(best, Points(hand.Except(give).Concat(take).ToArray(), points, scene));
        }
        return best;
    }

    private static IEnumerable<int[]> Subsets(int[] ids) =>
        Enumerable.Range(1, (1 << ids.Length) - 1).Select(m => ids.Where((_, i) => (m & 1 << i) != 0).ToArray());

    private static int Points(int[] ids, CalculatePoints points, Scene scene)
    {
        var map = new CardMap();
        foreach (var id in ids) map.Add(id, scene.CreateObject(id.ToString()));
        return points.GetPoints(map);
    }

    [Fact]
    public void HintReachesTheBestScoreOfEveryLegalExchange()
    {
        var scene = new Scene(HeadlessHost.MemoryServices(1));
        var points = new CalculatePoints();
        var after = new int[3];
        for (int seed = 0; seed < 3000; seed++)
        {
            var deck = Enumerable.Range(0, 36).OrderBy(_ => 0).ToArray();
            new Random(seed).Shuffle(deck);
            int[] hand = deck[..3], flop = deck[3..6];
            var move = HintSearch.Best(hand, flop);
            int best = BestByBruteForce(hand, flop, points, scene);
            Assert.True(best == move.Score, $"seed {seed}: hand {string.Join(",", hand)} flop {string.Join(",", flop)}: hint {move.Score}, best {best}");
            Assert.Equal(move.IsPass, best == Points(hand, points, scene));
            if (move.IsPass) continue;
            Assert.True(HintSearch.Selectable(hand, move.GiveMask));
            Assert.Equal(int.PopCount(move.GiveMask), int.PopCount(move.TakeMask));
            HintSearch.Apply(hand, flop, move.GiveMask, move.TakeMask, after);
            Assert.Equal(best, Points(after, points, scene));
        }
    }

    [Theory]
    // The example of the hint text: ace and eight of hearts with the seven of clubs; the nine of hearts waits.
    [InlineData("17 11 28", "12 0 1", "28", "12", 28)]
    // Two clubs for two spades: the diamond stays, the suit changes.
    [InlineData("0 29 30", "20 21 22", "29 30", "21 22", 19)]
    // Two spades for a ten-point spade and the ace, the wild card kept: 32 beats the 31 of giving all three.
    [InlineData("27 18 19", "24 25 26", "18 19", "24 26", 32)]
    // Three aces already: nothing beats 33 but 777, which this flop cannot make.
    [InlineData("8 17 26", "1 10 19", "", "", 33)]
    // The three sevens are there for the taking: 777 beats everything.
    [InlineData("1 10 0", "19 2 3", "0", "19", 777)]
    // Equal gains go to the fewer cards: one heart for the ace rather than two.
    [InlineData("9 10 0", "17 2 4", "0", "17", 24)]
    public void HintPicksTheExchange(string hand, string flop, string give, string take, int score)
    {
        int[] h = FlowSetup.Ids(hand), f = FlowSetup.Ids(flop);
        var move = HintSearch.Best(h, f);
        Assert.Equal(score, move.Score);
        Assert.Equal(FlowSetup.Ids(give), h.Where((_, i) => (move.GiveMask & 1 << i) != 0).ToArray());
        Assert.Equal(FlowSetup.Ids(take), f.Where((_, i) => (move.TakeMask & 1 << i) != 0).ToArray());
    }
}

/// The hint on the table: the control and the H key show it, and nothing is played.
public class HintTableTests
{
    private static TestGame PlayersTurn(params int[] deck)
    {
        var t = FlowSetup.Game(1);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(deck);
        t.RunUntil(() => t.Game.Handler.InputOpen);
        return t;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HintFramesTheCardsAndNamesThemWithoutPlaying(bool byKey)
    {
        var t = PlayersTurn(17, 11, 28, 12, 0, 1, 14, 2, 18);
        var g = t.Game;
        var hand = TestGame.Ids(g.Handler._myCard);
        var flop = TestGame.Ids(g.Handler._flopCard);
        Assert.True(g.HintButton.GameObject.ActiveInHierarchy);
        if (byKey) g.OnKey(GameKey.Hint);
        else t.Click(g.HintButton);
        Assert.Contains("Take 9♥ for 7♣: 28 points", t.Messages());
        var framed = FlowSetup.CardObjects(g.Scene).Where(c => c.ChildCount > 0).Select(c => c.GetComponent<CardPrefab>()!._name).Order();
        Assert.Equal([12, 28], framed);
        Assert.Equal(1, g.Statistics.Data.Pending!.Value.Hints);
        t.Host.Step(5);
        Assert.Equal(hand, TestGame.Ids(g.Handler._myCard));
        Assert.Equal(flop, TestGame.Ids(g.Handler._flopCard));
        Assert.Equal(0, g.Turn.GetTurn());
        Assert.All(FlowSetup.CardObjects(g.Scene), c => Assert.Equal(0, c.ChildCount));
    }

    [Fact]
    public void HintSaysPassWhenNothingGainsAndFramesGoWithASelection()
    {
        var t = PlayersTurn(8, 17, 26, 1, 10, 19, 14, 2, 18);
        t.Click(t.Game.HintButton);
        Assert.Contains("Passing keeps your best score: 33 points", t.Messages());
        Assert.All(FlowSetup.CardObjects(t.Scene), c => Assert.Equal(0, c.ChildCount));

        var u = PlayersTurn(17, 11, 28, 12, 0, 1, 14, 2, 18);
        u.Click(u.Game.HintButton);
        u.Host.Tap(u.Game.Handler._myCard[17]);
        u.Host.Frame();
        Assert.All(FlowSetup.CardObjects(u.Scene), c => Assert.Equal(0, c.ChildCount));
    }

    [Fact]
    public void HintKeyDoesNothingOutsideThePlayersTurn()
    {
        var t = FlowSetup.Game(1);
        FlowSetup.BeginWith(t, 1);
        t.StartWithDeck(17, 11, 28, 12, 0, 1, 14, 2, 18);
        t.RunUntil(() => t.Game.Turn.GetTurn() == 1);
        t.Game.OnKey(GameKey.Hint);
        t.Game.Hint.ShowHint();
        Assert.DoesNotContain(t.Messages(), m => m.StartsWith("Take") || m.StartsWith("Passing"));
        Assert.Equal(0, t.Game.Statistics.Data.Pending!.Value.Hints);
    }
}
