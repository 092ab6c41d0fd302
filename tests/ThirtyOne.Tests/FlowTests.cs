/*
 * Plays games of the card table frame by frame through a scripted driver and checks the deal, flop
 * renewals, turn order, showdown, money and panels. A test builds a game, often fixes the
 * beginning seat and the deck order, registers observers in EachFrame, then clicks or taps and
 * runs frames until a condition holds. The observers collect what happens in between, so they must
 * be registered before the frames they are to see. Turn values steer the waits: 2 until a first
 * turn begins, 0 for the player, 1 for the bots, 100 once a 31 has stopped play. Deck orders are
 * written as dealt: three cards for the player, three for the flop, three per bot, then those that
 * renewals draw.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;
using ThirtyOne.Table;
using ThirtyOne.Testing;
using ThirtyOne.Ui;

namespace ThirtyOne.Tests;

/// <summary>
/// Cards are numbered 0 to 35, nine to a suit from six to ace: 0-8 diamonds, 9-17 hearts, 18-26
/// spades, 27-35 clubs. So 15 is the queen of hearts (9 + 6) and 8 the ace of diamonds. The deck
/// orders below rely on this numbering.
/// </summary>
public class FlowDealTests
{
    // Triples of one card from each of three suits: no hand scores much, no flop is of one suit.
    private static readonly int[] Mixed = Enumerable.Range(0, 9).SelectMany(k => new[] { k, 9 + k, 18 + k }).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_deal_gives_three_cards_to_the_player_then_the_flop_then_each_bot_in_deck_order(int bots)
    {
        var t = FlowSetup.Game(bots);
        var g = t.Game;
        var mc = g.MoveCard;
        var d = new FlowDriver(t);
        t.StartWithDeck(Mixed);
        var cards = mc._deck.Values();
        // Each card starts as owned by the deck, so the first change of owner seen in a frame
        // counts as its arrival. The order of these changes is the order of the deal.
        var last = cards.ToDictionary(c => c, _ => Owner.deck);
        var arrivals = new List<string>();
        var flightLooks = new HashSet<string>();
        var toPlayer = Mixed.Take(3).ToHashSet();
        var toBots = Mixed.Skip(6).Take(3 * bots).ToHashSet();
        int flightSounds = 0;
        d.EachFrame.Add(() =>
        {
            // Refreshed only while the turn is still 2, so the count stays at its value from the
            // deal and leaves out card sounds that the first exchange may add.
            if (g.Turn.GetTurn() == 2) flightSounds = t.Played.Count(c => c == "ShuffleOneCard");
            foreach (var c in cards)
            {
                var p = c.GetComponent<CardPrefab>()!;
                if (p._playerId != last[c])
                {
                    arrivals.Add($"{p._name} {p._playerId}");
                    last[c] = p._playerId;
                }
                // Only cards in flight get past this line: a card that has arrived has another
                // owner, and one still lying in the deck is within 0.01 of the deck's position.
                if (p._playerId != Owner.deck || Vector3.Distance(c.Position, mc._deckPosition.Position) < 0.01f) continue;
                // On its way out of the deck: the player's cards fly face up, the others face down.
                string where = toPlayer.Contains(p._name) ? "hand" : toBots.Contains(p._name) ? "seat" : "flop";
                int sprite = c.GetComponent<Image>()!.Sprite;
                string face = sprite == SpritesOfCards.BackIndex ? "down" : sprite == p._name ? "up" : "?";
                // The set folds equal looks together, so one frame in which a card flies with a
                // wrong face or scale adds an entry and breaks the comparison with the three
                // expected looks.
                flightLooks.Add($"{where} {face} {c.LocalScale.X:0.##}/{c.LocalScale.Y:0.##}/{c.LocalScale.Z:0.##}");
            }
        });
        d.Observe();
        d.RunUntil(() => g.Turn.GetTurn() != 2, what: "the first turn");

        var expectedArrivals = Mixed.Take(3).Select(i => $"{i} my")
            .Concat(Mixed.Skip(3).Take(3).Select(i => $"{i} flate"))
            .Concat(Mixed.Skip(6).Take(3 * bots).Select(i => $"{i} enemy")).ToList();
        Assert.Equal(expectedArrivals, arrivals);
        Assert.Equal(["flop down 1/1/1", "hand up 1/1/1", "seat down 0.5/0.5/1"], flightLooks.Order().ToArray());
        // One sound per dealt card: three for the hand, three for the flop and three per bot, so
        // 18 with four bots.
        Assert.Equal(6 + 3 * bots, flightSounds);

        Assert.Equal(FlowSetup.Expect(Mixed.Take(3), "hand", "up", "1/1/1", Owner.my), FlowSetup.Looks(g, g.Handler._myCard.Values()));
        Assert.Equal(FlowSetup.Expect(Mixed.Skip(3).Take(3), "flop", "up", "1/1/1", Owner.flate), FlowSetup.Looks(g, g.Handler._flopCard.Values()));
        Assert.Equal(Mixed.Skip(3).Take(3).ToArray(), FlowSetup.FlopIds(g));
        Assert.Equal(bots, g.EnemyBot._cardsEnemy.Count);
        for (int b = 0; b < bots; b++)
            Assert.Equal(FlowSetup.Expect(Mixed.Skip(6 + 3 * b).Take(3), "seat " + b, "down", "0.5/0.5/1", Owner.enemy),
                FlowSetup.Looks(g, g.EnemyBot._cardsEnemy[b].Values()));
        // A deck given in part is completed with the missing ids in ascending order. With two bots
        // the 15 unused cards of Mixed come first, then the clubs 27 to 35, which makes the 24
        // cards left.
        var rest = Mixed.Skip(6 + 3 * bots).Concat(Enumerable.Range(27, 9)).ToArray();
        Assert.Equal(30 - 3 * bots, mc._deck.Count);
        Assert.Equal(FlowSetup.Expect(rest, "deck", "down", "0.5/0.5/1", Owner.deck), FlowSetup.Looks(g, mc._deck.Values()));
        Assert.Empty(mc._oldDeck);

        Assert.Equal(bots, mc._enemyPosition.Count);
        Assert.Equal<GameObject>(mc._enemyPosition, mc._contenEnemyPosition.Children);
        Assert.Empty(new TableCheck(g).Run());
    }

    /// Seats of the last deal are kept for the next: every later deal must seat its opponents,
    /// frame by frame, as the first deal did in fresh seats.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Every_deal_seats_the_opponents_as_the_first_did(int bots)
    {
        var t = new TestGame();
        // The preference holds the number of bots less one, so 0 means one opponent.
        // SetPlayerCount takes its argument in the same form.
        t.Prefs.SetInt("PlayerCount", bots - 1);
        var g = t.Game;
        var d = new FlowDriver(t);
        var seats = g.MoveCard._contenEnemyPosition;
        List<string>? first = null;
        for (int round = 0; round < 3; round++)
        {
            var seen = new List<string>();
            // The recorder of the round before has to go first, or it would go on adding to its
            // list during the showdown and the restart, and the first round's list would no longer
            // be a record of the deal alone.
            d.EachFrame.Clear();
            if (round == 0) d.Click(g.PlayButton);
            else
            {
                d.PassToShowdown();
                d.Restart();
            }
            d.EachFrame.Add(() =>
            {
                // From the frame the opponents' seats are made, once the hand and the flop are dealt.
                if (g.MoveCard._deck.Count > 30) return;
                for (int i = 0; i < seats.ChildCount; i++)
                {
                    var seat = seats.GetChild(i);
                    seen.Add($"{i} {seat.ActiveInHierarchy} {seat.Position} {seat.LossyScale} {seat.Size} {seat.ChildCount}");
                }
            });
            // Recording ends at the same point in each round: the last seat has its third card and
            // the deck is down to 27 with one bot or 15 with five. Rounds that ended at different
            // points could not be compared frame by frame.
            d.RunUntil(() => g.MoveCard._deck.Count == 30 - 3 * bots && seats.ChildCount == bots && seats.GetChild(bots - 1).ChildCount == 3,
                what: "the opponents' cards");
            // The lists are compared whole and in order, so a seat that is right at the end but
            // one frame late, or wrongly placed for one frame, fails too.
            if (first == null) first = seen;
            else Assert.Equal(first, seen);
        }
    }

    /// Cards taken off the table are dealt again in the next game: every later game must deal and
    /// play its first exchange, frame by frame, as the first did in fresh cards, whatever the old
    /// cards were left with (a hint frame, a glow, a tint, a selection, the keyboard focus).
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Every_game_deals_and_plays_its_cards_as_the_first_did_in_fresh_ones(int bots)
    {
        var t = FlowSetup.Game(bots, points: 10_000);
        var g = t.Game;
        var h = g.Handler;
        var d = new FlowDriver(t, checkTable: true);
        // The mixed cards come first, then the ids they leave out, so the list is a full
        // permutation of the deck. The NextDeck callback below can then map each id to a card
        // object, whatever objects the game has at hand.
        var ids = Mixed.Concat(Enumerable.Range(0, TableCheck.CardCount).Except(Mixed)).ToArray();
        List<string>? first = null;
        for (int game = 0; game < 3; game++)
        {
            var seen = new List<string>();
            // Clearing comes before the game starts, so that one recorder runs at a time and this
            // game's list takes in the restart from its first frame.
            d.EachFrame.Clear();
            d.EachFrame.Add(() => seen.AddRange(CardStates(g)));
            FlowSetup.BeginWith(t, 0);
            g.GameController.NextDeck = all => ids.Select(i => all[i]).ToArray();
            if (game == 0) g.GameController.StartGame();
            else
            {
                // What the restart button does, with no pointer moving the focus off the old card.
                g.Turn.HideRestartBtn();
                g.GameController.RestartGame();
            }
            // The player was made to begin, so the game comes to a halt at the player's move
            // without a bot having changed the cards. The same two taps and the swap then act on
            // the same cards in each game.
            d.RunUntil(() => d.PlayersMove, what: "the player's move");
            d.Tap(h._parentOwnCard.GetChild(0));
            d.Tap(h._parentFlop.GetChild(1));
            d.Click(g.SwapButton);
            d.RunUntil(() => g.Turn.GetTurn() != TurnState.Player, what: "the exchange");
            // Recording stops here because the end of the game differs on purpose: the steps below
            // leave the old cards in odd states that only the next deal has to undo.
            d.EachFrame.Clear();
            if (first == null) first = seen;
            else Assert.Equal(first, seen);

            d.RunUntil(() => d.PlayersMove, what: "the player's second move");
            while (g.Focus.Focused?.GameObject.GetComponent<CardPrefab>() is not { _playerId: Owner.my }) g.OnKey(GameKey.Next);
            // The keyboard is used instead of a click on the pass button, so that the focus stays
            // on the player's card. Outside the player's move the loop only lets frames go by.
            while (!g.RestartButton.GameObject.ActiveSelf)
            {
                if (d.PlayersMove) g.OnKey(GameKey.Pass);
                else d.Frame();
            }
            // Dirties the three hand cards with a frame child, a highlight material, a tint and an
            // entry in the selection. If the next deal failed to reset one of these, its
            // CardStates lines would differ from those of the first game.
            foreach (var (id, card) in h._myCard)
            {
                t.Scene.Instantiate(g.Hint._prefabFrame, card);
                card.GetComponent<Image>()!.Material = Material.Highlight;
                card.GetComponent<Image>()!.Color = new Color(255, 120, 120);
                h._selectedCard.Add(id, card);
                h._selectedCardPrefab = card.GetComponent<CardPrefab>();
            }
        }
    }

    /// <summary>
    /// Writes the focus and then one line per tagged card with its place, look and focus settings.
    /// The text form lets whole frames be compared as strings; a property left out here can go
    /// wrong without these tests noticing.
    /// </summary>
    private static IEnumerable<string> CardStates(GameScene g)
    {
        yield return $"focus {g.Focus.Focused?.GameObject.Name ?? "none"} {g.Focus.Visible}";
        foreach (var card in g.Scene.Tagged("Card"))
        {
            var image = card.GetComponent<Image>()!;
            var p = card.GetComponent<CardPrefab>()!;
            var focus = card.GetComponent<CardFocus>()!;
            yield return $"{card.Name} {card.ActiveInHierarchy} {card.Parent?.Name} {card.GetSiblingIndex()} {card.Position} {card.LossyScale} {card.Size} {card.ChildCount} "
                + $"{image.Sprite} {image.Material} {image.Color} {image.Shape} {image.Outline} {image.RaycastTarget} {p._name} {p._point} {p._playerId} "
                + $"{focus.CanFocus} {focus.FocusOrder} {focus.Cancels} {focus.Tooltip}";
        }
    }

    /// <summary>
    /// Compares the table before and after a restart that also lowers the number of opponents from
    /// three to one, so seats that the new game has no use for must go as well.
    /// </summary>
    [Fact]
    public void A_restart_leaves_no_card_object_seat_or_selection_of_the_old_game()
    {
        var t = FlowSetup.Game(3);
        var g = t.Game;
        var h = g.Handler;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ten.Concat(FlowSetup.LowFlop).Concat(FlowSetup.Hearts25).Concat(FlowSetup.Spades27).Concat(FlowSetup.Clubs27).ToArray());
        d.RunUntil(() => d.PlayersMove);
        d.Click(g.PassButton);
        d.RunUntil(() => d.PlayersMove, what: "the player's second turn");

        d.Tap(h._parentOwnCard.GetChild(0));
        d.Tap(h._parentFlop.GetChild(1));
        // The selections are checked first, since the later checks that they are empty would prove
        // nothing if the taps had selected no card.
        Assert.Equal(1, h._selectedCard.Count);
        Assert.Equal(1, h._selectedFlop.Count);
        g.OnKey(GameKey.Pass);
        d.RunUntil(() => g.RestartButton.GameObject.ActiveSelf, what: "the restart button");
        // The pass cleared both selections; a lit hand card left over must still not outlive the restart.
        Assert.Empty(h._selectedCard);
        // Puts back by hand what the pass had cleared: the selection entry, the selected prefab
        // and the highlight. The restart then has something to clean up.
        var left = h._parentOwnCard.GetChild(0);
        h._selectedCard.Add(left.GetComponent<CardPrefab>()!._name, left);
        h._selectedCardPrefab = left.GetComponent<CardPrefab>();
        left.GetComponent<Image>()!.Material = Material.Highlight;

        var oldCards = FlowSetup.CardObjects(t.Scene);
        var oldSeats = g.MoveCard._enemyPosition.ToList();
        // The showdown has cleared the three cards of the flop off the table, which leaves 33 of
        // the 36. The restart must bring the count back to a full deck.
        Assert.Equal(33, oldCards.Count);
        g.Settings.SetPlayerCount(0);
        d.Restart();

        var newCards = FlowSetup.CardObjects(t.Scene);
        Assert.Equal(36, newCards.Count);
        // An old card is off the table, or it is dealt again as one of the new deck's.
        var deck = g.MoveCard._deck.Values();
        Assert.All(oldCards, c => Assert.True(c.Parent == null || deck.Contains(c), $"card {c.Name} of the old game is still there"));
        Assert.Empty(h._selectedCard);
        Assert.Empty(h._selectedFlop);
        // With nothing selected the handler points at its NoCard object and not at null, so the
        // field must be that very object after a restart.
        Assert.Same(h.NoCard, h._selectedCardPrefab);
        Assert.DoesNotContain(newCards, c => c.GetComponent<Image>()!.Material == Material.Highlight);

        d.RunUntil(() => t.Dealt, what: "the new deal");
        Assert.Single(g.MoveCard._enemyPosition);
        Assert.Single(g.MoveCard._contenEnemyPosition.Children);
        // An old seat is gone from the table, or it is the new game's own, kept for it.
        Assert.All(oldSeats, s => Assert.True(s.Destroyed || s.Parent == null || g.MoveCard._enemyPosition.Contains(s), "a seat of the old game is still there"));
        // Counted again after the deal, because the move to hands, flop and seats must neither
        // lose nor double a card.
        Assert.Equal(36, FlowSetup.CardObjects(t.Scene).Count);
    }
}

/// <summary>
/// A flop of one suit, with the wild cards 27 and 35 counted towards any suit, is thrown away and
/// drawn anew. These tests script the deck so that the number of renewals is known beforehand.
/// </summary>
public class FlowRenewalTests
{
    /// <summary>
    /// The two hands take clubs only and leave out 27 and 35, so the flops can be built freely from
    /// the other suits and the wild cards without using a card twice.
    /// </summary>
    private static readonly int[] PlayerClubs = { 28, 29, 30 };
    private static readonly int[] BotClubs = { 31, 32, 33 };

    [Theory]
    [InlineData("35 21 12", 0)]                                  // ace of clubs, nines of spades and hearts: kept
    [InlineData("10 15 17 / 0 9 18", 1)]                          // seven, queen and ace of hearts
    [InlineData("27 13 14 / 0 9 18", 1)]                          // the wild six joins the hearts
    [InlineData("27 35 21 / 0 9 18", 1)]                          // both wild cards
    [InlineData("10 15 17 / 1 2 3 / 0 9 18", 2)]                  // two renewals in a row
    [InlineData("10 15 17 / 1 2 3 / 19 20 22 / 0 9 18", 3)]
    public void A_one_suit_dealt_flop_is_renewed_before_the_first_side_is_drawn(string flops, int renewals)
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        var flopList = flops.Split('/').Select(FlowSetup.Ids).ToList();
        // The renewal flops stand after the bot's cards because a dealt flop is renewed only once
        // the bot has been dealt its hand. For "10 15 17 / 0 9 18" the deck begins 28 29 30, 10 15
        // 17, 31 32 33, 0 9 18.
        var order = PlayerClubs.Concat(flopList[0]).Concat(BotClubs).Concat(flopList.Skip(1).SelectMany(f => f)).ToArray();
        var lockFaults = new List<string>();
        var flushWhileDealing = new List<bool>();
        // Registered before the deal starts, so that no frame of it is missed: while the turn is
        // 2, _isMoving must stay set, as it is what keeps the player's input locked.
        d.EachFrame.Add(() =>
        {
            if (g.Turn.GetTurn() == 2 && !g.Handler._isMoving) lockFaults.Add($"input open at {d.Now:0.000} before the first turn");
        });
        t.StartWithDeck(order);
        d.Observe();
        d.EachFrame.Add(() =>
        {
            // Adds one entry for each new Flush message, in the frame it is first seen. The entry
            // is true only if no turn has begun and the bot already holds three cards.
            if (d.Count("Flush") > flushWhileDealing.Count)
                flushWhileDealing.Add(g.Turn.GetTurn() == 2 && g.EnemyBot._cardsEnemy[0].Count == 3);
        });
        d.RunUntil(() => g.Turn.GetTurn() != 2, what: "the first turn");

        Assert.Empty(lockFaults);
        Assert.Equal(renewals, t.Played.Count(c => c == "Drain"));
        Assert.Equal(Enumerable.Repeat(true, renewals), flushWhileDealing);
        // Messages that have not gone yet have NaN as their end and are left out. The others may
        // outlast 1.5 seconds by one and a half frames, since a message can only vanish on a
        // frame.
        Assert.All(d.Messages.Where(m => m.Text == "Flush" && !double.IsNaN(m.Gone)), m => Assert.InRange(m.Duration, 1.5 - 1e-3, 1.5 + 1.5 * d.FrameTime));
        // The thrown flops are compared as sorted lists: which cards lie on the discard pile
        // matters here, not their order.
        var thrown = flopList.Take(renewals).SelectMany(f => f).Order();
        Assert.Equal(FlowSetup.Expect(thrown, "discard", "down", "0.5/0.5/1", Owner.oldDeck).Order(),
            FlowSetup.Looks(g, g.MoveCard._oldDeck.Values()).Order());
        Assert.Equal(flopList[renewals], FlowSetup.FlopIds(g));
        Assert.Equal(FlowSetup.Expect(flopList[renewals], "flop", "up", "1/1/1", Owner.flate).Order(), FlowSetup.Looks(g, g.Handler._flopCard.Values()).Order());
        // 36 cards less two hands and a flop leave 27, and each renewal draws three more: 18 are
        // left after three renewals.
        Assert.Equal(27 - 3 * renewals, g.MoveCard._deck.Count);
        Assert.False(g.Flop.nonChangeTurn);
    }

    [Fact]
    public void After_a_renewal_in_the_deal_the_first_side_hands_the_turn_on_after_its_exchange()
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 1);
        // The dealt flop is all hearts; the new one holds the queen of clubs the bot wants.
        int[] bot = { 31, 32, 0 };
        // The bot holds the ten and jack of clubs and the six of diamonds. After the hearts 10 15
        // 17 are renewed, the new flop offers 33, the queen of clubs, and the bot gives its six
        // for it.
        t.StartWithDeck(FlowSetup.Ten.Concat([10, 15, 17]).Concat(bot).Concat([33, 9, 18]).ToArray());
        d.RunUntil(() => g.Turn.GetTurn() != 2, what: "the first turn");
        Assert.Equal(1, d.Count("Flush"));
        Assert.Equal(1, FlowSetup.Seat(t));
        d.RunUntil(() => g.Turn.GetTurn() == 0 && !g.Handler._isMoving, what: "the player's turn");

        // The message counts below show that the turn passed on exactly once. A renewal that left
        // nonChangeTurn set could keep the turn with the bot or bring a second turn message.
        Assert.Equal([31, 32, 33], g.EnemyBot._cardsEnemy[0].Keys().Order());
        Assert.Equal(1, d.Count("Opponent exchanges a card"));
        Assert.Equal(1, d.Count("Opponent's move"));
        Assert.Equal(1, d.Count("Your turn"));
        Assert.False(g.Flop.nonChangeTurn);
    }

    [Fact]
    public void A_renewal_with_two_or_fewer_cards_left_refills_the_deck_from_the_discard_pile()
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        var mc = g.MoveCard;
        var d = new FlowDriver(t, checkTable: true);
        // Ten flops of one suit: nine renewals empty the deck, the tenth finds it empty.
        var flops = new[]
        {
            new[] { 0, 1, 2 }, new[] { 3, 4, 5 }, new[] { 6, 7, 8 },
            new[] { 9, 10, 11 }, new[] { 12, 13, 14 }, new[] { 15, 16, 17 },
            new[] { 18, 19, 20 }, new[] { 21, 22, 23 }, new[] { 24, 25, 26 },
            new[] { 27, 34, 35 },
        };
        // Hands and first flop take nine cards, so 27 are left for renewals. Nine renewals of
        // three use them up, and the tenth flop, 27 34 35, is again of one suit: the king of clubs
        // with both wild cards.
        t.StartWithDeck(PlayerClubs.Concat(flops[0]).Concat(BotClubs).Concat(flops.Skip(1).SelectMany(f => f)).ToArray());
        d.Observe();

        // soundsBefore holds the number of sounds up to the frame before, so card flights that
        // start in the same frame as the shuffle message are counted. The value -1 stands for no
        // shuffle seen yet.
        int soundsBefore = 0, soundsAtShuffle = -1;
        string atShuffle = "", afterRefill = "";
        List<string>? refilled = null;
        d.EachFrame.Add(() =>
        {
            if (soundsAtShuffle < 0 && d.Count("Shuffle Cards") == 1)
            {
                soundsAtShuffle = soundsBefore;
                atShuffle = $"deck {mc._deck.Count}, discard {mc._oldDeck.Count}, renewals {d.Count("Flush")}";
            }
            else if (soundsAtShuffle >= 0 && refilled == null && mc._oldDeck.Count == 0)
            {
                // Counts the card sounds from the shuffle up to the first frame with an empty
                // discard pile. All 30 discarded cards have to fly back before a new flop is
                // drawn.
                int flights = t.Played.Skip(soundsAtShuffle).Count(c => c == "ShuffleOneCard");
                afterRefill = $"deck {mc._deck.Count}, flights {flights}";
                // Cuts the card id off each look and keeps the distinct rest. One remaining entry
                // means that all refilled cards lie face down at deck scale and belong to the
                // deck.
                refilled = FlowSetup.Looks(g, mc._deck.Values()).Select(l => l[l.IndexOf(' ')..]).Distinct().ToList();
            }
            soundsBefore = t.Played.Count;
        });
        // Ten renewals show their message for 1.5 seconds each, 15 seconds before any card flies,
        // so the wait gets a long limit.
        d.RunUntil(() => g.Turn.GetTurn() != 2, limitSeconds: 300, what: "the first turn");

        var texts = d.Texts().Where(x => x is "Flush" or "Shuffle Cards").ToList();
        // Only the first eleven texts are fixed. The refilled deck is shuffled, so the next flop
        // can be of one suit again and bring further Flush messages.
        Assert.Equal(Enumerable.Repeat("Flush", 10).Append("Shuffle Cards"), texts.Take(11));
        Assert.Equal(1, d.Count("Shuffle Cards"));
        Assert.InRange(d.First("Shuffle Cards")!.Duration, 1 - 1e-3, 1 + 1.5 * d.FrameTime);
        Assert.Equal("deck 0, discard 30, renewals 10", atShuffle);
        Assert.Equal("deck 30, flights 30", afterRefill);
        Assert.Equal([" deck down 0.5/0.5/1 deck"], refilled);
        Assert.Equal(3, g.Handler._flopCard.Count);
        // How the 30 cards are split between deck and discard pile depends on such further
        // renewals, so only their sum is checked.
        Assert.Equal(30, mc._deck.Count + mc._oldDeck.Count + g.Handler._flopCard.Count);
        Assert.Equal(PlayerClubs, g.Handler._myCard.Keys());
        Assert.Equal(BotClubs, g.EnemyBot._cardsEnemy[0].Keys());
    }
}

/// <summary>
/// Seats are counted with the player as 0 and bot b as b + 1. The turn object keeps the same fact
/// in two fields: _firstTurn is 0 for the player and 1 for the bots, and _enemyTurn is the index of
/// the bot.
/// </summary>
public class FlowTurnTests
{
    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 240)]
    [InlineData(4, 300)]
    public void The_first_game_since_launch_begins_with_a_side_drawn_uniformly(int bots, int games)
    {
        // One tally per seat, filled by starting a fresh game for each seed. Only a game that is
        // the first since launch draws its seat, so one game cannot be restarted for this.
        var counts = new int[bots + 1];
        int drawn = 0;
        for (int seed = 1; seed <= games; seed++)
        {
            var t = FlowSetup.Game(bots, seed: seed);
            t.Click(t.Game.PlayButton);
            t.RunUntil(() => t.Game.Turn.GetTurn() != 2);
            if (t.Game.Turn.GetTurn() == 100) continue; // a dealt 31 draws nobody
            int seat = FlowSetup.Seat(t);
            counts[seat]++;
            drawn++;
            Assert.Equal(seat == 0 ? 0 : 1, t.Game.Turn._firstTurn);
            Assert.Equal(Math.Max(seat - 1, 0), t.Game.Turn._enemyTurn);
        }
        // Allows each seat 40 percent either way of an even share. With two bots and 240 drawn
        // games that is 80 per seat, and between 48 and 112 pass.
        double each = (double)drawn / (bots + 1);
        Assert.All(counts, c => Assert.InRange(c, each * 0.6, each * 1.4));
    }

    // Seats: 0 the player, b + 1 bot b.
    [Theory]
    [InlineData("1 1 1 1", 1, "1 0 1 0")]
    [InlineData("2 2 2 2 2", 0, "0 1 2 0 1")]
    [InlineData("2 2 2 2", 2, "2 0 1 2")]
    [InlineData("4 4 4 4 4 4", 0, "0 1 2 3 4 0")]
    [InlineData("4 2 2", 3, "3 0 1")]
    [InlineData("1 4 4 2 2", 0, "0 1 2 0 1")]
    [InlineData("2 4 1", 2, "2 3 0")]
    public void Each_later_game_begins_one_seat_further_on_for_the_bots_it_has(string botCounts, int firstSeat, string seats)
    {
        // The same parser is used for bot counts and for the expected seats; the numbers are not
        // cards here. A seat that the new game lacks falls back to the player: for "4 2 2" from
        // seat 3 the next would be 4, but two bots have seats 0 to 2, so 0 begins, not 4 mod 3 =
        // 1.
        var counts = FlowSetup.Ids(botCounts);
        var t = FlowSetup.Game(counts[0], points: 100_000, seed: 5);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, firstSeat);
        var began = new List<int>();
        for (int i = 0; i < counts.Length; i++)
        {
            // The count is set before the start or restart, as the new game takes its number of
            // seats from it and so decides whether the next seat exists.
            g.Settings.SetPlayerCount(counts[i] - 1);
            if (i == 0) d.Click(g.PlayButton);
            else d.Restart();
            d.RunUntil(() => g.Turn.GetTurn() != 2, what: "the first turn");
            // A game stopped at 31 has no beginning seat to read, so a seed that leads there would
            // make the rest of the test meaningless.
            Assert.True(g.Turn.GetTurn() != 100, $"game {i} stopped at 31 in the deal; choose another seed");
            began.Add(FlowSetup.Seat(t));
            d.PassToShowdown();
        }
        Assert.Equal(FlowSetup.Ids(seats), began);
    }

    [Fact]
    public void A_drawn_first_game_is_followed_by_the_next_seat()
    {
        var t = FlowSetup.Game(2, seed: 11);
        var g = t.Game;
        var d = new FlowDriver(t);
        var began = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            if (i == 0) d.Click(g.PlayButton);
            else d.Restart();
            d.RunUntil(() => g.Turn.GetTurn() != 2);
            Assert.True(g.Turn.GetTurn() != 100, "a dealt 31; choose another seed");
            began.Add(FlowSetup.Seat(t));
            d.PassToShowdown();
        }
        // The first seat is drawn, so the expectation is built from it: with two bots a first seat
        // of 2 is followed by 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, 4).Select(k => (began[0] + k) % 3), began);
    }

    [Fact]
    public void A_game_stopped_at_31_in_the_deal_draws_nobody_and_the_next_game_follows_the_one_before()
    {
        var t = FlowSetup.Game(2);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 2);
        // Ace, king and queen of diamonds: the player holds 31 as dealt.
        t.StartWithDeck([8, 7, 6, .. FlowSetup.LowFlop, .. FlowSetup.Hearts25, .. FlowSetup.Spades27]);
        d.RunUntil(() => g.Turn.GetTurn() != 2, what: "the stop");
        Assert.Equal(100, g.Turn.GetTurn());
        // The pair (1, 0) is seat 1, the one before the seat 2 asked for above. The stop in the
        // deal leaves it as it was, which is why the next game still begins with seat 2.
        Assert.Equal((1, 0), (g.Turn._firstTurn, g.Turn._enemyTurn));
        d.PassToShowdown();
        Assert.Equal(1, d.Count("Stop play 31"));
        Assert.Equal(0, d.Count("Your turn") + d.Count("Opponent's move"));
        // The bots hold 25 and 27, and the message names the better of the two.
        Assert.Equal("Your points 31\nOpponent points 27\n Congratulations you won", g.ResultGame._paneResult.GetComponentInChildren<Text>()!.Value);

        d.Restart();
        d.RunUntil(() => g.Turn.GetTurn() != 2, what: "the next first turn");
        Assert.Equal(2, FlowSetup.Seat(t));
    }

    [Theory]
    [InlineData("A")]
    [InlineData("ABC")]
    public void The_first_pass_hands_the_turn_to_the_bots_and_a_pass_after_they_all_passed_ends_play(string bots)
    {
        var t = FlowSetup.Game(bots.Length);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 0);
        // Each letter of the case stands for a bot's prepared hand: A is worth 25, B and C 27. The
        // low flop gives none of them a gain, so they all decline to exchange.
        t.StartWithDeck(FlowSetup.Ten.Concat(FlowSetup.LowFlop).Concat(bots.SelectMany(FlowSetup.Hand)).ToArray());
        d.RunUntil(() => d.PlayersMove, what: "the player's turn");
        Assert.Equal("Skip", FlowSetup.PassLabel(g));
        Assert.Equal(1, d.Count("Your turn"));

        d.Click(g.PassButton);
        double passed = d.Now;
        // _missTurn records that the player's pass stands. It decides what the next pass does: as
        // long as no bot exchanges, that pass ends play instead of handing on the turn.
        Assert.True(g.Turn._missTurn);
        Assert.Equal(1, g.Turn.GetTurn());
        Assert.False(g.PassButton.GameObject.ActiveSelf);
        Assert.Equal(1, d.Count("Opponent's move"));

        d.RunUntil(() => d.PlayersMove, what: "the player's second turn");
        Assert.Equal(bots.Length, d.Count("The enemy does not exchange a card"));
        // Each bot takes 0.4 seconds to decline, so three bots take 1.2. Three frames of slack
        // cover the steps between the turns.
        Assert.InRange(d.Now - passed, 0.4 * bots.Length - 1e-3, 0.4 * bots.Length + 3 * d.FrameTime);
        Assert.Equal(2, d.Count("Your turn"));
        Assert.True(g.Turn._missTurn);
        string label = FlowSetup.PassLabel(g);

        d.Click(g.PassButton);
        // The turn stays with the player, since the second pass opens the showdown and does not go
        // to the bots.
        Assert.Equal(0, g.Turn.GetTurn());
        Assert.False(g.PassButton.GameObject.ActiveSelf);
        d.RunUntil(() => g.RestartButton.GameObject.ActiveSelf, what: "the end of the showdown");
        Assert.Equal(1, d.Count("Showdown"));
        Assert.Equal(0, d.Count("Stop play 31"));
        Assert.Equal(0, g.Turn.GetTurn());
        Assert.Equal("Open up", label);
    }

    [Fact]
    public void A_bots_exchange_withdraws_the_standing_pass()
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 0);
        // The bot (eight of spades high) takes the ace of diamonds for its six.
        t.StartWithDeck(FlowSetup.Ten.Concat([8, 12, 18]).Concat([0, 10, 20]).ToArray());
        d.RunUntil(() => d.PlayersMove, what: "the player's turn");
        d.Click(g.PassButton);

        d.RunUntil(() => d.PlayersMove, what: "the player's second turn");
        Assert.Equal(1, d.Count("Opponent exchanges a card"));
        Assert.Contains(8, g.EnemyBot._cardsEnemy[0].Keys());
        Assert.False(g.Turn._missTurn);
        Assert.Equal("Skip", FlowSetup.PassLabel(g));

        d.Click(g.PassButton);
        Assert.Equal(1, g.Turn.GetTurn());
        // The bot gains from the flop again at once, so the pass is withdrawn once more.
        Assert.Equal(2, d.Count("Opponent exchanges a card"));
        Assert.False(g.Turn.ShowdownStarted);
        // The showdown text comes half a second after a showdown starts, so a full second without
        // it shows that none was started.
        d.Step(1);
        Assert.Equal(0, d.Count("Showdown"));
    }

    [Fact]
    public void A_bot_reaching_31_stops_play_before_the_other_bots_move()
    {
        var t = FlowSetup.Game(3);
        var g = t.Game;
        var bots = g.EnemyBot;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 1);
        // Bot 0 (ace and king of diamonds) swaps its six of hearts for the queen of diamonds: 31.
        // Bots 1 and 2 would each gain from the flop if they got to move.
        int[] bot1 = { 0, 10, 21 }, bot2 = { 2, 11, 22 };
        t.StartWithDeck([3, 14, 24, 6, 13, 20, 8, 7, 9, .. bot1, .. bot2]);
        d.RunUntil(() => g.Turn.GetTurn() == 100, what: "the stop");

        Assert.Equal([6, 7, 8], bots._cardsEnemy[0].Keys().Order());
        Assert.Equal(1, d.Count("Stop play 31"));
        int messages = d.Messages.Count;
        // A further change of turn after the stop must do nothing: the turn stays 100 and no new
        // message comes up, so the remaining bots cannot be called on.
        g.Turn.ChangeTurn();
        d.Observe();
        Assert.Equal(100, g.Turn.GetTurn());
        Assert.Equal(messages, d.Messages.Count);

        d.RunUntil(() => g.RestartButton.GameObject.ActiveSelf, what: "the end of the showdown");
        // Untouched hands, in their dealt order, show that bots 1 and 2 did not move, though the
        // flop had something for each of them.
        Assert.Equal(bot1, bots._cardsEnemy[1].Keys());
        Assert.Equal(bot2, bots._cardsEnemy[2].Keys());
        Assert.Equal(1, d.Count("Opponent's move"));
        Assert.Equal(1, d.Count("Opponent exchanges a card"));
        Assert.Equal(0, d.Count("The enemy does not exchange a card"));
        Assert.Equal(0, d.Count("Your turn"));
        Assert.InRange(d.First("Stop play 31")!.Duration, 1 - 1e-3, 1 + 1.5 * d.FrameTime);
        Assert.Equal(100, g.Turn.GetTurn());
        Assert.Equal("Your points 10\nOpponent points 31\n The opponent wins", g.ResultGame._paneResult.GetComponentInChildren<Text>()!.Value);
    }
}

/// <summary>
/// The showdown runs in fixed steps: a pause, the Showdown text, the flop cleared, the best bot's
/// cards laid in its place, the counting text, then the result and the restart button together.
/// </summary>
public class FlowShowdownTests
{
    [Theory]
    [InlineData("A", 0)]
    [InlineData("AB", 1)]
    [InlineData("BA", 0)]
    [InlineData("ABC", 1)]                 // 25, 27, 27: the lower bot number wins the tie
    [InlineData("CAB", 0)]
    [InlineData("ACB", 1)]
    public void The_showdown_reveals_the_best_bot_then_counts_then_shows_the_result_half_a_second_apart(string bots, int best)
    {
        var t = FlowSetup.Game(bots.Length);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ten.Concat(FlowSetup.LowFlop).Concat(bots.SelectMany(FlowSetup.Hand)).ToArray());
        d.RunUntil(() => d.PlayersMove);
        d.Click(g.PassButton);
        d.RunUntil(() => d.PlayersMove, what: "the player's second turn");

        // The card objects are fetched before the showdown, so that the observer can follow these
        // same objects to the place of the flop.
        var revealed = g.EnemyBot._cardsEnemy[best].Values();
        // NaN means that the moment has not come yet. Each time is written once, in the first
        // frame its condition holds, so later changes cannot overwrite it.
        double started = double.NaN, flopCleared = double.NaN, allRevealed = double.NaN, result = double.NaN, restart = double.NaN;
        List<string>? atCounting = null;
        d.EachFrame.Add(() =>
        {
            if (double.IsNaN(started) && g.Turn.ShowdownStarted) started = d.Now;
            if (double.IsNaN(flopCleared) && g.Handler._flopCard.Count == 0) flopCleared = d.Now;
            if (double.IsNaN(allRevealed) && revealed.All(c => c.Parent == g.MoveCard._flatPositon)) allRevealed = d.Now;
            if (double.IsNaN(result) && g.ResultGame._paneResult.ActiveSelf) result = d.Now;
            if (double.IsNaN(restart) && g.RestartButton.GameObject.ActiveSelf) restart = d.Now;
            if (atCounting == null && d.Count("Counting cards") == 1)
                atCounting = Enumerable.Range(0, bots.Length).SelectMany(b => FlowSetup.Looks(g, g.EnemyBot._cardsEnemy[b].Values())).ToList();
        });
        d.Click(g.PassButton);
        Assert.False(g.PassButton.GameObject.ActiveSelf);
        d.RunUntil(() => g.RestartButton.GameObject.ActiveSelf, what: "the end of the showdown");

        double frame = d.FrameTime, slack = 1.5 * frame;
        var showdown = d.First("Showdown")!;
        var counting = d.First("Counting cards")!;
        // Each interval is half a second at least, with up to one and a half frames more because
        // changes are only seen on frames. The 0.001 allows for rounding in the summed frame
        // times.
        Assert.InRange(showdown.At - started, 0.5 - 1e-3, 0.5 + slack);
        Assert.InRange(showdown.Duration, 0.5 - 1e-3, 0.5 + slack);
        Assert.InRange(flopCleared - showdown.At, 0.5 - 1e-3, 0.5 + slack);
        Assert.InRange(counting.At - allRevealed, 0, 2 * frame + 1e-3);
        Assert.InRange(result - counting.At, 0.5 - 1e-3, 0.5 + slack);
        // Exact equality is meant: the result panel and the restart button must appear in the same
        // frame.
        Assert.Equal(result, restart);
        Assert.Equal(["Showdown", "Counting cards"], d.Texts().Where(x => x is "Showdown" or "Counting cards"));

        var expected = new List<string>();
        for (int b = 0; b < bots.Length; b++)
        {
            var hand = FlowSetup.Hand(bots[b]);
            // Only the best bot's hand lies face up at the place of the flop, and it still belongs
            // to the enemy. The other hands stay face down at their seats during the count.
            expected.AddRange(b == best
                ? FlowSetup.Expect(hand, "flop", "up", "1/1/1", Owner.enemy)
                : FlowSetup.Expect(hand, "seat " + b, "down", "0.5/0.5/1", Owner.enemy));
        }
        Assert.Equal(expected, atCounting);
        Assert.Equal(FlowSetup.Hand(bots[best]), FlowSetup.FlopIds(g));
        int score = bots[best] == 'A' ? 25 : 27;
        Assert.Equal($"Your points 10\nOpponent points {score}\n The opponent wins", g.ResultGame._paneResult.GetComponentInChildren<Text>()!.Value);
    }

    [Theory]
    [InlineData("3 13 24", "ABC", "Your points 10\nOpponent points 27\n The opponent wins", 900, "Lose", "400 pot>bots")]
    [InlineData("8 7 3", "A", "Your points 30\nOpponent points 25\n Congratulations you won", 1100, "Win", "200 pot>me")]
    [InlineData("8 7 3", "ABC", "Your points 30\nOpponent points 27\n Congratulations you won", 1300, "Win", "400 pot>me")]
    [InlineData("1 10 19", "A", "Your points 777\nOpponent points 25\n Congratulations you won", 1300, "Win", "400 pot>me")]
    [InlineData("25 24 19", "AC", "Your points 27\nOpponent points 27\n Draw", 1000, "Draw", "100 pot>me|200 pot>bots")]
    public void A_real_showdown_composes_the_result_and_settles_the_pot(string player, string bots, string message, int rating, string sound, string payout)
    {
        var t = FlowSetup.Game(bots.Length);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        // Watches the coins from the deal on, so its list of landings begins with the two stakes,
        // the player's and the bots'. The checks on the payout below skip these two.
        var coins = new CoinWatcher(g);
        d.EachFrame.Add(coins.Observe);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ids(player).Concat(FlowSetup.LowFlop).Concat(bots.SelectMany(FlowSetup.Hand)).ToArray());
        d.Observe();
        d.PassToShowdown();
        int soundsAt = t.Played.Count;
        Assert.Equal(message, g.ResultGame._paneResult.GetComponentInChildren<Text>()!.Value);
        // The stake has already been taken from 1000, so losing gives 900. Against three bots a
        // win adds the pot of 400 for 1300; three sevens, scored 777, add the pot twice, which
        // against one bot is 900 + 400 = 1300.
        Assert.Equal(rating, FlowSetup.Rating(t));
        d.RunUntil(() => coins.Landed.Count == 2 + payout.Split('|').Length && coins.Alive == 0, what: "the payout coins");
        Assert.Equal(payout.Split('|'), coins.Landed.Skip(2));
        Assert.Equal(rating.ToString(), g.ResultGame._textpoints.Value);
        Assert.Equal("0", g.ResultGame._textFlop.Value);
        // Only sounds played up to the end of the showdown are looked at, and exactly one result
        // sound may be among them.
        Assert.Equal(new[] { sound }, t.Played.Take(soundsAt).Where(c => c is "Win" or "Lose" or "Draw"));
    }

    /// The result texts are made for the language of the start: one chosen later, before or during
    /// the game, shows its own words, not those of the start.
    [Theory]
    [InlineData(SystemLanguage.English, 1)]
    [InlineData(SystemLanguage.Russian, 0)]
    [InlineData(SystemLanguage.ChineseSimplified, -1)]
    public void The_result_is_in_the_language_shown_at_the_showdown(SystemLanguage system, int chosen)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("PlayerCount", 0);
        prefs.SetInt("Points", 1000);
        var t = new TestGame(1, prefs, language: system);
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ids("3 13 24").Concat(FlowSetup.LowFlop).Concat(FlowSetup.Hand('B')).ToArray());
        // A value of -1 means that no language is chosen and that of the system stays; the id is
        // then 2. Otherwise the change comes after the game has started, when texts for the first
        // language may already exist.
        if (chosen >= 0) t.Game.LanguageControl.LanguageChange(chosen);
        d.Observe();
        d.PassToShowdown();
        var words = Translator._dicTexts[Translator.LanguageId];
        Assert.Equal(chosen >= 0 ? chosen : 2, Translator.LanguageId);
        Assert.Equal(words[TextId.YourPoints] + "10" + words[TextId.OpponentPoints] + "27" + words[TextId.OpponentWins],
            t.Game.ResultGame._paneResult.GetComponentInChildren<Text>()!.Value);
    }

    /// A language chosen while the result stands, as through the menu after the showdown, writes
    /// the result, its caption and the revealed hand's line again, and leaves a closed panel closed.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_result_follows_a_language_chosen_after_the_showdown(int language, bool closed)
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        var d = new FlowDriver(t);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ids("3 13 24").Concat(FlowSetup.LowFlop).Concat(FlowSetup.Hand('B')).ToArray());
        d.PassToShowdown();
        if (closed) t.Click(g.ResultCloseButton);
        g.LanguageControl.LanguageChange(language);
        // The seat board's lines are compared after one more frame, which gives the table time to
        // write them in the new language.
        d.Frame();
        var words = Translator._dicTexts[language];
        Assert.Equal(words[TextId.YourPoints] + "10" + words[TextId.OpponentPoints] + "27" + words[TextId.OpponentWins],
            g.ResultGame._paneResult.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(TableTexts.OpponentScore(0, 27), g.SeatBoard._showdown.Value);
        Assert.Equal(TableTexts.OpponentScore(0, 27), g.SeatBoard._resultCaption.Value);
        // The panel must be open exactly when it was not closed before: rewriting the text may not
        // bring a closed result back.
        Assert.NotEqual(closed, g.ResultGame._paneResult.ActiveSelf);
    }

    /// The pass button's label, written as the player's turn begins, follows a language chosen
    /// while it shows: Skip before the player has passed, Open up after.
    [Fact]
    public void The_pass_label_follows_a_language_chosen_during_the_turn()
    {
        var t = FlowSetup.Game(1);
        var g = t.Game;
        var d = new FlowDriver(t);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ids("3 13 24").Concat(FlowSetup.LowFlop).Concat(FlowSetup.Hand('B')).ToArray());
        string Label() => g.PassButton.GameObject.GetComponentInChildren<Text>()!.Value;
        // The second round starts in the language set by the first. The wait therefore looks for
        // the word through GetWord, which follows the current language, and not for a fixed text.
        foreach (var (language, word) in new[] { (1, TextId.Skip), (2, TextId.OpenUp) })
        {
            d.RunUntil(() => d.PlayersMove && Label() == Translator.GetWord(word), what: "the player's turn");
            g.LanguageControl.LanguageChange(language);
            d.Frame();
            Assert.Equal(Translator._dicTexts[language][word], Label());
            d.Click(g.PassButton);
        }
    }
}

/// <summary>
/// Each side stakes 100, so the pot is 100 times the number of bots plus one. A win pays the pot, a
/// 777 pays it twice, a loss pays the player nothing, and a draw returns the player's 100 and
/// leaves the rest to the bots.
/// </summary>
public class FlowMoneyTests
{
    [Theory]
    [InlineData(100, 1, "win", 200, "0", "200 pot>me")]
    [InlineData(100, 1, "777", 400, "0", "400 pot>me")]
    [InlineData(100, 1, "31", 200, "0", "200 pot>me")]
    [InlineData(100, 1, "lose", 0, "0", "200 pot>bots")]
    [InlineData(100, 1, "draw", 100, "100 0", "100 pot>me|100 pot>bots")]
    [InlineData(500, 2, "draw", 500, "200 0", "100 pot>me|200 pot>bots")]
    [InlineData(1000, 3, "win", 1300, "0", "400 pot>me")]
    [InlineData(1000, 3, "777", 1700, "0", "800 pot>me")]
    [InlineData(1000, 3, "lose", 900, "0", "400 pot>bots")]
    [InlineData(1000, 3, "draw", 1000, "300 0", "100 pot>me|300 pot>bots")]
    public void Stakes_and_payouts_follow_the_money_table(int start, int bots, string outcome, int final, string potTexts, string payout)
    {
        var t = TestGame.WithPrefs(("Points", start));
        var r = t.Game.ResultGame;
        var d = new FlowDriver(t);
        var coins = new CoinWatcher(t.Game);
        var pot = new List<string>();
        var points = new List<string>();
        d.EachFrame.Add(coins.Observe);
        d.EachFrame.Add(() =>
        {
            // Stores a text only when it differs from the last one stored, so the lists hold the
            // steps of a display and not one entry per frame.
            if (pot.Count == 0 || pot[^1] != r._textFlop.Value) pot.Add(r._textFlop.Value);
            if (points.Count == 0 || points[^1] != r._textpoints.Value) points.Add(r._textpoints.Value);
        });

        r.SetBet(bots);
        d.Observe();
        Assert.Equal(start - 100, FlowSetup.Rating(t));
        d.RunUntil(() => !t.Scene.IsBusy, what: "the end of the stake");
        Assert.Equal(new[] { "100 me>pot", $"{100 * bots} bots>pot" }, coins.Landed);
        // The bots' coin may not start before the player's has landed, so there is never more than
        // one coin in the air.
        Assert.Equal(1, coins.MostAtOnce);
        Assert.Equal(new[] { $"{start - 100}" }, points);
        // The pot text grows as the coins land: with three bots it reads 0, then 100, then 400.
        // The rating text, in contrast, shows the lowered value from the first look.
        Assert.Equal(new[] { "0", "100", $"{100 * (bots + 1)}" }, pot);
        Assert.Equal(100 * (bots + 1), r._flopBet);
        Assert.Equal(100 * bots, r._betEnemy);

        // Emptied between stake and payout, so that the checks below see the payout alone. The
        // sounds cannot be cleared this way and are cut off by their count.
        coins.Landed.Clear();
        pot.Clear();
        points.Clear();
        int sounds = t.Played.Count;
        switch (outcome)
        {
            case "win": r.Win(); break;
            case "777": r.Win(777); break;
            case "31": r.Win(31); break;
            case "lose": r.Lose(); break;
            case "draw": r.Draw(); break;
        }
        // The rating and the pot text change at once; the coins follow.
        Assert.Equal(final, FlowSetup.Rating(t));
        Assert.Equal(final.ToString(), r._textpoints.Value);
        d.Observe();
        d.RunUntil(() => !t.Scene.IsBusy, what: "the end of the payout");
        Assert.Equal(payout.Split('|'), coins.Landed);
        // A draw empties the pot in two steps, one per side: with three bots 300 is left after the
        // player's 100 and then 0. The other outcomes go to 0 at once.
        Assert.Equal(potTexts.Split(' '), pot);
        Assert.Equal(new[] { final.ToString() }, points);
        Assert.Equal(0, r._flopBet);
        string sound = outcome == "lose" ? "Lose" : outcome == "draw" ? "Draw" : "Win";
        Assert.Equal(new[] { sound }, t.Played.Skip(sounds));
    }

    /// Landed coins are kept and fly again: every later stake must fly, frame by frame, as the first
    /// one did in fresh coins.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Every_stake_flies_as_the_first_did_however_many_coins_flew_before(int bots)
    {
        var t = TestGame.WithPrefs(("Points", 10_000));
        var r = t.Game.ResultGame;
        var d = new FlowDriver(t);
        List<string>? first = null;
        for (int round = 0; round < 3; round++)
        {
            var seen = new List<string>();
            // Walks the panel's tree from the top and notes each object named Coin that carries a
            // text. Sibling index and scale are included, as a coin used again could keep an old
            // draw order or size.
            void Look(GameObject obj)
            {
                if (obj.Name == "Coin" && obj.GetComponent<Text>() is { } amount)
                    seen.Add($"{obj.ActiveInHierarchy} {obj.GetSiblingIndex()} {obj.Position} {obj.LossyScale} {obj.GetComponent<Image>()!.Color} {amount.Value}");
                for (int i = 0; i < obj.ChildCount; i++) Look(obj.GetChild(i));
            }
            d.EachFrame.Clear();
            d.EachFrame.Add(() => Look(t.Game.GamePanel));
            r.SetBet(bots);
            d.RunUntil(() => !t.Scene.IsBusy, what: "the end of the stake");
            // Two empty lists would be equal, so a walk that finds no coin has to fail here.
            Assert.NotEmpty(seen);
            if (first == null) first = seen;
            else Assert.Equal(first, seen);
        }
    }

    [Fact]
    public void The_first_start_stores_and_shows_1000_points()
    {
        var t = new TestGame();
        Assert.Equal(1000, FlowSetup.Rating(t));
        Assert.Equal("1000", t.Game.ResultGame._textpoints.Value);
        Assert.False(t.Game.LowRatingPanel.ActiveSelf);
        t.Click(t.Game.PlayButton);
        Assert.Equal(900, FlowSetup.Rating(t));
        Assert.Equal("900", t.Game.ResultGame._textpoints.Value);
    }

    /// <summary>
    /// A rating below the stake is shown and kept as stored; it is not raised to the starting 1000,
    /// which is for a first launch only.
    /// </summary>
    [Theory]
    [InlineData(1500)]
    [InlineData(99)]
    [InlineData(0)]
    public void A_stored_rating_is_on_the_table_from_the_first_frame(int points)
    {
        var t = TestGame.WithPrefs(("Points", points));
        Assert.Equal(points.ToString(), t.Game.ResultGame._textpoints.Value);
        Assert.Equal(points, FlowSetup.Rating(t));
    }

    /// <summary>
    /// The stake is 100, so 100 is the lowest rating that starts a game and leaves 0, while 99 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(99, false)]
    [InlineData(0, false)]
    [InlineData(100, true)]
    [InlineData(101, true)]
    public void A_game_starts_only_when_the_rating_covers_the_stake(int points, bool starts)
    {
        var t = TestGame.WithPrefs(("Points", points));
        var g = t.Game;
        var d = new FlowDriver(t);
        var coins = new CoinWatcher(g);
        d.EachFrame.Add(coins.Observe);
        Assert.Equal(!starts, g.LowRatingPanel.ActiveSelf);
        // The panel already opened at launch. It is closed first, so that finding it open after
        // the click shows that the play button brought it up again.
        if (!starts) d.Click(g.LowRatingCloseButton);
        Assert.False(g.LowRatingPanel.ActiveSelf);

        d.Click(g.PlayButton);
        d.Step(0.5);
        if (starts)
        {
            Assert.False(g.LowRatingPanel.ActiveSelf);
            Assert.Same(g.GamePanel, g.GameController.FrontPanel);
            Assert.Equal(36, FlowSetup.CardObjects(t.Scene).Count);
            Assert.Equal(points - 100, FlowSetup.Rating(t));
            Assert.Equal((points - 100).ToString(), g.ResultGame._textpoints.Value);
            return;
        }
        Assert.True(g.LowRatingPanel.ActiveInHierarchy);
        // The game is also started directly, past the button, because the check of the rating has
        // to hold in StartGame too. Then nothing may have changed: no cards, seats or coins, and
        // the turn is still 2.
        g.GameController.StartGame();
        d.Step(0.5);
        Assert.Same(g.MenuPanel, g.GameController.FrontPanel);
        Assert.Empty(FlowSetup.CardObjects(t.Scene));
        Assert.Empty(g.MoveCard._enemyPosition);
        Assert.Equal(0, coins.MostAtOnce);
        Assert.Equal(2, g.Turn.GetTurn());
        Assert.Equal(points, FlowSetup.Rating(t));
        Assert.Equal(points.ToString(), g.ResultGame._textpoints.Value);
        Assert.Equal("0", g.ResultGame._textFlop.Value);
    }

    [Fact]
    public void A_restart_without_the_stake_clears_the_table_and_leaves_it_empty()
    {
        var t = FlowSetup.Game(1, points: 150);
        var g = t.Game;
        var d = new FlowDriver(t, checkTable: true);
        FlowSetup.BeginWith(t, 0);
        t.StartWithDeck(FlowSetup.Ten.Concat(FlowSetup.LowFlop).Concat(FlowSetup.Hearts25).ToArray());
        d.PassToShowdown();
        // 150 less the stake is 50, and the lost game pays nothing back. That no longer covers a
        // stake, so the restart takes the old cards away and deals no new ones.
        Assert.Equal(50, FlowSetup.Rating(t));
        d.Restart();
        d.Step(0.5);
        Assert.Empty(FlowSetup.CardObjects(t.Scene));
        Assert.True(g.LowRatingPanel.ActiveSelf);
        Assert.False(g.RestartButton.GameObject.ActiveSelf);
        Assert.Equal(50, FlowSetup.Rating(t));
    }

    /// <summary>
    /// Plain int addition would wrap: 2,000,000,000 twice is 4,000,000,000, which as an int reads
    /// -294,967,296. The rating must stop at 2,147,483,647 instead.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 1000 + 500)]
    [InlineData(int.MaxValue - 50, 100, int.MaxValue)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void The_rating_stops_at_the_largest_value_instead_of_wrapping(int start, int gain, int expected)
    {
        var t = TestGame.WithPrefs(("Points", start));
        t.Game.ResultGame.SetPoints(gain);
        Assert.Equal(expected, FlowSetup.Rating(t));
        Assert.Equal(expected.ToString(), t.Game.ResultGame._textpoints.Value);
    }

    [Fact]
    public void A_doubled_pot_near_the_largest_rating_stops_there_too()
    {
        var t = TestGame.WithPrefs(("Points", int.MaxValue - 10));
        var r = t.Game.ResultGame;
        // The stake lowers the rating to 110 below the largest value. The doubled pot of 400 would
        // go 290 past it, so the limit has to hold on the payout path as well.
        r.SetBet(1);
        t.Host.Step(3);
        r.Win(777);
        Assert.Equal(int.MaxValue, FlowSetup.Rating(t));
        Assert.Equal(int.MaxValue.ToString(), r._textpoints.Value);
    }
}

public class FlowScreenTests
{
    [Fact]
    public void The_menu_leads_to_the_table_and_the_settings_and_back()
    {
        var t = new TestGame();
        var g = t.Game;
        var gc = g.GameController;
        var d = new FlowDriver(t);
        Assert.Same(g.MenuPanel, gc.FrontPanel);
        // Play and Resume exclude each other: Play shows while no game is on the table, Resume
        // once there is one.
        Assert.True(g.PlayButton.GameObject.ActiveSelf);
        Assert.False(g.ResumeButton.GameObject.ActiveSelf);

        d.Click(g.SettingsButton);
        Assert.Same(g.SettingsPanel, gc.FrontPanel);
        d.Click(g.SettingsBackButton);
        Assert.Same(g.MenuPanel, gc.FrontPanel);

        d.Click(g.PlayButton);
        Assert.Same(g.GamePanel, gc.FrontPanel);
        d.Step(0.5);
        var cards = FlowSetup.CardObjects(t.Scene);
        Assert.Equal(36, cards.Count);

        d.Click(g.TableMenuButton);
        Assert.Same(g.MenuPanel, gc.FrontPanel);
        Assert.False(g.PlayButton.GameObject.ActiveSelf);
        Assert.True(g.ResumeButton.GameObject.ActiveSelf);
        // Compares the card objects themselves as sets, so a table dealt anew with the same 36
        // cards would fail.
        Assert.True(cards.ToHashSet().SetEquals(FlowSetup.CardObjects(t.Scene)), "the cards on the table changed");

        // The resume button sits where the play button was: the game on the table goes on.
        d.Click(g.ResumeButton);
        Assert.Same(g.GamePanel, gc.FrontPanel);
        Assert.True(cards.ToHashSet().SetEquals(FlowSetup.CardObjects(t.Scene)), "the cards on the table changed");
        Assert.All(cards, c => Assert.False(c.Destroyed));

        d.Click(g.TableMenuButton);
        // Settings opened during a game lead back to the menu, not straight to the table, and the
        // menu must still offer Resume.
        d.Click(g.SettingsButton);
        Assert.Same(g.SettingsPanel, gc.FrontPanel);
        d.Click(g.SettingsBackButton);
        Assert.Same(g.MenuPanel, gc.FrontPanel);
        Assert.True(g.ResumeButton.GameObject.ActiveSelf);
        d.Click(g.ResumeButton);
        Assert.Same(g.GamePanel, gc.FrontPanel);
        Assert.True(cards.ToHashSet().SetEquals(FlowSetup.CardObjects(t.Scene)), "the cards on the table changed");
    }
}

public class FlowSimulationTests
{
    [Fact]
    public void Thirty_games_of_passing_keep_every_card_in_one_place_and_the_rating_in_the_money_table()
    {
        var t = FlowSetup.Game(1, points: 5000, seed: 31);
        var g = t.Game;
        // The coarser frame of a thirtieth of a second keeps 30 full games quick. The 5000 points
        // cover 31 stakes, 3100 in all, so the run cannot end for lack of rating even if each game
        // is lost.
        var d = new FlowDriver(t, frame: 1f / 30, checkTable: true);
        int before = FlowSetup.Rating(t), bots = 1;
        var allowed = FlowSetup.Outcomes(before, bots);
        // The lambda reads the variable allowed anew in each frame, so the assignment at the end
        // of a round changes what it checks. Before the stake is taken the rating equals the draw
        // outcome, and after it the loss, so both moments pass.
        d.EachFrame.Add(() => Assert.Contains(FlowSetup.Rating(t), allowed));
        var results = new List<string>();

        d.Click(g.PlayButton);
        for (int game = 0; game < 30; game++)
        {
            d.PassToShowdown();
            Assert.Equal(bots, g.EnemyBot._enemyCount);
            int after = FlowSetup.Rating(t);
            string message = g.ResultGame._paneResult.GetComponentInChildren<Text>()!.Value;
            // The outcomes are ordered loss, draw, win, 777. The result text picks one of them,
            // and 777 is told from a plain win by the points at the start of the message.
            int expected = message.EndsWith(" The opponent wins") ? allowed[0]
                : message.EndsWith(" Draw") ? allowed[1]
                : message.StartsWith("Your points 777\n") ? allowed[3] : allowed[2];
            Assert.True(expected == after, $"game {game} with {bots} bots: \"{message}\" but the rating went from {before} to {after}");
            // The last line of the message starts with a space, so 2 is added to step over both
            // the line break and that space.
            results.Add(message[(message.LastIndexOf('\n') + 2)..]);

            before = after;
            // The number of bots runs 1, 2, 3, 4 and starts over, so the games also cross changes
            // in the number of seats. The new outcomes must be set before the restart, which takes
            // the next stake.
            bots = game % 4 + 1;
            allowed = FlowSetup.Outcomes(before, bots);
            g.Settings.SetPlayerCount(bots - 1);
            // The 11th and 22nd games bring up an advert over the table; Restart closes it.
            d.Restart();
        }
        Assert.Equal(30, results.Count);
        Assert.True(results.Distinct().Count() > 1, "every game ended the same way: " + results[0]);
    }
}
