/*
 * Drives taps, drags, touches and keys through the headless host and checks the selection, rows,
 * sounds, messages and turn that result. InputTable deals a fixed deck, waits until the player may
 * act, and turns short scripts into pointer events through Run, Do and Point; its getters read the
 * live scene at the moment they are called. Watch plays a script and records which cards fly and
 * in what order. The test classes build a new table or game for each case, use Mark to forget the
 * sounds of the setup, and use Settle to let flights end before they read the rows.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Table;
using ThirtyOne.Testing;

namespace ThirtyOne.Tests;

/// The player's first turn on a table where nothing happens by accident:
/// hand 6♦ (0), 7♦ (1), 7♠ (19); flop 6♥ (9), 8♠ (20), 8♣ (29), three suits, so no exchange
/// below can make it one suit or give anybody 31; the one bot holds three aces (33), which
/// no swap raises, so it always passes and hands the turn straight back.
internal sealed class InputTable
{
    /// With this seed the engine's first draw gives the first turn to the player.
    public const int PlayerFirstSeed = 1;
    /// <summary>
    /// Dealt in this order: three to the player, three to the flop, three to the bot. An id divided
    /// by 9 gives the suit and the remainder the rank, so 8, 17 and 26, each with remainder 8, are
    /// three aces.
    /// </summary>
    public static readonly int[] Order = { 0, 1, 19, 9, 20, 29, 8, 17, 26 };
    public static readonly int[] TableCards = { 0, 1, 19, 9, 20, 29 };
    /// Between the flop and the hand, where only the (ignored) table background lies.
    public static readonly Vector2 Empty = new(1250, 380);
    public const string Refused = "You cannot select this card";

    /// <summary>
    /// Returns with the player to move, no card in flight and the pass button showing. Presses are
    /// ignored before that, so a script started earlier would lose its first steps.
    /// </summary>
    public InputTable()
    {
        T = new TestGame(PlayerFirstSeed);
        T.StartWithDeck(Order);
        T.RunUntil(() => T.Dealt);
        Assert.Equal(0, G.Turn.GetTurn());
        T.RunUntil(() => !H._isMoving && G.PassButton.GameObject.ActiveInHierarchy);
        // Makes sure that a release on this point hits no card or control, which the "empty" steps
        // depend on.
        Assert.Empty(ListedUnder(Empty));
        Mark();
    }

    public TestGame T { get; }
    public GameScene G => T.Game;
    public Handler H => T.Game.Handler;
    public HeadlessHost Host => T.Host;

    private int _mark;

    /// Forget the sounds so far; Sounds lists those played from here on.
    public void Mark() => _mark = Host.Audio.Played.Count;
    /// <summary>
    /// Mark takes its count from the host's audio and this skips that many in T.Played, so the two
    /// must grow together, one entry for one.
    /// </summary>
    public List<string> Sounds => T.Played.Skip(_mark).ToList();
    public int Count(string clip) => Sounds.Count(s => s == clip);

    /// <summary>
    /// Searches the scene rather than the rows, so it also finds a card that a drag has lifted out
    /// of its row. Walk goes on after a match, hence the test that keeps the first one. An id that
    /// is not on the table throws.
    /// </summary>
    public GameObject Card(int id)
    {
        GameObject? found = null;
        T.Scene.Walk(o =>
        {
            if (found == null && o.Tag == "Card" && o.GetComponent<CardPrefab>() is { } p && p._name == id) found = o;
        });
        return found ?? throw new InvalidOperationException($"no card {id} on the table");
    }

    /// <summary>
    /// Read it again after each move: a card's position changes when it is dragged or its row
    /// closes up.
    /// </summary>
    public Vector2 At(int id) => new(Card(id).Position.X, Card(id).Position.Y);
    public Owner OwnerOf(int id) => Card(id).GetComponent<CardPrefab>()!._playerId;
    public bool Lit(int id) => Card(id).GetComponent<Image>()!.Material == Material.Highlight;
    /// <summary>
    /// Ids in the order of the container's children, which is the order in the row. A lifted card
    /// is missing, because a drag hangs it under the canvas.
    /// </summary>
    public int[] HandRow => Row(H._parentOwnCard);
    public int[] FlopRow => Row(H._parentFlop);
    public int[] SelectedHand => TestGame.Ids(H._selectedCard);
    public int[] SelectedFlop => TestGame.Ids(H._selectedFlop);
    /// <summary>
    /// Two states count as empty hands: no card object at all, or one that carries the NoCardName
    /// marker.
    /// </summary>
    public bool NothingGrabbed => H._selectedCardPrefab == null || H._selectedCardPrefab._name == Handler.NoCardName;

    private static int[] Row(GameObject container) =>
        container.Children.Select(c => c.GetComponent<CardPrefab>()!._name).ToArray();

    /// <summary>
    /// Asks the game's own raycaster, so the answer is what a press at that point would meet.
    /// </summary>
    public List<RaycastResult> ListedUnder(Vector2 p)
    {
        var hits = new List<RaycastResult>();
        H.m_Raycaster.Raycast(p, hits);
        return hits;
    }

    /// The point of a card, a button or the empty table, looked up when the step runs.
    private Vector2 Point(string where) => where switch
    {
        "empty" => Empty,
        "swap" => Centre(G.SwapButton.GameObject),
        "pass" => Centre(G.PassButton.GameObject),
        "menu" => Centre(G.TableMenuButton.GameObject),
        _ => At(int.Parse(where)),
    };

    private static Vector2 Centre(GameObject o) => new(o.Position.X, o.Position.Y);

    public void Tap(int id) => Host.Tap(At(id).X, At(id).Y);

    /// Steps separated by ';': "tap 0", "press 1", "move 20", "move empty", "release 20",
    /// "hold" (a frame with the button held), "swap" (a click on the swap control).
    public void Run(string script)
    {
        // Empty entries are dropped, so a trailing semicolon does no harm.
        foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            Do(step);
    }

    public void Do(string step)
    {
        var parts = step.Split(' ');
        // A local function and not a variable: "hold" and "swap" have no second word, and reading
        // parts[1] for them up front would throw.
        Vector2 P() => Point(parts[1]);
        switch (parts[0])
        {
            case "tap": { var p = P(); Host.Tap(p.X, p.Y); break; }
            case "press": { var p = P(); Host.Press(p.X, p.Y); break; }
            case "move": { var p = P(); Host.Move(p.X, p.Y); break; }
            case "release": { var p = P(); Host.Release(p.X, p.Y); break; }
            case "hold": Host.Frame(); break;
            // A complete click, unlike "press swap", which just puts the pointer down on the
            // control.
            case "swap": T.Click(G.SwapButton); break;
            default: throw new ArgumentException(step);
        }
    }

    /// Runs a script whose last step is watched: which of the cards moved, frame by frame,
    /// until the condition holds. Frames in which one of them changes parent or place in its
    /// row are left out, since the row layout places cards then; every other frame may move
    /// one card at most.
    public List<int> Watch(string script, int[] ids, Func<bool> until)
    {
        // The steps before the last run unwatched. Positions and places are recorded after them,
        // so lifting and carrying cards is not taken for a flight.
        var steps = script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var step in steps[..^1]) Do(step);
        var cards = ids.Select(Card).ToArray();
        var pos = cards.Select(c => c.Position).ToArray();
        var places = cards.Select(Place).ToArray();
        var order = new List<int>();
        void Look()
        {
            // A card that joins or leaves a row shifts its neighbours in the same frame, which
            // would look like several cards flying at once.
            bool rearranged = cards.Where((c, i) => Place(c) != places[i]).Any();
            var moved = ids.Where((_, i) => cards[i].Position != pos[i]).ToList();
            if (!rearranged)
            {
                Assert.True(moved.Count <= 1, $"cards {string.Join(",", moved)} moved in the same frame");
                // A flight lasts many frames but is listed once: frames moving 0, 0, 20, 20 give
                // 0, 20. A card that flies again after another one is listed a second time.
                if (moved.Count == 1 && (order.Count == 0 || order[^1] != moved[0])) order.Add(moved[0]);
            }
            // The baseline moves on in skipped frames too, otherwise a jump made by the layout
            // would count as a move in the next frame.
            for (int i = 0; i < cards.Length; i++) (pos[i], places[i]) = (cards[i].Position, Place(cards[i]));
        }
        Do(steps[^1]);
        // Compares once before any further frame, since the last step can itself move cards.
        Look();
        for (int f = 0; f < 3000 && !until(); f++)
        {
            Host.Frame();
            Look();
        }
        // The loop also ends after 3000 frames, so the condition is asked again to tell an end
        // from a timeout.
        Assert.True(until(), "the watched moves did not end");
        return order;
    }

    /// <summary>
    /// Both parts are needed: a drag changes the parent, while a reordering within the row changes
    /// just the index.
    /// </summary>
    private static (GameObject?, int) Place(GameObject card) => (card.Parent, card.GetSiblingIndex());

    public void Settle() => T.RunUntil(() => !H._isMoving);

    /// <summary>
    /// The lists and the highlight are checked separately, as a card could leave the list and stay
    /// lit. The highlight is checked on the six cards first dealt to hand and flop, wherever they
    /// lie now.
    /// </summary>
    public void AssertNothingSelected()
    {
        Assert.Empty(SelectedHand);
        Assert.Empty(SelectedFlop);
        Assert.All(TableCards, id => Assert.False(Lit(id), $"card {id} still lit"));
    }
}

/// <summary>
/// Covers what a press does by itself: which cards it selects, refuses or ignores, and when it
/// clears a selection.
/// </summary>
public class InputPressTests
{
    [Theory]
    [InlineData(0, true)]   // a hand card
    [InlineData(20, false)] // a flop card
    public void A_tap_selects_and_a_second_tap_unselects(int id, bool hand)
    {
        var t = new InputTable();
        // Kept for comparison, since selecting must not reorder either row.
        var (hand0, flop0) = (t.HandRow, t.FlopRow);
        t.Tap(id);
        Assert.Equal(new[] { id }, hand ? t.SelectedHand : t.SelectedFlop);
        Assert.Empty(hand ? t.SelectedFlop : t.SelectedHand);
        Assert.True(t.Lit(id));
        Assert.Equal(["SelectCard"], t.Sounds);
        // The highlight is the only mark: the card stays where it lies.
        Assert.Equal(hand0, t.HandRow);
        Assert.Equal(flop0, t.FlopRow);

        t.Tap(id);
        t.AssertNothingSelected();
        Assert.Equal(["SelectCard", "UnselectCard"], t.Sounds);
        Assert.Equal(hand0, t.HandRow);
        Assert.Equal(flop0, t.FlopRow);
    }

    /// <summary>
    /// With one card selected this tap would take it back. With two it leaves both, because a press
    /// on either may be the start of dragging the pair.
    /// </summary>
    [Theory]
    [InlineData("tap 0; tap 1", 0)]
    [InlineData("tap 9; tap 20", 9)]
    public void A_tap_on_one_of_two_selected_cards_changes_nothing(string select, int id)
    {
        var t = new InputTable();
        t.Run(select);
        // Called once before and once after the tap; xunit compares the nested arrays element by
        // element, order included.
        int[][] State() => new[] { t.SelectedHand, t.SelectedFlop, t.HandRow, t.FlopRow };
        var before = State();
        t.Mark();
        t.Tap(id);
        t.Settle();
        Assert.Equal(before, State());
        Assert.True(t.Lit(id));
        Assert.Empty(t.Sounds);
    }

    [Fact]
    public void A_refused_card_shows_text_11_and_its_drag_and_release_are_ignored()
    {
        var t = new InputTable();
        t.Tap(0);
        t.Mark();
        t.Run("press 19"); // 7♠ next to the selected 6♦
        Assert.Contains(InputTable.Refused, t.T.Messages());
        Assert.Equal([0], t.SelectedHand);
        Assert.False(t.Lit(19));
        // This is what makes the drag below harmless: with no card grabbed, the moves have nothing
        // to lift.
        Assert.True(t.NothingGrabbed);

        // The path crosses two flop cards and ends on one, where a drop of a grabbed hand card
        // would start an exchange.
        t.Run("move 20; move 9; release 9");
        t.Settle();
        Assert.Same(t.H._parentOwnCard, t.Card(19).Parent);
        Assert.Same(t.H._parentOwnCard, t.Card(0).Parent);
        Assert.Equal([0, 1, 19], t.HandRow);
        Assert.Equal([9, 20, 29], t.FlopRow);
        Assert.Equal([0], t.SelectedHand);
        Assert.Empty(t.SelectedFlop);
        Assert.Empty(t.Sounds);
        Assert.Equal(0, t.G.Turn.GetTurn());
    }

    [Theory]
    [InlineData("bot")]
    [InlineData("deck")]
    public void A_press_on_a_card_that_is_not_the_players_grabs_nothing(string whose)
    {
        var t = new InputTable();
        t.Run("tap 0; tap 9");
        t.Mark();
        // Either a card in the bot's hand or the last child of the deck, which is the one drawn on
        // top.
        var card = whose == "bot"
            ? t.G.EnemyBot._cardsEnemy[0].FirstValue()
            : t.G.MoveCard._deckPosition.GetChild(t.G.MoveCard._deckPosition.ChildCount - 1);
        var start = card.Position;
        var parent = card.Parent;
        t.Host.Press(start.X, start.Y);
        Assert.True(t.NothingGrabbed);
        // Ends on a flop card, so that a wrongly grabbed card would show up as a moved card or a
        // changed selection.
        t.Run("move 20; release 20");
        t.Settle();
        Assert.Equal(start, card.Position);
        Assert.Same(parent, card.Parent);
        Assert.Equal([0], t.SelectedHand);
        Assert.Equal([9], t.SelectedFlop);
        Assert.True(t.Lit(0) && t.Lit(9));
        Assert.Equal([0, 1, 19], t.HandRow);
        Assert.Equal([9, 20, 29], t.FlopRow);
        Assert.Empty(t.Sounds);
    }

    [Fact]
    public void A_press_on_the_empty_table_keeps_the_selection()
    {
        var t = new InputTable();
        t.Run("tap 0; tap 9");
        t.Mark();
        // Nothing is under the pointer here, and that leaves the selection alone; a press on a
        // button, tested next, clears it.
        t.Run("press empty; move empty; release empty");
        t.Settle();
        Assert.Equal([0], t.SelectedHand);
        Assert.Equal([9], t.SelectedFlop);
        Assert.True(t.Lit(0) && t.Lit(9));
        Assert.Equal([0, 1, 19], t.HandRow);
        Assert.Empty(t.Sounds);
    }

    /// Pressed on the button and released on the empty table, so no click happens.
    [Theory]
    [InlineData("menu")]
    [InlineData("pass")]
    public void A_press_on_a_button_clears_both_selections_without_sound(string button)
    {
        var t = new InputTable();
        t.Run("tap 0; tap 9");
        t.Mark();
        // The press does the clearing. Letting go elsewhere keeps the click from happening, which
        // the unchanged panel and turn confirm below.
        t.Run($"press {button}; release empty");
        t.Settle();
        t.AssertNothingSelected();
        Assert.Empty(t.Sounds);
        Assert.Equal([0, 1, 19], t.HandRow);
        Assert.Equal([9, 20, 29], t.FlopRow);
        Assert.Same(t.G.GamePanel, t.G.GameController.FrontPanel);
        Assert.Equal(0, t.G.Turn.GetTurn());
        Assert.False(t.G.Turn._missTurn);
    }

    /// <summary>
    /// This button is the exception to the clearing: its click comes after the press and would find
    /// nothing left to exchange.
    /// </summary>
    [Fact]
    public void A_press_on_the_swap_control_keeps_the_selection_it_will_exchange()
    {
        var t = new InputTable();
        t.Run("tap 0; tap 9");
        t.Run("press swap; release empty");
        Assert.Equal([0], t.SelectedHand);
        Assert.Equal([9], t.SelectedFlop);
        Assert.True(t.Lit(0) && t.Lit(9));
    }

    /// A tap on the unselected 7♠ while the input is closed is lost, not kept for later.
    [Theory]
    [InlineData("flying")]
    [InlineData("bots turn")]
    [InlineData("showdown")]
    public void A_press_is_lost_while_cards_fly_or_outside_the_players_turn(string state)
    {
        var t = new InputTable();
        switch (state)
        {
            case "flying":
                // Dropping the two diamonds on the empty table sends them home, and the input
                // stays closed while they fly.
                t.Run("tap 0; press 1; move empty; release empty");
                Assert.True(t.H._isMoving);
                break;
            case "bots turn":
                t.T.Click(t.G.PassButton);
                Assert.Equal(1, t.G.Turn.GetTurn());
                Assert.False(t.H._isMoving);
                break;
            case "showdown":
                // The first pass stands, the bot passes back, and the second pass then opens the
                // showdown.
                t.T.Click(t.G.PassButton);
                t.T.RunUntil(() => t.G.Turn.GetTurn() == 0 && !t.H._isMoving);
                t.G.OnKey(GameKey.Pass);
                Assert.True(t.G.Turn.ShowdownStarted);
                Assert.False(t.H._isMoving);
                break;
        }
        t.Mark();
        t.Tap(19);
        Assert.DoesNotContain(19, t.SelectedHand);
        // A press that had been queued instead of dropped would take effect during this second.
        t.Host.Step(1f);
        Assert.DoesNotContain(19, t.SelectedHand);
        Assert.DoesNotContain("SelectCard", t.Sounds);
        Assert.False(t.Lit(19));
    }

    /// A press reads the mouse position, which on a touch screen is where the touch began.
    [Fact]
    public void A_touch_tap_and_a_touch_drag_work_like_the_mouse()
    {
        var t = new InputTable();
        var p = t.At(0);
        t.Host.Touch(TouchPhase.Began, p.X, p.Y);
        t.Host.Touch(TouchPhase.Ended, p.X, p.Y);
        Assert.Equal([0], t.SelectedHand);

        p = t.At(1);
        t.Host.Touch(TouchPhase.Began, p.X, p.Y);
        t.Host.Touch(TouchPhase.Moved, 500, 700);
        // Card 0 was selected first, so it leads the fan and lies exactly at the touch point,
        // although card 1 is the one being touched.
        Assert.Same(t.H._parentCanvas, t.Card(0).Parent);
        Assert.Equal(new Vector3(500 - 960, 700 - 540, 0), t.Card(0).LocalPosition);
        t.Host.Touch(TouchPhase.Ended, InputTable.Empty.X, InputTable.Empty.Y);
        t.Settle();
        // The lifted cards come back at the end of the row in selection order, behind the 19 that
        // stayed.
        Assert.Equal([19, 0, 1], t.HandRow);
        t.AssertNothingSelected();
    }
}

/// <summary>
/// Covers the time between press and release: where lifted cards lie, and when holding still turns
/// a tap into a drag.
/// </summary>
public class InputDragTests
{
    /// <summary>
    /// Hand cards fan by -30 and flop cards by +30 on both axes, in selection order whichever card
    /// was pressed. With the pointer at (500, 700) and cards 0 and 1 lifted, 0 lies at (-460, 160)
    /// and 1 at (-490, 130).
    /// </summary>
    public static readonly TheoryData<string, int[], int, int[]> Fans = new()
    {
        // script, the lifted cards in selection order, step, the other side's selected cards
        { "tap 0; tap 1; tap 9; press 1", new[] { 0, 1 }, -30, new[] { 9 } },
        { "tap 1; tap 9; press 0", new[] { 1, 0 }, -30, new[] { 9 } },
        { "tap 9; press 0", new[] { 0 }, -30, new[] { 9 } },
        { "tap 9; tap 20; tap 0; press 20", new[] { 9, 20 }, 30, new[] { 0 } },
        { "tap 29; tap 0; press 9", new[] { 29, 9 }, 30, new[] { 0 } },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void A_drag_fans_the_grabbed_sides_selection_from_the_pointer(string script, int[] lifted, int step, int[] other)
    {
        var t = new InputTable();
        t.Run(script);
        // The other side's selected cards must stay in their row while this side is dragged, so
        // parent and position are both recorded.
        var otherStart = other.Select(id => (t.Card(id).Parent, t.Card(id).Position)).ToArray();
        // The second point shows that the fan is laid out from the pointer afresh and does not add
        // up over moves.
        foreach (var (x, y) in new[] { (500f, 700f), (620f, 640f) })
        {
            t.Host.Move(x, y);
            // The pointer in the table container's local space: its centre is the canvas centre.
            var p = new Vector3(x - 960, y - 540, 0);
            foreach (var id in lifted)
            {
                Assert.Same(t.H._parentCanvas, t.Card(id).Parent);
                Assert.Equal(p, t.Card(id).LocalPosition);
                p += new Vector3(step, step, 0);
            }
            Assert.Equal(otherStart, other.Select(id => (t.Card(id).Parent, t.Card(id).Position)).ToArray());
        }
    }

    /// Held frames after the press, then a release where the press was: without a frame held
    /// it is a tap; with one it is a drag that ends over the empty spot the card left.
    [Theory]
    [InlineData(0, true, new[] { 0, 1, 19 })]
    [InlineData(1, false, new[] { 1, 19, 0 })]
    [InlineData(3, false, new[] { 1, 19, 0 })]
    public void A_held_button_counts_as_a_move(int held, bool stillSelected, int[] row)
    {
        var t = new InputTable();
        // Read before the press and used again for the release, so the pointer itself never moves
        // and the held frames are the sole difference between the rows.
        var p = t.At(0);
        t.Host.Press(p.X, p.Y);
        for (int i = 0; i < held; i++) t.Host.Frame();
        if (held > 0)
        {
            // One held frame is enough to lift the card, which then lies centred on the pointer.
            Assert.Same(t.H._parentCanvas, t.Card(0).Parent);
            Assert.Equal(new Vector3(p.X - 960, p.Y - 540, 0), t.Card(0).LocalPosition);
        }
        t.Host.Release(p.X, p.Y);
        t.Settle();
        Assert.Equal(row, t.HandRow);
        Assert.Equal(stillSelected, t.SelectedHand.Contains(0));
        Assert.Equal(stillSelected, t.Lit(0));
    }
}

/// <summary>
/// Covers releases that exchange nothing: on a card of the same side, or over the empty table.
/// </summary>
public class InputDropTests
{
    /// <summary>
    /// The card dropped on joins the selection last, and the selected cards gather at the end of
    /// the row: 1 dropped on 0 turns 0, 1, 19 into 19, 1, 0.
    /// </summary>
    [Theory]
    [InlineData("tap 9; press 1; move 0; release 0", true, new[] { 1, 0 }, new[] { 19, 1, 0 })]
    [InlineData("tap 0; press 29; move 9; release 9", false, new[] { 29, 9 }, new[] { 20, 29, 9 })]
    [InlineData("tap 0; tap 9; tap 20; press 20; move 29; release 29", false, new[] { 9, 20, 29 }, new[] { 9, 20, 29 })]
    public void A_drop_on_an_unselected_card_of_the_same_side_gathers_the_selection(string script, bool hand, int[] selected, int[] row)
    {
        var t = new InputTable();
        var otherRow = hand ? t.FlopRow : t.HandRow;
        // The card each script selects on the opposite side, which must stay selected and lit
        // throughout.
        var other = hand ? 9 : 0;
        t.Run(script);
        t.Settle();
        Assert.Equal(selected, hand ? t.SelectedHand : t.SelectedFlop);
        Assert.Equal(row, hand ? t.HandRow : t.FlopRow);
        Assert.Equal(otherRow, hand ? t.FlopRow : t.HandRow);
        Assert.All(selected, id => Assert.True(t.Lit(id)));
        Assert.Equal(new[] { other }, hand ? t.SelectedFlop : t.SelectedHand);
        Assert.True(t.Lit(other));
        // One sound for each card that became selected, plus one for the card on the other side.
        // Pressing a card that is already selected adds none: the third script selects 9, 20, 29
        // and 0 and expects four.
        Assert.Equal(selected.Length + 1, t.Count("SelectCard"));
        Assert.DoesNotContain("ShuffleOneCard", t.Sounds);
        Assert.DoesNotContain("ChangeCard", t.Sounds);
        Assert.Equal(0, t.G.Turn.GetTurn());
        // Input is open again: a tap still works.
        t.Tap(other);
        // It is the one selected card on its side, so this tap takes it back.
        Assert.DoesNotContain(other, hand ? t.SelectedFlop : t.SelectedHand);
    }

    [Fact]
    public void A_drop_on_a_refused_card_of_the_same_side_shows_text_11_and_sends_the_cards_home()
    {
        var t = new InputTable();
        t.Run("tap 1; press 0; move 19");
        // Comes after the tap and the press, so their two selecting sounds are left out and the
        // refused drop must be silent.
        t.Mark();
        t.Run("release 19"); // 7♠ among the diamonds
        Assert.Contains(InputTable.Refused, t.T.Messages());
        t.Settle();
        // Both diamonds return behind the 19 in selection order, 1 before 0, though 0 was the card
        // held.
        Assert.Equal([19, 1, 0], t.HandRow);
        t.AssertNothingSelected();
        Assert.Empty(t.Sounds);
    }

    [Theory]
    [InlineData("tap 1; tap 0; tap 9; press 0; move empty; release empty", new[] { 1, 0 }, new[] { 19, 1, 0 }, new[] { 9, 20, 29 })]
    [InlineData("tap 29; tap 9; tap 0; press 9; move empty; release empty", new[] { 29, 9 }, new[] { 0, 1, 19 }, new[] { 20, 29, 9 })]
    public void A_drop_over_the_empty_table_sends_the_cards_home_one_after_another(string script, int[] lifted, int[] handRow, int[] flopRow)
    {
        var t = new InputTable();
        t.Mark();
        // Watches the lifted cards alone, from the release until the input opens again. They must
        // fly in selection order, so the pressed card comes second here.
        var order = t.Watch(script, lifted, () => !t.H._isMoving);
        Assert.Equal(lifted, order);
        Assert.Equal(handRow, t.HandRow);
        Assert.Equal(flopRow, t.FlopRow);
        t.AssertNothingSelected();
        // Only the selecting taps and presses made a sound.
        Assert.Equal(["SelectCard", "SelectCard", "SelectCard"], t.Sounds);
        Assert.Equal(0, t.G.Turn.GetTurn());
    }
}

/// <summary>
/// Covers the ways to start an exchange, by drop, button or key, and the reasons for which one is
/// refused.
/// </summary>
public class InputExchangeTests
{
    /// <summary>
    /// A dragged card has left its row, so the card it is traded for is added at the end: dragging
    /// 0 onto 20 gives 1, 19, 20. The swap control with one pair trades in place and gives 20, 1,
    /// 19. In the one-card drags just the flop card is expected to fly, as the hand card was let go
    /// right over it.
    /// </summary>
    public static readonly TheoryData<string, int[], int[], int[], int> Exchanges = new()
    {
        // script, hand row after, flop row after, the cards in the order they fly, pairs
        { "press 0; move 20; release 20", new[] { 1, 19, 20 }, new[] { 9, 0, 29 }, new[] { 20 }, 1 },
        { "tap 0; tap 20; swap", new[] { 20, 1, 19 }, new[] { 9, 0, 29 }, new[] { 0, 20 }, 1 },
        { "tap 29; press 0; move 1; move 29; release 29", new[] { 1, 19, 29 }, new[] { 9, 20, 0 }, new[] { 29 }, 1 },
        { "tap 0; tap 1; tap 9; tap 29; swap", new[] { 19, 9, 29 }, new[] { 0, 20, 1 }, new[] { 0, 9, 1, 29 }, 2 },
        { "tap 1; tap 0; tap 29; tap 9; press 0; move 29; release 29", new[] { 19, 29, 9 }, new[] { 0, 20, 1 }, new[] { 1, 29, 0, 9 }, 2 },
        // flop cards dragged onto a selected hand card
        { "tap 0; tap 1; tap 9; press 29; move 1; release 1", new[] { 9, 29, 19 }, new[] { 20, 0, 1 }, new[] { 9, 0, 29, 1 }, 2 },
        // dropped on the unselected 7♠: it joins the diamond without the selection rule
        { "tap 0; tap 9; press 20; move 19; release 19", new[] { 9, 1, 20 }, new[] { 29, 0, 19 }, new[] { 9, 0, 20, 19 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void An_exchange_swaps_the_pairs_in_selection_order_and_passes_the_turn(string script, int[] handRow, int[] flopRow, int[] flights, int pairs)
    {
        var t = new InputTable();
        t.G.Turn.SetMissTurn(true); // a standing pass, which the exchange withdraws
        t.Mark();
        // The turn changes after the last flight, so this covers the whole exchange and ends
        // before the bot can alter the table.
        var moved = t.Watch(script, InputTable.TableCards, () => t.G.Turn.GetTurn() != 0);
        Assert.Equal(1, t.G.Turn.GetTurn());
        Assert.False(t.H._isMoving);
        Assert.Equal(flights, moved);
        Assert.Equal(handRow, t.HandRow);
        Assert.Equal(flopRow, t.FlopRow);
        // Sorted on both sides, because the game's collections need to hold the same cards as the
        // rows but not in the same order.
        Assert.Equal(handRow.Order(), TestGame.Ids(t.H._myCard).Order());
        Assert.Equal(flopRow.Order(), TestGame.Ids(t.H._flopCard).Order());
        // Each traded card must change its owner as well as its row, since a card's owner is
        // stored on the card itself.
        Assert.All(handRow, id => Assert.Equal(Owner.my, t.OwnerOf(id)));
        Assert.All(flopRow, id => Assert.Equal(Owner.flate, t.OwnerOf(id)));
        t.AssertNothingSelected();
        Assert.False(t.G.Turn._missTurn);
        Assert.Equal(pairs, t.Count("ChangeCard"));
        // Each pair has two cards, and each of them is selected once, be it by tap, press or drop.
        Assert.Equal(2 * pairs, t.Count("SelectCard"));
        Assert.Equal(0, t.Count("UnselectCard"));
        Assert.DoesNotContain(InputTable.Refused, t.T.Messages());
        Assert.Contains("Opponent's move", t.T.Messages());
    }

    [Fact]
    public void A_drop_on_a_flop_card_selects_it_then_starts_the_exchange()
    {
        var t = new InputTable();
        // Stops just before the release, so that the Mark below leaves the sounds of the drop
        // alone.
        t.Run("press 0; move 20");
        t.Mark();
        t.Run("release 20");
        Assert.Equal(["SelectCard", "ChangeCard"], t.Sounds);
        // Checked without running further frames: the drop itself closes the input, before the
        // flights are over.
        Assert.True(t.H._isMoving);
        Assert.Contains(20, t.SelectedFlop);
    }

    /// <summary>
    /// The rows show which reason wins: no hand card comes first, even with flop cards selected,
    /// then no flop card, then unequal numbers. The dragged side returns to the end of its row, and
    /// with the swap control it is the hand side: 0 alone gives 1, 19, 0.
    /// </summary>
    public static readonly TheoryData<string, string, int[], int[]> Refusals = new()
    {
        // script, message, hand row after, flop row after
        { "swap", "Select cards to exchange", new[] { 0, 1, 19 }, new[] { 9, 20, 29 } },
        { "tap 9; tap 20; swap", "Select cards to exchange", new[] { 0, 1, 19 }, new[] { 9, 20, 29 } },
        { "tap 0; swap", "Choose cards to flop", new[] { 1, 19, 0 }, new[] { 9, 20, 29 } },
        { "tap 0; tap 1; tap 9; swap", "The number of cards to exchange is not equal", new[] { 19, 0, 1 }, new[] { 9, 20, 29 } },
        { "tap 0; tap 1; press 1; move 20; release 20", "The number of cards to exchange is not equal", new[] { 19, 0, 1 }, new[] { 9, 20, 29 } },
        { "tap 9; tap 20; press 20; move 0; release 0", "The number of cards to exchange is not equal", new[] { 0, 1, 19 }, new[] { 29, 9, 20 } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_exchange_shows_why_and_drops_the_selection(string script, string message, int[] handRow, int[] flopRow)
    {
        var t = new InputTable();
        // A pass that already stands must survive a refusal, whereas a completed exchange
        // withdraws it.
        t.G.Turn.SetMissTurn(true);
        t.Mark();
        t.Run(script);
        Assert.Contains(message, t.T.Messages());
        t.Settle();
        t.AssertNothingSelected();
        Assert.Equal(handRow, t.HandRow);
        Assert.Equal(flopRow, t.FlopRow);
        // The rows may be reordered by the return home, but no card may have changed sides.
        Assert.Equal([0, 1, 19], TestGame.Ids(t.H._myCard).Order());
        Assert.Equal([9, 20, 29], TestGame.Ids(t.H._flopCard).Order());
        Assert.Equal(0, t.Count("ChangeCard"));
        Assert.Equal(0, t.G.Turn.GetTurn());
        Assert.True(t.G.Turn._missTurn);
        // The player goes on: a tap selects again.
        t.Tap(19);
        Assert.Equal([19], t.SelectedHand);
    }

    [Fact]
    public void A_second_swap_during_the_exchange_is_ignored()
    {
        var t = new InputTable();
        t.Run("tap 0; tap 1; tap 9; tap 29; swap");
        // A tenth of a second leaves the first exchange under way, so the second request meets
        // cards in flight.
        t.Host.Step(0.1f);
        t.Run("swap");
        t.G.OnKey(GameKey.Swap);
        t.T.RunUntil(() => t.G.Turn.GetTurn() != 0);
        // Two pairs make two sounds; a restarted exchange would add more.
        Assert.Equal(2, t.Count("ChangeCard"));
        Assert.Equal([19, 9, 29], t.HandRow);
        // A second swap that got through could also show itself as a refusal message, so none of
        // the three may appear.
        Assert.DoesNotContain(t.T.Messages(), m => m.StartsWith("Select") || m.StartsWith("Choose") || m.StartsWith("The number"));
    }

    [Fact]
    public void Once_the_showdown_has_begun_no_selection_or_exchange_starts()
    {
        var t = new InputTable();
        t.T.Click(t.G.PassButton);
        // The bot answers the first pass with its own, and the player's next pass then finds one
        // standing.
        t.T.RunUntil(() => t.G.Turn.GetTurn() == 0 && !t.H._isMoving && t.G.PassButton.GameObject.ActiveSelf);
        // A valid pair is selected beforehand, so the swap key and button below would have
        // something to exchange if they were let through.
        t.Run("tap 0; tap 20");
        t.G.OnKey(GameKey.Pass); // a pass while the first still stands
        Assert.True(t.G.Turn.ShowdownStarted);
        t.Mark();
        t.Run("tap 9; press 1; move 29; release 29");
        t.G.OnKey(GameKey.Swap);
        t.Run("swap");
        Assert.DoesNotContain(9, t.SelectedFlop);
        Assert.DoesNotContain(1, t.SelectedHand);
        Assert.Same(t.H._parentOwnCard, t.Card(1).Parent);
        // Waits for the restart button, so an exchange that was merely delayed until the end of
        // the round would be caught as well.
        t.T.RunUntil(() => t.G.RestartButton.GameObject.ActiveSelf);
        Assert.Equal([0, 1, 19], TestGame.Ids(t.H._myCard).Order());
        Assert.DoesNotContain("ChangeCard", t.Sounds);
        Assert.DoesNotContain("SelectCard", t.Sounds);
    }
}

/// <summary>
/// Covers the keyboard: a key must act when a click on its button could, and do nothing otherwise.
/// </summary>
public class InputKeyTests
{
    [Theory]
    [InlineData(GameKey.Pass, "table", true)]
    [InlineData(GameKey.Pass, "menu", false)]
    [InlineData(GameKey.Pass, "settings", false)]
    [InlineData(GameKey.Swap, "table", true)]
    [InlineData(GameKey.Swap, "menu", false)]
    [InlineData(GameKey.Swap, "settings", false)]
    public void Pass_and_swap_keys_act_only_while_the_table_is_in_front(GameKey key, string screen, bool acts)
    {
        var t = new InputTable();
        // One card on each side, so the swap key has a valid exchange to start in the rows where
        // it may act.
        t.Run("tap 0; tap 20");
        if (screen == "menu") t.G.GameController.ReturnToMenu();
        if (screen == "settings") t.G.GameController.ShowSettingsPanel();
        t.Mark();
        t.G.OnKey(key);
        // Long enough for an effect that starts late to be seen, in particular in the rows that
        // expect none.
        t.Host.Step(1.5f);
        bool passed = t.G.Turn._missTurn;
        bool swapped = t.Count("ChangeCard") > 0;
        // Each key is also checked for the other's effect: pass must not exchange, and swap must
        // not pass.
        Assert.Equal(acts && key == GameKey.Pass, passed);
        Assert.Equal(acts && key == GameKey.Swap, swapped);
        if (!acts)
        {
            Assert.Equal(0, t.G.Turn.GetTurn());
            // A key that does not act must not clear the selection either, so it is still there on
            // returning to the table.
            Assert.Equal([0], t.SelectedHand);
            Assert.Equal([20], t.SelectedFlop);
            Assert.Empty(t.Sounds);
        }
        else Assert.Contains("Click", t.Sounds);
    }

    [Fact]
    public void The_pass_key_does_nothing_while_the_pass_button_is_hidden()
    {
        var t = new InputTable();
        t.T.Click(t.G.PassButton);
        // The button hides once the player has passed and shows again when the turn comes back.
        Assert.False(t.G.PassButton.GameObject.ActiveSelf);
        t.G.OnKey(GameKey.Pass); // the standing pass would start the showdown
        Assert.False(t.G.Turn.ShowdownStarted);
        // Runs on to the player's next turn to show that the key press was not stored and carried
        // out later.
        t.T.RunUntil(() => t.G.Turn.GetTurn() == 0 && t.G.PassButton.GameObject.ActiveSelf);
        Assert.False(t.G.Turn.ShowdownStarted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pass_button_does_nothing_while_the_input_lock_is_set(bool key)
    {
        var t = new InputTable();
        // Two cards flying home set the lock while it is still the player's turn, so the lock is
        // the one thing in the way.
        t.Run("tap 0; press 1; move empty; release empty");
        Assert.True(t.H._isMoving);
        if (key) t.G.OnKey(GameKey.Pass);
        else t.T.Click(t.G.PassButton);
        Assert.False(t.G.Turn._missTurn);
        Assert.Equal(0, t.G.Turn.GetTurn());
        t.Settle();
        Assert.Equal(0, t.G.Turn.GetTurn());
        Assert.True(t.G.PassButton.GameObject.ActiveSelf);

        // The same action repeated after the flights now passes, which shows that nothing else had
        // blocked it.
        if (key) t.G.OnKey(GameKey.Pass);
        else t.T.Click(t.G.PassButton);
        Assert.True(t.G.Turn._missTurn);
        Assert.Equal(1, t.G.Turn.GetTurn());
    }

    /// Escape: from the table to the menu (the ‹ button), the settings closed as Continue closes
    /// them, and on the menu nothing at all (it never quits).
    [Theory]
    [InlineData("table", true)]
    [InlineData("settings", false)]
    [InlineData("menu", false)]
    public void Escape_goes_to_the_menu_from_the_table_and_the_settings_and_does_nothing_on_the_menu(string screen, bool resumable)
    {
        // The menu row needs a game that was never started, which InputTable cannot give, as it
        // always deals.
        var t = screen == "menu" ? null : new InputTable();
        var game = t?.T ?? new TestGame(InputTable.PlayerFirstSeed);
        var g = game.Game;
        if (screen == "settings") g.GameController.ShowSettingsPanel();
        int sounds = game.Played.Count;
        g.OnKey(GameKey.Back);
        Assert.Same(g.MenuPanel, g.GameController.FrontPanel);
        // Resume and Play exclude each other: Resume is offered after leaving the table, Play in
        // the other two rows.
        Assert.Equal(resumable, g.ResumeButton.GameObject.ActiveSelf);
        Assert.Equal(!resumable, g.PlayButton.GameObject.ActiveSelf);
        // A click sound means a button was pressed: on the menu not even the exit.
        Assert.Equal(screen == "menu" ? sounds : sounds + 1, game.Played.Count);
    }

    /// With a card held under the pointer no click can reach pass, Swap or the menu button, so
    /// their keys do nothing; the release then drops the card home as usual.
    [Theory]
    [InlineData(GameKey.Pass)]
    [InlineData(GameKey.Swap)]
    [InlineData(GameKey.Back)]
    public void A_key_during_a_drag_does_nothing_and_the_release_drops_the_card_home(GameKey key)
    {
        var t = new InputTable();
        // Card 9 is selected and 0 is in the air, so swap would have a pair to exchange if the key
        // were let through.
        t.Run("tap 9; press 0; move empty");
        t.Mark();
        t.G.OnKey(key);
        t.Run("release empty");
        // Leaves time for the card to fly home and for any delayed effect of the key to show.
        t.Host.Step(3f);
        Assert.Equal(0, t.G.Turn.GetTurn());
        Assert.False(t.G.Turn._missTurn);
        Assert.Same(t.G.GamePanel, t.G.GameController.FrontPanel);
        Assert.Equal(0, t.Count("ChangeCard"));
        // Compared sorted, because the dropped card returns to the end of the row and not to its
        // old place.
        Assert.Equal([0, 1, 19], t.HandRow.Order());
        Assert.Equal([9, 20, 29], t.FlopRow.Order());
        t.AssertNothingSelected();
        Assert.Empty(new TableCheck(t.G).Run());
    }

    /// The press on the pass button clears both selections before its click passes; the key
    /// does the same, in the same order, for the first pass and for the one that opens up.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_pass_by_key_clears_the_selection_as_the_click_does(bool key, bool standing)
    {
        var t = new InputTable();
        // With a pass already standing, the next one opens the showdown; without it, the turn just
        // goes to the bot.
        if (standing)
        {
            t.T.Click(t.G.PassButton);
            t.T.RunUntil(() => t.G.Turn.GetTurn() == 0 && !t.H._isMoving && t.G.PassButton.GameObject.ActiveSelf);
        }
        t.Run("tap 0; tap 9");
        t.Mark();
        if (key) t.G.OnKey(GameKey.Pass);
        else t.T.Click(t.G.PassButton);
        Assert.Equal(standing, t.G.Turn.ShowdownStarted);
        t.AssertNothingSelected();
        // The click sound must come first and no unselect sound may follow, which holds for button
        // and key alike.
        Assert.Equal("Click", t.Sounds[0]);
        Assert.DoesNotContain("UnselectCard", t.Sounds);
    }

    /// Mid-drag a card lies on the felt; once the pointer is up it must be back in its row (or
    /// on its way there).
    [Fact]
    public void The_table_checks_want_every_card_in_its_row_once_no_drag_is_in_progress()
    {
        var t = new InputTable();
        t.Run("press 0; move empty");
        // The pointer is still down, so a card outside its row is allowed at this point.
        Assert.Empty(new TableCheck(t.G).Run());
        // A release the table never sees leaves the card out of its row.
        t.G.Turn.SetTurn(1);
        // The turn now belongs to the bot, so the table ignores this release and the card stays on
        // the felt.
        t.Run("release empty");
        Assert.Contains(new TableCheck(t.G).Run(), f => f.Contains("out of its row"));
    }

    /// A press made while the input is closed, held until it opens and then dragged, must not
    /// lift the card an earlier press grabbed.
    [Fact]
    public void A_drag_from_a_press_the_table_never_saw_lifts_no_card()
    {
        var t = new InputTable();
        // Leaves card 9 as the one last grabbed, which is what a later drag could lift by mistake.
        t.Tap(9);
        Assert.Equal([9], t.SelectedFlop);
        // Set by hand, so the press falls into the closed time and the input opens again with the
        // button still down.
        t.H.SetMoving(true);
        t.Run("press empty");
        t.H.SetMoving(false);
        t.Run("move 20; move empty");
        Assert.Same(t.H._parentFlop, t.Card(9).Parent);
        // Had card 9 been carried along, this drop on an unselected flop card would gather it to
        // the end of the row.
        t.Run("release 29");
        t.Host.Step(1f);
        Assert.Equal([9, 20, 29], t.FlopRow.Order());
        Assert.Empty(new TableCheck(t.G).Run());
    }
}
