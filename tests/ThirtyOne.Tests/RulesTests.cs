using ThirtyOne.Engine;
using ThirtyOne.Rules;

namespace ThirtyOne.Tests;

/// Slot order of the card map: which card counts as "first" decides the deal, the bots and the exchange.
public class RulesCardMapTests
{
    /// Runs a small script against a map. Tokens: "+5" add id 5, "-5" remove it, "=5" set it to a
    /// new object, "clear", "copy" (go on with a copy), "append:4,2" / "removeat:4,2" with a map of
    /// those ids in that order. Added objects are named by id; objects that set or append brings
    /// carry a trailing apostrophe, so a replacement in place shows in the result.
    private static CardMap Run(string script)
    {
        var scene = new Scene(HeadlessHost.MemoryServices(1));
        var map = new CardMap();
        CardMap Of(string ids)
        {
            var other = new CardMap();
            foreach (var id in ids.Split(',').Select(int.Parse)) other.Add(id, scene.CreateObject(id + "'"));
            return other;
        }
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "clear") map.Clear();
            else if (token == "copy") map = new CardMap(map);
            else if (token.StartsWith("append:")) map.Append(Of(token["append:".Length..]));
            else if (token.StartsWith("removeat:")) map.RemoveAt(Of(token["removeat:".Length..]));
            else
            {
                int id = int.Parse(token[1..]);
                switch (token[0])
                {
                    case '+': map.Add(id, scene.CreateObject(id.ToString())); break;
                    case '-': map.Remove(id); break;
                    case '=': map[id] = scene.CreateObject(id + "'"); break;
                    default: throw new ArgumentException(token);
                }
            }
        }
        return map;
    }

    [Theory]
    // A, B, C; remove A then C; add D, E, F: D takes C's slot, E takes A's, F goes at the end.
    [InlineData("+1 +2 +3 -1 -3 +4 +5 +6", "5 2 4 6")]
    // Emptied one by one, the slots refill in the reverse order of removal.
    [InlineData("+1 +2 +3 -1 -2 -3 +4 +5 +6", "6 5 4")]
    // Clearing forgets freed slots: the next entry is first again.
    [InlineData("+1 +2 +3 -2 clear +4 +5", "4 5")]
    [InlineData("+1 +2 +3 -2 -1 clear +4", "4")]
    // Setting a present id replaces its object in place.
    [InlineData("+1 +2 +3 =2", "1 2' 3")]
    [InlineData("+1 +2 +3 -2 =2", "1 2' 3")]
    // Re-adding a removed id reuses its own freed slot.
    [InlineData("+1 +2 +3 -2 +2", "1 2 3")]
    // Append: a present id keeps its slot; new ids go to freed slots, latest first, then the end.
    [InlineData("+1 +2 +3 -1 append:4,2,5", "4' 2' 3 5'")]
    [InlineData("+1 +2 +3 +4 -1 -3 append:5,2,6,7", "6' 2' 5' 4 7'")]
    // RemoveAt frees in the order of its argument, so the slot of the id removed last is reused first.
    [InlineData("+1 +2 +3 +4 removeat:3,1 append:5,6", "5' 2 6' 4")]
    [InlineData("+1 +2 +3 +4 removeat:1,3 append:5,6", "6' 2 5' 4")]
    // Removing ids the map lacks frees nothing.
    [InlineData("+1 +2 -7 +3", "1 2 3")]
    [InlineData("+1 +2 removeat:9,1 +3", "3 2")]
    // A copy keeps the order but has no freed slots, so a new entry lands differently.
    [InlineData("+1 +2 +3 -1 copy +4", "2 3 4")]
    [InlineData("+1 +2 +3 -1 +4", "4 2 3")]
    [InlineData("+1 +2 +3 -3 -1 copy", "2")]
    public void Slots_are_reused_last_freed_first_and_iterated_in_slot_order(string script, string expected)
    {
        var map = Run(script);
        var names = new List<string>();
        Extenshion.ForEach(map, entry => names.Add(entry.Value.Name));

        Assert.Equal(expected, string.Join(" ", names));
        Assert.Equal(names.Count, map.Count);
        Assert.Equal(names.Select(n => int.Parse(n.TrimEnd('\''))), map.Keys());
        Assert.Equal(names, map.Values().Select(v => v.Name));
        Assert.Equal(names[0], map.FirstValue().Name);
        Assert.Equal(map.Keys()[0], map.FirstKey());
    }

    [Fact]
    public void Append_and_RemoveAt_leave_their_argument_unchanged()
    {
        var scene = new Scene(HeadlessHost.MemoryServices(1));
        var first = new CardMap { [1] = scene.CreateObject("1"), [2] = scene.CreateObject("2") };
        var second = new CardMap { [2] = scene.CreateObject("2'"), [3] = scene.CreateObject("3'") };

        first.Append(second);
        first.RemoveAt(second);

        Assert.Equal([2, 3], second.Keys());
        Assert.Equal(["2'", "3'"], second.Values().Select(v => v.Name));
        Assert.Equal([1], first.Keys());
    }
}

public class RulesDeckTests
{
    [Theory]
    [InlineData(0, 6)]   // six of diamonds
    [InlineData(1, 7)]
    [InlineData(2, 8)]
    [InlineData(3, 9)]
    [InlineData(4, 10)]
    [InlineData(5, 10)]
    [InlineData(6, 10)]
    [InlineData(7, 10)]
    [InlineData(8, 11)]  // ace of diamonds
    [InlineData(9, 6)]   // six of hearts
    [InlineData(17, 11)]
    [InlineData(18, 6)]  // six of spades
    [InlineData(26, 11)]
    [InlineData(27, 11)] // six of clubs: wild, worth 11
    [InlineData(28, 7)]
    [InlineData(34, 10)]
    [InlineData(35, 11)] // ace of clubs
    public void A_new_deck_holds_every_card_once_in_id_order_with_its_value(int id, int value)
    {
        var t = new TestGame();
        var cards = t.Game.GameController.CreateDeck(new Deck());

        Assert.Equal(36, cards.Length);
        Assert.Equal(Enumerable.Range(0, 36), cards.Select(c => c.name));
        Assert.All(cards, c => Assert.Equal(Owner.deck, c.playerId));
        Assert.Equal(value, cards[id].point);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(4242)]
    public void A_shuffle_permutes_the_deck_and_every_shuffle_draws_afresh(int seed)
    {
        var t = new TestGame(seed);
        var gc = t.Game.GameController;
        var original = gc.CreateDeck(new Deck());
        var cards = (Card[])original.Clone();

        gc.Shuffle(ref cards);
        var second = gc.CreateDeck(new Deck());
        gc.Shuffle(ref second);

        // The same 36 records, each once.
        Assert.Equal(36, cards.Length);
        var sorted = cards.OrderBy(c => c.name).ToArray();
        Assert.Equal(Enumerable.Range(0, 36), sorted.Select(c => c.name));
        for (int i = 0; i < 36; i++) Assert.Same(original[i], sorted[i]);
        Assert.Equal(Enumerable.Range(0, 36), second.Select(c => c.name).Order());
        Assert.NotEqual(Enumerable.Range(0, 36), cards.Select(c => c.name));
        // Two games in one run are not dealt alike.
        Assert.NotEqual(cards.Select(c => c.name), second.Select(c => c.name));
    }

    [Fact]
    public void Every_swap_partner_is_drawn_from_the_whole_deck()
    {
        // With partners from the whole deck (not only the unshuffled rest) the last card ends on
        // top in about 2.0% of shuffles instead of 1 in 36 (2.8%).
        var t = new TestGame(seed: 5);
        var gc = t.Game.GameController;
        const int shuffles = 20000;
        int lastOnTop = 0;
        for (int i = 0; i < shuffles; i++)
        {
            var cards = gc.CreateDeck(new Deck());
            gc.Shuffle(ref cards);
            if (cards[0].name == 35) lastOnTop++;
        }
        Assert.InRange(lastOnTop, 300, 480);
    }
}

public class RulesScoringTests
{
    private static CardMap Hand(Scene scene, IEnumerable<int> ids)
    {
        var map = new CardMap();
        foreach (var id in ids) map.Add(id, scene.CreateObject(id.ToString()));
        return map;
    }

    internal static IEnumerable<int[]> Orders(int[] ids) =>
        ids.Length <= 1
            ? new[] { ids }
            : ids.SelectMany((id, i) => Orders(ids.Where((_, j) => j != i).ToArray()).Select(rest => rest.Prepend(id).ToArray()));

    public static TheoryData<int[], int> Hands => new()
    {
        // three aces, the ace of clubs counting as an ace
        { [8, 17, 26], 33 },
        { [8, 17, 35], 33 },
        // the six of clubs is no ace: two aces (best suit 11) + 11
        { [8, 17, 27], 22 },
        // three sevens
        { [1, 10, 19], 777 },
        { [1, 10, 28], 777 },
        // the six of clubs is no seven
        { [1, 10, 27], 18 },
        // one wild card joins the best suit
        { [0, 1, 27], 24 },
        { [8, 16, 35], 22 },
        { [28, 29, 27], 26 },
        // two wild cards: the other card + 22
        { [27, 35, 21], 31 },
        { [27, 35, 17], 33 },
        { [27, 35, 0], 28 },
        { [26, 35, 27], 33 },
        // plain hands: the best single suit
        { [17, 16, 15], 31 },
        { [17, 16, 27], 32 },
        { [4, 12, 20], 10 },
        { [0, 1, 9], 13 },
        { [28, 29, 30], 24 },
        { [18, 19, 20], 21 },
        // maps of other sizes follow the count of non-wild cards
        { [], 0 },
        { [27], 0 },
        { [35], 0 },
        { [27, 35], 0 },
        { [4], 32 },
        { [27, 4], 32 },
        { [4, 12], 21 },
        { [0, 1, 2, 3], 0 },
        { [8, 17, 26, 35], 11 }, // four aces are not "three aces"
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void A_hand_scores_its_best_suit_with_wild_cards_aces_and_sevens(int[] ids, int expected)
    {
        var t = new TestGame();
        foreach (var order in Orders(ids))
        {
            var hand = Hand(t.Scene, order);
            Assert.Equal(expected, t.Game.CalculatePoints.GetPoints(hand));
            // Scoring only reads the map.
            Assert.Equal(order, hand.Keys());
        }
    }
}

public class RulesFlopCheckTests
{
    public static TheoryData<int[], bool> Flops => new()
    {
        { [10, 15, 17], true },  // seven, queen, ace of hearts
        { [27, 13, 14], true },  // wild six joins the hearts
        { [27, 35, 21], true },  // both wild cards
        { [8, 35, 0], true },
        { [28, 29, 30], true },  // clubs
        { [28, 27, 29], true },
        { [35, 21, 12], false }, // ace of clubs, nine of spades, nine of hearts
        { [0, 1, 9], false },
        { [0, 27, 18], false },
        { [4, 12, 20], false },
        { [26, 8, 17], false },
        { [27, 35], true },      // wild cards only
        { [], true },
    };

    [Theory]
    [MemberData(nameof(Flops))]
    public void A_flop_counts_as_one_suit_when_its_non_wild_cards_share_a_suit(int[] ids, bool expected)
    {
        var t = new TestGame();
        Assert.Equal(expected, t.Game.Flop.CheckCountMast(ids.ToList()));
        Assert.Equal(expected, t.Game.Flop.CheckCountMast(ids.Reverse().ToList()));
    }
}

public class RulesSelectionTests
{
    private const string Refused = "You cannot select this card";

    /// A dealt game in which the player moves first: hand and flop as given, one bot.
    private static TestGame PlayersTurn(int[] hand, int[]? flop = null)
    {
        // A flop of three suits that the hand does not use.
        int[][] flops = [[2, 11, 20], [3, 12, 22]];
        flop ??= flops.First(f => !f.Intersect(hand).Any());
        var t = new TestGame();
        // Bot 0 opened the previous game, so the player opens this one.
        t.Game.Turn._firstTurn = 1;
        t.Game.Turn._enemyTurn = 0;
        var bot = Enumerable.Range(0, 36).Except(hand).Except(flop).Where(id => id != 27 && id != 35).Take(3);
        t.StartWithDeck(hand.Concat(flop).Concat(bot).ToArray());
        t.RunUntil(() => t.Game.Turn.GetTurn() == 0 && !t.Game.Handler._isMoving);
        t.Host.Step(1.1f); // let "Your turn" expire
        Assert.Equal(hand, TestGame.Ids(t.Game.Handler._myCard));
        Assert.Equal(flop, TestGame.Ids(t.Game.Handler._flopCard));
        return t;
    }

    private static GameObject CardObject(TestGame t, int id) =>
        t.Game.Handler._parentOwnCard.Children.Concat(t.Game.Handler._parentFlop.Children)
            .Single(c => c.GetComponent<CardPrefab>()!._name == id);

    private static void PressCard(TestGame t, int id)
    {
        var p = CardObject(t, id).Position;
        t.Host.Tap(p.X, p.Y);
    }

    public static TheoryData<int[], int[], string, int[]> HandCases => new()
    {
        // The wild six alone lets any card in; the nine of spades then sets the suit.
        { [10, 27, 21], [27, 21, 10], "++-", [27, 21] },
        { [27, 21, 22], [27, 21, 22], "+++", [27, 21, 22] },
        { [27, 21, 13], [27, 21, 13], "++-", [27, 21] },
        // Two hearts, then the wild ace.
        { [10, 11, 35], [10, 11, 35], "+++", [10, 11, 35] },
        // Both wild cards selected: any card.
        { [27, 35, 4], [27, 35, 4], "+++", [27, 35, 4] },
        { [27, 35, 4], [35, 27, 4], "+++", [35, 27, 4] },
        { [35, 0, 27], [0, 35, 27], "+++", [0, 35, 27] },
        // Clubs with the wild six, in any order.
        { [28, 27, 30], [30, 27, 28], "+++", [30, 27, 28] },
        { [28, 27, 30], [28, 30, 27], "+++", [28, 30, 27] },
        { [28, 27, 30], [27, 28, 30], "+++", [27, 28, 30] },
        // One wild card among others: the first non-wild selected card sets the suit.
        { [21, 27, 22], [21, 27, 22], "+++", [21, 27, 22] },
        { [21, 27, 12], [21, 27, 12], "++-", [21, 27] },
        // No wild card: one suit only.
        { [10, 21, 4], [10, 21], "+-", [10] },
        { [0, 1, 9], [0, 1, 9], "++-", [0, 1] },
        { [0, 1, 9], [9, 0, 1], "+--", [9] },
        { [28, 29, 0], [28, 29, 0], "++-", [28, 29] },
        { [28, 29, 0], [0, 28, 29], "+--", [0] },
        // A refused card leaves the selection as it was; a later card of the suit still goes in.
        { [18, 9, 19], [18, 9, 19], "+-+", [18, 19] },
    };

    [Theory]
    [MemberData(nameof(HandCases))]
    public void Hand_cards_join_the_selection_only_in_one_suit_with_wild_cards(int[] hand, int[] presses, string outcomes, int[] selected)
    {
        var t = PlayersTurn(hand);
        var h = t.Game.Handler;
        for (int i = 0; i < presses.Length; i++)
        {
            var before = TestGame.Ids(h._selectedCard);
            int played = t.Played.Count(c => c == "SelectCard");
            PressCard(t, presses[i]);

            var after = TestGame.Ids(h._selectedCard);
            if (outcomes[i] == '+')
            {
                Assert.Equal(before.Append(presses[i]), after);
                Assert.Equal(played + 1, t.Played.Count(c => c == "SelectCard"));
                Assert.DoesNotContain(Refused, t.Messages());
            }
            else
            {
                Assert.Equal(before, after);
                Assert.Equal(played, t.Played.Count(c => c == "SelectCard"));
                Assert.Equal(1, t.Messages().Count(m => m == Refused));
                t.Host.Step(0.6f); // let the refusal expire before the next press
            }
        }

        Assert.Equal(selected, TestGame.Ids(h._selectedCard));
        foreach (var id in hand)
            Assert.Equal(selected.Contains(id) ? Material.Highlight : Material.Normal, CardObject(t, id).GetComponent<Image>()!.Material);
    }

    [Fact]
    public void A_selected_card_pressed_again_with_others_selected_changes_nothing_and_says_nothing()
    {
        var t = PlayersTurn([0, 1, 2], [11, 20, 29]);
        PressCard(t, 0);
        PressCard(t, 1);
        PressCard(t, 0);

        Assert.Equal([0, 1], TestGame.Ids(t.Game.Handler._selectedCard));
        Assert.DoesNotContain(Refused, t.Messages());
    }

    [Fact]
    public void Flop_cards_of_three_suits_can_all_be_selected()
    {
        var t = PlayersTurn([0, 9, 18], [2, 11, 20]);
        PressCard(t, 20);
        PressCard(t, 2);
        PressCard(t, 11);

        Assert.Equal([20, 2, 11], TestGame.Ids(t.Game.Handler._selectedFlop));
        Assert.Empty(t.Game.Handler._selectedCard);
        Assert.DoesNotContain(Refused, t.Messages());
    }
}

public class RulesBotDecisionTests
{
    private const string Exchanges = "Opponent exchanges a card";
    private const string Passes = "The enemy does not exchange a card";

    // The player holds three low cards of three suits: never 31, never in the way.
    private static readonly int[] PlayerHand = { 3, 12, 24 };

    public static TheoryData<string, int[], int[], int[], int[]> Cases => new()
    {
        // King of diamonds, seven of hearts, nine of spades (10) against six of diamonds, eight of
        // spades, ace of diamonds: the second candidate (17) is taken, not the better sixth (21).
        { "first improvement", [7, 10, 21], [0, 20, 8], [20, 10, 21], [0, 7, 8] },
        // Ace of hearts, king of hearts, ace of clubs (32): 22, 21, 21, then three aces (33).
        // The eight of spades stands in for the eight of diamonds so that the flop is not one suit
        // (such a flop would be renewed before anyone saw it); the candidate scores are the same.
        { "three aces", [17, 16, 35], [8, 0, 20], [17, 8, 35], [16, 0, 20] },
        // Three sevens: nothing scores more.
        { "777 keeps", [1, 10, 19], [8, 26, 16], [1, 10, 19], [8, 26, 16] },
        // King and queen of diamonds, six of spades (20): equal candidates come first and are
        // passed over; the ninth (30) is the first one above.
        { "equal skipped", [7, 6, 18], [14, 22, 5], [7, 6, 5], [14, 22, 18] },
        // Every candidate scores 20 or less: the bot passes.
        { "only equal", [7, 6, 18], [14, 22, 30], [7, 6, 18], [14, 22, 30] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bot_exchanges_the_first_card_pair_that_strictly_raises_its_score(string name, int[] bot, int[] flop, int[] botAfter, int[] flopAfter)
    {
        _ = name;
        var t = new TestGame();
        var g = t.Game;
        // The player opened the previous game, so bot 0 opens this one.
        g.Turn._firstTurn = 0;
        g.Turn._enemyTurn = 0;
        t.StartWithDeck(PlayerHand.Concat(flop).Concat(bot).ToArray());
        g.Turn._missTurn = true; // a pass of the player's stands

        t.RunUntil(() => g.Turn.GetTurn() != 2);
        Assert.Equal(1, g.Turn.GetTurn());
        Assert.Equal(0, g.EnemyBot._turnEnemy);
        var hand = g.EnemyBot._cardsEnemy[0];
        bool exchange = !bot.SequenceEqual(botAfter);
        // The decision is made at once, on copies: the maps change only when the cards have flown.
        Assert.Contains(exchange ? Exchanges : Passes, t.Messages());
        Assert.DoesNotContain(exchange ? Passes : Exchanges, t.Messages());
        Assert.Equal(bot, TestGame.Ids(hand));
        Assert.Equal(flop, TestGame.Ids(g.Handler._flopCard));
        // An exchange withdraws the standing pass; a pass leaves it.
        Assert.Equal(!exchange, g.Turn._missTurn);

        t.RunUntil(() => !TestGame.Ids(hand).SequenceEqual(bot) || (g.Turn.GetTurn() == 0 && !g.Handler._isMoving));

        Assert.Equal(botAfter, TestGame.Ids(hand));
        Assert.Equal(flopAfter, TestGame.Ids(g.Handler._flopCard));
        Assert.Equal(PlayerHand, TestGame.Ids(g.Handler._myCard));
        Assert.Equal(!exchange, g.Turn._missTurn);
    }
}
