using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.Tests;

/// The laid-out table as a list of drawn rectangles, in drawing order, for the layout checks.
internal sealed class TableShot
{
    public sealed record Drawn(GameObject Obj, Graphic Graphic, Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(Drawn o) => Min.X < o.Max.X - 0.5f && o.Min.X < Max.X - 0.5f && Min.Y < o.Max.Y - 0.5f && o.Min.Y < Max.Y - 0.5f;
        public bool Holds(Drawn o) => Min.X <= o.Min.X + 0.5f && Min.Y <= o.Min.Y + 0.5f && Max.X >= o.Max.X - 0.5f && Max.Y >= o.Max.Y - 0.5f;
        public bool Holds(Vector2 p) => Min.X <= p.X && p.X <= Max.X && Min.Y <= p.Y && p.Y <= Max.Y;
        public bool IsPanel => Graphic is Image { Sprite: < 0 } && !Obj.Name.EndsWith("Button") && Obj.GetComponent<Button>() == null;
        public override string ToString() => $"{Path(Obj)} [{Min.X:0},{Min.Y:0} .. {Max.X:0},{Max.Y:0}]";
    }

    public static string Path(GameObject o) => o.Parent == null ? o.Name : Path(o.Parent) + "/" + o.Name;

    public TableShot(GameScene game, float pixelsPerUnit) : this(game.GamePanel, pixelsPerUnit) { }

    public TableShot(GameObject root, float pixelsPerUnit)
    {
        Scale = pixelsPerUnit;
        void Visit(GameObject o)
        {
            if (!o.ActiveSelf || o.Destroyed) return;
            if (o.GetComponent<Graphic>() is { } g && Visible(g))
            {
                var (c, h) = g.WorldRect();
                All.Add(new Drawn(o, g, (c - h) * Scale, (c + h) * Scale));
            }
            for (int i = 0; i < o.ChildCount; i++) Visit(o.GetChild(i));
        }
        Visit(root);
    }

    public float Scale { get; }
    public List<Drawn> All { get; } = new();

    private static bool Visible(Graphic g) => g switch
    {
        Text t => t.Value.Length > 0 && t.Color.A > 0,
        Image i => i.Color.A > 0 || i.Outline.A > 0,
        _ => false,
    };

    public static bool IsAncestor(GameObject a, GameObject b)
    {
        for (var p = b.Parent; p != null; p = p.Parent)
            if (p == a) return true;
        return false;
    }

    /// The colour a text stands on: what is drawn before it under its centre, translucent fills
    /// blended over what lies beneath them (a card's face counts as white).
    public Color Behind(Drawn text)
    {
        var centre = (text.Min + text.Max) / 2;
        var colour = Color.Black;
        foreach (var d in All)
        {
            if (d == text) break;
            if (d.Graphic is not Image image || !d.Holds(centre)) continue;
            var over = image.Sprite >= 0 ? Color.White : image.Color;
            float a = image.Sprite >= 0 ? 1 : image.Color.A / 255f;
            static byte Mix(byte under, byte top, float a) => (byte)Math.Round(under + (top - under) * a);
            colour = new Color(Mix(colour.R, over.R, a), Mix(colour.G, over.G, a), Mix(colour.B, over.B, a));
        }
        return colour;
    }

    public static double Contrast(Color a, Color b)
    {
        static double Channel(byte v)
        {
            double c = v / 255.0;
            return c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        }
        static double L(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}

public class TableLayoutTests
{
    public static TheoryData<int, int> Tables()
    {
        var data = new TheoryData<int, int>();
        foreach (var width in new[] { 1280, 1920 })
            for (int bots = 1; bots <= 5; bots++) data.Add(bots, width);
        return data;
    }

    /// Plays to the player's first turn, then to the result, and checks the table at both moments.
    [Theory]
    [MemberData(nameof(Tables))]
    public void Nothing_on_the_table_overlaps_leaves_the_felt_or_is_hard_to_read(int bots, int windowWidth)
    {
        var t = TestGame.WithPrefs(("PlayerCount", bots - 1));
        var g = t.Game;
        g.MoveLog.SetOpen(true);
        t.Click(g.PlayButton);
        t.RunUntil(() => t.Dealt && g.Turn.GetTurn() == 0 && g.PassButton.GameObject.ActiveInHierarchy, 120);
        t.Host.Step(0.5f);
        Check(g, windowWidth, "player's turn");
        CheckTooltips(t, windowWidth);
        PlayToTheResult(t);
        t.Host.Step(3);
        Check(g, windowWidth, "result");
    }

    /// The player passes whenever it is their turn, until the showdown has settled the game.
    internal static void PlayToTheResult(TestGame t)
    {
        var g = t.Game;
        bool PlayersTurn() => g.Turn.GetTurn() == 0 && !g.Handler._isMoving && g.PassButton.GameObject.ActiveInHierarchy;
        while (!g.Turn.ShowdownStarted)
        {
            t.RunUntil(() => g.Turn.ShowdownStarted || PlayersTurn(), 120);
            if (PlayersTurn()) t.Click(g.PassButton);
        }
        t.RunUntil(() => g.RestartButton.GameObject.ActiveInHierarchy, 120);
    }

    internal static void Check(GameScene g, int windowWidth, string moment)
    {
        var shot = new TableShot(g, windowWidth / (float)GameScene.CanvasWidth);
        var felt = shot.All.Single(d => d.Obj.Name == "FeltCentre");
        var inner = new TableShot.Drawn(felt.Obj, felt.Graphic, felt.Min + new Vector2(TableLayout.FeltMargin) * shot.Scale, felt.Max - new Vector2(TableLayout.FeltMargin) * shot.Scale);
        // The coins fly and are gone after their flight; the ground and the felt are what the rest lies on.
        var items = shot.All.Where(d => d.Obj.Name is not ("TableBackground" or "FeltCentre") && !UnderCoins(d.Obj)).ToList();
        var faults = new List<string>();
        foreach (var d in items)
            if (!inner.Holds(d)) faults.Add($"off the felt: {d}");
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var (a, b) = (items[i], items[j]);
                if (!a.Overlaps(b) || TableShot.IsAncestor(a.Obj, b.Obj) || TableShot.IsAncestor(b.Obj, a.Obj)) continue;
                // Lying wholly on a panel drawn before is where it belongs; cards of one pile stack.
                if (a.IsPanel && a.Holds(b)) continue;
                if (a.Obj.Tag == "Card" && b.Obj.Tag == "Card" && a.Obj.Parent == b.Obj.Parent && a.Obj.Parent!.GetComponent<RowLayout>() == null) continue;
                faults.Add($"overlap: {a} and {b}");
            }
        foreach (var d in items.Where(d => d.Graphic is Text))
        {
            var text = (Text)d.Graphic;
            double ratio = TableShot.Contrast(text.Color, shot.Behind(d));
            if (ratio < 4.5) faults.Add($"contrast {ratio:0.00}: {d} '{text.Value}'");
            if (text.FontSize * shot.Scale < 12) faults.Add($"too small at {windowWidth} px: {d}");
        }
        Assert.True(faults.Count == 0, $"{moment}, {g.EnemyBot._enemyCount} opponents, {windowWidth} px:\n" + string.Join("\n", faults));
    }

    /// The ring on each control of the table in turn: a tooltip shown stays inside the felt's outline.
    private static void CheckTooltips(TestGame t, int windowWidth)
    {
        var g = t.Game;
        var shot = new TableShot(g, windowWidth / (float)GameScene.CanvasWidth);
        var felt = shot.All.Single(d => d.Obj.Name == "FeltCentre");
        var margin = new Vector2(TableLayout.FeltMargin) * shot.Scale;
        var faults = new List<string>();
        int shown = 0;
        for (int i = 0; i < 40; i++)
        {
            g.OnKey(GameKey.Next);
            t.Host.Frame();
            if (g.Tooltips.Shown is not { } control) continue;
            shown++;
            var (c, h) = g.Tooltips._panel.GetComponent<Graphic>()!.WorldRect();
            Vector2 min = (c - h) * shot.Scale, max = (c + h) * shot.Scale;
            if (min.X < felt.Min.X + margin.X || max.X > felt.Max.X - margin.X || min.Y < felt.Min.Y + margin.Y || max.Y > felt.Max.Y - margin.Y)
                faults.Add($"the tooltip of {control.GameObject.Name} [{min.X:0},{min.Y:0} .. {max.X:0},{max.Y:0}] leaves the felt");
        }
        Assert.True(shown > 0, "no control of the table showed a tooltip");
        Assert.True(faults.Count == 0, $"{g.EnemyBot._enemyCount} opponents, {windowWidth} px:\n" + string.Join("\n", faults.Distinct()));
    }

    private static bool UnderCoins(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Name == "Coins" || p.Name == "Coin") return true;
        return false;
    }
}

public class ScreenContrastTests
{
    /// Every text of the menu, the settings, the rating board, the low-rating panel and the advert
    /// reads at 4.5:1 against the opaque colour behind it.
    [Fact]
    public void Every_text_of_every_screen_reads_at_4_5_to_1()
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)));
        var g = t.Game;
        t.Host.Step(0.2f);
        t.Click(g.RatingButton);
        g.SettingsPanel.SetActive(true);
        g.LowRatingPanel.SetActive(true);
        g.AdPanel.SetActive(true);
        g.Ads._countdown.Value = "5";
        var faults = new List<string>();
        foreach (var screen in new[] { g.MenuPanel, g.SettingsPanel, g.BoardPanel, g.LowRatingPanel, g.AdPanel })
        {
            var shot = new TableShot(screen, 1);
            foreach (var d in shot.All.Where(d => d.Graphic is Text))
            {
                double ratio = TableShot.Contrast(((Text)d.Graphic).Color, shot.Behind(d));
                if (ratio < 4.5) faults.Add($"{ratio:0.00}: {d} '{((Text)d.Graphic).Value}'");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

public class SeatBoardTests
{
    /// Frame by frame through whole games: exactly the side whose turn it is carries the marker,
    /// for the whole turn; an opponent that exchanged shows the card it took, one that passed says so.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 3)]
    [InlineData(5, 4)]
    public void The_turn_marker_and_the_statuses_follow_the_game(int bots, int seed)
    {
        var t = new TestGame(seed, new MemoryPreferences());
        t.Prefs.SetInt("PlayerCount", bots - 1);
        var g = t.Game;
        var board = g.SeatBoard;
        t.Click(g.PlayButton);
        var before = new ulong[bots];
        var last = Enumerable.Repeat(-1, bots).ToArray();
        var seen = new HashSet<GameObject>();
        var tookNow = new List<(int seat, int card)>();
        int MarkedNow() => g.Turn.ShowdownStarted ? SeatBoard.Nobody : g.Turn.GetTurn() switch { 0 => SeatBoard.Player, 1 => g.EnemyBot._turnEnemy, _ => SeatBoard.Nobody };
        int marked = MarkedNow(), ended = -1, turnsEnded = 0, playerTurnFrames = 0;
        for (int frame = 0; frame < 60 * 300 && !g.RestartButton.GameObject.ActiveInHierarchy; frame++)
        {
            bool playersTurn = g.Turn.GetTurn() == 0 && !g.Handler._isMoving && g.PassButton.GameObject.ActiveInHierarchy;
            if (playersTurn && ++playerTurnFrames % 90 == 0) t.Click(g.PassButton);
            else t.Host.Frame();
            // The board shows a turn from the frame after it began, and keeps what a bot did last.
            var changes = tookNow.ToList();
            tookNow.Clear();
            foreach (var (s, card) in changes)
            {
                Assert.Equal(CardChip.Name(card), board._seats[s].Card.Label.Value);
                Assert.True(board._seats[s].Card.Chip.GameObject.ActiveInHierarchy);
            }
            if (ended >= 0 && MarkedNow() != ended)
            {
                Assert.Equal(last[ended], board.StatusOf(ended));
                turnsEnded++;
            }
            int now = MarkedNow();
            ended = marked >= 0 && now != marked && !g.Turn.ShowdownStarted ? marked : -1;
            if (now == marked) CheckMarks(board, bots, now);
            marked = now;
            // A banner that left the strip may come back with the next message.
            seen.RemoveWhere(b => b.Parent != g.Handler._contentMessage);
            foreach (var banner in g.Handler._contentMessage.Children)
                if (seen.Add(banner) && banner.GetComponentInChildren<Text>()!.Value == "The enemy does not exchange a card") last[g.EnemyBot._turnEnemy] = TableTexts.Passed;
            for (int s = 0; s < bots && s < g.EnemyBot._cardsEnemy.Count; s++)
            {
                ulong hand = 0;
                foreach (var (id, _) in g.EnemyBot._cardsEnemy[s]) hand |= 1UL << id;
                if (ulong.PopCount(before[s]) == 3 && ulong.PopCount(hand) == 3 && hand != before[s])
                {
                    tookNow.Add((s, System.Numerics.BitOperations.TrailingZeroCount(hand & ~before[s])));
                    last[s] = TableTexts.Exchanged;
                }
                before[s] = hand;
            }
        }
        Assert.True(g.RestartButton.GameObject.ActiveInHierarchy, "the game did not end");
        Assert.True(turnsEnded > 0);
    }

    /// A card a seat shows goes once its time is up, each seat's on its own clock, while the turn
    /// and everything else on the board stay as they are.
    [Fact]
    public void Each_seat_s_card_goes_when_its_own_time_is_up()
    {
        var t = FlowSetup.Game(3);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ten.Concat(FlowSetup.LowFlop).Concat(FlowSetup.Hearts25).Concat(FlowSetup.Spades27).Concat(FlowSetup.Clubs27).ToArray());
        var d = new FlowDriver(t, checkTable: true);
        d.RunUntil(() => d.PlayersMove && !t.Scene.IsBusy, what: "the player's turn");
        var board = t.Game.SeatBoard;
        var shownAt = new double[3];
        for (int s = 0; s < 3; s++)
        {
            if (s > 0) t.Host.Step(0.5f);
            board.SetStatus(s, TableTexts.Exchanged, 4 * s);
            shownAt[s] = t.Scene.Time.Now;
        }
        for (int frame = 0; frame < 60 * 5; frame++)
        {
            t.Host.Frame();
            double now = t.Scene.Time.Now;
            for (int s = 0; s < 3; s++)
                Assert.True(now >= shownAt[s] + SeatBoard.CardSeconds != board._seats[s].Card.Chip.GameObject.ActiveSelf, $"seat {s} at {now - shownAt[s]:0.000} s");
        }
    }

    private static void CheckMarks(SeatBoard board, int bots, int marked)
    {
        Assert.Equal(marked, board.Marked);
        Assert.Equal(marked == SeatBoard.Player, board._handMarker.GameObject.ActiveInHierarchy);
        for (int s = 0; s < board._seats.Count; s++)
        {
            var seat = board._seats[s];
            Assert.Equal(s < bots, seat.Plate.GameObject.ActiveInHierarchy);
            if (s >= bots) continue;
            Assert.Equal($"Opponent {s + 1}", seat.Name.Value);
            Assert.Equal(marked == s, seat.Plate.Material == Material.Highlight);
            Assert.Equal(marked == s, seat.Status.Value == "Thinking…");
        }
    }

    /// The player's points stand beside the hand from the deal on, scored as at the showdown.
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 21)]
    [InlineData(new[] { 8, 17, 26 }, 33)]
    [InlineData(new[] { 1, 10, 19 }, 777)]
    [InlineData(new[] { 27, 35, 0 }, 28)]
    [InlineData(new[] { 0, 9, 18 }, 6)]
    [InlineData(new[] { 4, 5, 8 }, 31)]
    public void The_live_score_shows_the_hand_s_points(int[] hand, int points)
    {
        var t = new TestGame(InputTable.PlayerFirstSeed);
        t.StartWithDeck(hand.Concat([20, 29, 12]).ToArray());
        t.RunUntil(() => t.Game.Handler._myCard.Count == 3);
        t.Host.Frame();
        Assert.Equal($"Your points: {points}", t.Game.SeatBoard._score.Value);
        Assert.True(t.Game.SeatBoard._score.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_live_score_follows_an_exchange()
    {
        var table = new InputTable();
        Assert.Equal("Your points: 13", table.G.SeatBoard._score.Value);
        table.Run("tap 0; tap 20; swap");
        table.T.RunUntil(() => table.H._myCard.ContainsKey(20) && !table.H._isMoving);
        table.Host.Frame();
        Assert.Equal("Your points: 15", table.G.SeatBoard._score.Value);
    }
}

public class MoveLogTests
{
    private static List<string> Lines(GameScene g) => g.MoveLog.Lines.Select(l => l.Text).ToList();

    /// One exchange, passes on both sides and the player opening up: every move in order, then
    /// every hand's points after the showdown's own messages.
    [Fact]
    public void The_log_lists_the_moves_and_the_showdown_s_points()
    {
        var table = new InputTable();
        var g = table.G;
        g.MoveLog.SetOpen(true);
        table.Run("tap 0; tap 20; swap");
        TableLayoutTests.PlayToTheResult(table.T);
        table.Host.Frame();
        Assert.Equal(["You took 8♠, gave 6♦", "Opponent 1 passed", "You passed", "Opponent 1 passed",
            "You opened up", "Showdown", "Your points: 15", "Opponent 1: 33",], Lines(g));
        // The rows show the newest lines, the exchange with its cards in their suits' colours.
        var row = g.MoveLog._rows[0];
        Assert.Equal(("You", "took", "8♠", "gave", "6♦"), (row.Who.Value, row.Verb.Value, row.Took.Label.Value, row.Verb2.Value, row.Gave.Label.Value));
        Assert.Equal((CardChip.BlackSuit, CardChip.RedSuit), (row.Took.Label.Color, row.Gave.Label.Color));
        Assert.Equal("Opponent 1: 33", g.MoveLog._rows[7].Plain.Value);
        Assert.False(g.MoveLog._rows[8].Row.ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 19, 9, 10, 11, 8, 17, 26 }, "Flush: new flop")]
    [InlineData(new[] { 4, 5, 8, 9, 20, 29, 3, 12, 21 }, "You reached 31")]
    public void The_log_tells_flushes_and_the_stop_at_31(int[] deck, string first)
    {
        var t = new TestGame(InputTable.PlayerFirstSeed);
        t.StartWithDeck(deck);
        t.RunUntil(() => t.Game.MoveLog.Lines.Count > 0, 30);
        Assert.Equal(first, t.Game.MoveLog.Lines[0].Text);
    }

    /// Russian says the player's own moves in the plural of "Вы", the opponents' in the singular.
    [Fact]
    public void The_player_s_lines_agree_with_you_in_Russian()
    {
        var table = new InputTable();
        var g = table.G;
        g.LanguageControl.LanguageChange(1);
        table.Run("tap 0; tap 20; swap");
        TableLayoutTests.PlayToTheResult(table.T);
        table.Host.Frame();
        Assert.Equal(["Вы взяли 8♠, отдали 6♦", "Противник 1 пас", "Вы спасовали", "Противник 1 пас", "Вы открылись"], Lines(g).Take(5));

        var t = new TestGame(InputTable.PlayerFirstSeed);
        t.Game.LanguageControl.LanguageChange(1);
        t.StartWithDeck([4, 5, 8, 9, 20, 29, 3, 12, 21]);
        t.RunUntil(() => t.Game.MoveLog.Lines.Count > 0, 30);
        Assert.Equal("Вы набрали 31", t.Game.MoveLog.Lines[0].Text);
    }

    /// The showdown's lines are kept per language: after a change of language and back, each
    /// line is in the language shown, for the points kept and for three sevens' 777.
    [Theory]
    [InlineData(0, 33, "Opponent 1: 33", "Противник 1: 33")]
    [InlineData(4, 0, "Opponent 5: 0", "Противник 5: 0")]
    [InlineData(1, 777, "Opponent 2: 777", "Противник 2: 777")]
    public void Showdown_lines_follow_the_language(int bot, int points, string english, string russian)
    {
        var t = new TestGame(InputTable.PlayerFirstSeed);
        Assert.Equal(english, TableTexts.OpponentScore(bot, points));
        t.Game.LanguageControl.LanguageChange(1);
        Assert.Equal(russian, TableTexts.OpponentScore(bot, points));
        t.Game.LanguageControl.LanguageChange(0);
        Assert.Equal(english, TableTexts.OpponentScore(bot, points));
    }

    /// The seats' names and the score line follow the language too, kept or made when asked for.
    [Theory]
    [InlineData("name", 0, "Opponent 1", "Противник 1")]
    [InlineData("name", 9, "Opponent 10", "Противник 10")]
    [InlineData("score", 33, "Your points: 33", "Ваши очки: 33")]
    [InlineData("score", 777, "Your points: 777", "Ваши очки: 777")]
    [InlineData("score", 40, "Your points: 40", "Ваши очки: 40")]
    public void Seat_names_and_scores_follow_the_language(string kind, int n, string english, string russian)
    {
        var t = new TestGame(InputTable.PlayerFirstSeed);
        string Shown() => kind == "name" ? TableTexts.OpponentName(n) : TableTexts.Score(n);
        Assert.Equal(english, Shown());
        t.Game.LanguageControl.LanguageChange(1);
        Assert.Equal(russian, Shown());
        t.Game.LanguageControl.LanguageChange(0);
        Assert.Equal(english, Shown());
    }

    [Fact]
    public void A_new_game_starts_an_empty_log_and_a_folded_log_keeps_counting()
    {
        var table = new InputTable();
        var g = table.G;
        Assert.False(g.MoveLog.Open);
        table.Run("tap 0; tap 20; swap");
        table.T.RunUntil(() => g.MoveLog.Lines.Count >= 2);
        table.T.Click(g.LogToggleButton);
        Assert.True(g.MoveLog.Open);
        Assert.Equal("You", g.MoveLog._rows[0].Who.Value);
        TableLayoutTests.PlayToTheResult(table.T);
        table.T.Click(g.RestartButton);
        table.T.RunUntil(() => g.Handler._myCard.Count == 3);
        Assert.Empty(g.MoveLog.Lines);
    }
}

public class RefusalNoteTests
{
    /// Each refusal keeps the game's own message and its half second; the reason stands under it
    /// for 2.5 s and the cards concerned shake.
    [Theory]
    [InlineData("swap", "Select cards to exchange", "Select one of your cards first, or several of one suit", new[] { 0, 1, 19 })]
    [InlineData("tap 0; swap", "Choose cards to flop", "Also select the flop cards you want to take", new[] { 9, 20, 29 })]
    [InlineData("tap 0; tap 1; tap 20; swap", "The number of cards to exchange is not equal", "Select as many flop cards as hand cards", new[] { 20 })]
    [InlineData("tap 0; tap 19", "You cannot select this card", "Cards of one suit only; the six and the ace of clubs join any suit", new[] { 19 })]
    [InlineData("press 0; move 19; release 19", "You cannot select this card", "Cards of one suit only; the six and the ace of clubs join any suit", new[] { 19 })]
    public void A_refusal_says_why_and_shakes_its_cards(string script, string message, string reason, int[] shaking)
    {
        var table = new InputTable();
        var notes = table.G.TableNotes;
        table.Run(script);
        table.Host.Frame();
        Assert.Contains(message, table.T.Messages());
        Assert.Equal(reason, notes.Shown);
        Assert.Equal(shaking.Order(), notes.Shaking.Select(c => c.GetComponent<CardPrefab>()!._name).Order());
        table.Host.Step(0.6f);
        Assert.DoesNotContain(message, table.T.Messages());
        Assert.Empty(notes.Shaking);
        // The shaken cards are back in their slots of the row.
        foreach (var id in shaking)
            Assert.Contains(table.Card(id).LocalPosition, new[] { new Vector3(-200, 0, 0), Vector3.Zero, new Vector3(200, 0, 0) });
        table.Host.Step(1.3f);
        Assert.Equal(reason, notes.Shown);
        table.Host.Step(0.7f);
        Assert.Equal("", notes.Shown);
    }

    [Fact]
    public void Any_text_can_stand_on_the_note_line_for_a_while()
    {
        var table = new InputTable();
        table.G.TableNotes.Show("A hint", 1);
        table.Host.Step(0.9f);
        Assert.Equal("A hint", table.G.TableNotes.Shown);
        table.Host.Step(0.2f);
        Assert.Equal("", table.G.TableNotes.Shown);
    }
}

/// The table messages: a banner each while it lives, newest lowest, fading at the end of its life.
public class MessageStripTests
{
    /// Banners that have gone are shown again for later messages: every later round of messages
    /// must look, from its first moment to its end, as the first round did in fresh banners, and
    /// a refusal must still tell the note line its reason.
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(3, 1f)]
    [InlineData(2, 1.5f)]
    public void Every_message_looks_as_the_first_did_however_many_came_before(int together, float life)
    {
        var table = new InputTable();
        var g = table.G;
        var strip = g.Handler._contentMessage;
        table.T.RunUntil(() => strip.ChildCount == 0 && g.TableNotes.Shown == "");
        List<string>? first = null;
        for (int round = 0; round < 4; round++)
        {
            var seen = new List<string>();
            void Look(string when)
            {
                for (int k = 0; k < strip.ChildCount; k++)
                {
                    var banner = strip.GetChild(k);
                    var text = banner.GetComponentInChildren<Text>()!;
                    seen.Add($"{when} {k} {banner.ActiveSelf} {banner.LocalPosition} {banner.LocalScale} {banner.GetComponent<Image>()!.Color} {text.Color} {text.Value}");
                }
            }
            Assert.Equal("", g.TableNotes.Shown);
            for (int i = 0; i < together; i++)
            {
                g.Handler.MessageText(i == 0 ? InputTable.Refused : "message " + i, life);
                Look("made");
            }
            for (int frame = 0; strip.ChildCount > 0; frame++)
            {
                Assert.True(frame < 200, "the messages never went");
                table.Host.Frame();
                if (frame == 0) Assert.Equal("Cards of one suit only; the six and the ace of clubs join any suit", g.TableNotes.Shown);
                Look("frame " + frame);
            }
            if (first == null) first = seen;
            else Assert.Equal(first, seen);
            // The reason's time runs out before the next round.
            table.Host.Step(3);
        }
    }

    /// A banner stands at full strength until the last part of its life, then fades frame by
    /// frame toward nothing, its text with it.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_banner_fades_only_over_the_end_of_its_life(float life)
    {
        var table = new InputTable();
        var g = table.G;
        var strip = g.Handler._contentMessage;
        table.T.RunUntil(() => strip.ChildCount == 0);
        g.Handler.MessageText("message", life);
        table.Host.Frame();
        var banner = strip.GetChild(0);
        var image = banner.GetComponent<Image>()!;
        var text = banner.GetComponentInChildren<Text>()!;
        byte full = image.Color.A, fullText = text.Color.A;
        float fade = MathF.Min(MessageStrip.FadeSeconds, life * 0.4f);
        byte last = full;
        int faded = 0;
        while (strip.ChildCount > 0)
        {
            double left = g.Scene.TimeToDestroy(banner)!.Value;
            byte a = image.Color.A;
            if (left >= fade) Assert.Equal((full, fullText), (a, text.Color.A));
            else if (left < fade * 0.9)
            {
                Assert.True(a < full && text.Color.A < fullText, $"full strength {left:0.000} s before the end");
                faded++;
            }
            Assert.True(a <= last, "the banner grew stronger again");
            last = a;
            table.Host.Frame();
        }
        Assert.True(faded >= 5 && last < full / 4, $"{faded} fading frames, last alpha {last} of {full}");
    }
}

public class AdCueTests
{
    /// The close control says when it pays; an early close says why nothing was paid.
    [Theory]
    [InlineData(5.2f, true)]
    [InlineData(2f, false)]
    public void The_rewarded_advert_says_whether_closing_pays(float watched, bool paid)
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 99)));
        var g = t.Game;
        var earned = g.AdPanel.Children.Single(c => c.Name == "RewardEarned").GetComponent<Text>()!;
        var texts = new List<Text>();
        g.LowRatingPanel.GetComponentsInChildren(texts, true);
        var lost = texts.Single(c => c.GameObject.Name == "RewardLost");
        t.Click(g.WatchAdButton);
        t.RunUntil(() => g.AdPanel.ActiveSelf, 2);
        t.Host.Step(watched - 0.3f);
        Assert.Equal("", earned.Value);
        t.Host.Step(0.3f);
        Assert.Equal(paid ? "Reward earned: close to collect" : "", earned.Value);
        t.Click(g.AdCloseButton);
        t.Host.Frame();
        Assert.Equal(paid ? "" : "No reward: the advert was closed early", lost.Value);
        Assert.Equal(!paid, g.LowRatingPanel.ActiveSelf);
        t.Host.Step(AdCue.LostSeconds);
        Assert.Equal("", lost.Value);
    }
}

public class LanguageMarkTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(0)]
    public void The_chosen_language_s_flag_is_marked(int language)
    {
        var t = new TestGame();
        var g = t.Game;
        t.Click(g.SettingsButton);
        t.Click(g.LanguageButtons[language]);
        t.Host.Frame();
        Assert.Equal(language, Translator.LanguageId);
        for (int i = 0; i < g.LanguageButtons.Length; i++)
            Assert.Equal(i == language, g.LanguageButtons[i].GameObject.GetComponent<Image>()!.Material == Material.Highlight);
    }
}

public class DragHintTests
{
    /// The frame tells, before the release, what the drop there will do (a second move finds a
    /// card of the own row where the row closed up behind the lifted one).
    [Theory]
    [InlineData("press 0; move 20", 20, false)]
    [InlineData("tap 0; tap 1; press 0; move 20", 20, true)]
    [InlineData("press 0; move 19; move 19", 19, true)]
    [InlineData("press 0; move 1; move 1", 1, false)]
    [InlineData("press 9; move 0", 0, false)]
    [InlineData("press 9; move 20; move 20", 20, false)]
    [InlineData("press 0; move empty", -1, false)]
    public void A_dragged_card_frames_its_landing_place_and_says_if_it_would_be_refused(string script, int target, bool refused)
    {
        var table = new InputTable();
        var hint = table.G.DragHint;
        table.Run(script + "; hold");
        if (target < 0) Assert.Null(hint.Target);
        else
        {
            Assert.Equal((target, refused), (hint.Target!.Value.card._name, hint.Target.Value.refused));
            Assert.True(hint._frame.GameObject.ActiveInHierarchy);
            Assert.Equal(refused ? Palette.Red : Palette.Gold, hint._frame.Outline);
            Assert.Equal(table.Card(target).Position, hint._frame.GameObject.Position);
            Assert.Equal(refused, table.Card(table.H._selectedCardPrefab!._name).GetComponent<Image>()!.Color != Color.White);
        }
        // What the frame said is what the drop does.
        var refusedBefore = table.T.Messages().Count(m => m.StartsWith("You cannot") || m.StartsWith("The number"));
        table.Do("release " + (target < 0 ? "empty" : target.ToString()));
        table.Host.Frame();
        Assert.False(hint._frame.GameObject.ActiveInHierarchy);
        Assert.All([0, 1, 19, 9, 20, 29], id => Assert.Equal(Color.White, table.Card(id).GetComponent<Image>()!.Color));
        int refusals = table.T.Messages().Count(m => m.StartsWith("You cannot") || m.StartsWith("The number")) - refusedBefore;
        Assert.Equal(refused ? 1 : 0, refusals);
    }
}

public class RatingBoardTests
{
    [Fact]
    public void The_board_has_headers_the_player_s_name_one_row_per_result_and_the_rating_now_marked()
    {
        var t = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)));
        var g = t.Game;
        var s = g.GameServices;
        t.Host.Step(0.2f);
        for (int i = 0; i < 2; i++)
        {
            t.Click(g.RatingButton);
            t.Click(g.BoardCloseButton);
        }
        Assert.Equal([1500L], s.Entries.Select(e => e.Score));
        SvcFixture.WinAtOnce(t);
        t.Click(g.TableMenuButton);
        t.Click(g.RatingButton);
        Assert.Equal(LocalGameServices.UserName, s._playerName.Value);
        var texts = new List<Text>();
        g.BoardPanel.GetComponentsInChildren(texts, false);
        Assert.Equal(["Rank", "Points", "Date"], texts.Where(x => x.GameObject.Name.StartsWith("Header")).Select(x => x.Value));
        var rows = s._boardRows.Where(r => r.Row.ActiveSelf).ToList();
        Assert.Equal(new[] { ("1", "1600"), ("2", "1500") }, rows.Select(r => (r.Rank.Value, r.Points.Value)));
        Assert.Equal(new[] { LocalGameServices.MarkColor, LocalGameServices.RowColor }, rows.Select(r => r.Mark.Color));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d$", rows[0].Date.Value);
    }
}

public class GlyphTests
{
    /// Every character the texts and the card chips need is in the bundled font's subset.
    [Fact]
    public void Every_text_of_the_three_languages_is_in_the_bundled_font()
    {
        var charset = File.ReadAllText(Path.Combine(DesktopTests.Root(), "assets", "fonts", "charset.txt"));
        var needed = Translator._dicTexts.Values.SelectMany(texts => texts).SelectMany(text => text)
            .Concat(Enumerable.Range(0, 36).SelectMany(CardChip.Name)).Concat("0123456789:-")
            .Where(c => !char.IsWhiteSpace(c)).Distinct();
        Assert.Equal("", string.Concat(needed.Where(c => !charset.Contains(c))));
    }
}

public class RatingTextTests
{
    /// Ratings a stake or several apart, past the made ones, off the stake's steps, and at the ends
    /// of an int: each gets its own number's text.
    [Theory]
    [InlineData(new[] { 1000, 900, 1500, 1600, 1000 })]
    [InlineData(new[] { 1000, 1400, 1500, 600, 500, 1000 })]
    [InlineData(new[] { 1234, 1334, 1250, 1150, 1250 })]
    [InlineData(new[] { int.MaxValue, int.MaxValue - 100, int.MinValue, int.MinValue + 100, -100, 0 })]
    public void Each_rating_gets_its_own_text(int[] ratings)
    {
        var texts = new RatingTexts(100, 4);
        foreach (int r in ratings) Assert.Equal(r.ToString(), texts.Of(r));
    }
}

public class NumberTextTests
{
    /// Numbers that share a slot (1 and 256), negative ones and the ends of the range each get
    /// their own text, and a number asked for again gets the text it was given.
    [Theory]
    [InlineData(new[] { 1, 256, 1, 256 })]
    [InlineData(new[] { -1, 0, -256, 100, 1000000, 1000100, 1000000 })]
    [InlineData(new[] { int.MinValue, int.MaxValue, int.MinValue })]
    public void Each_number_gets_its_own_text(int[] numbers)
    {
        foreach (int n in numbers) Assert.Equal(n.ToString(), NumberTexts.Of(n));
        int last = numbers[^1];
        Assert.Same(NumberTexts.Of(last), NumberTexts.Of(last));
    }
}
