using ThirtyOne.Rules;

namespace ThirtyOne.Tests;

/// The rules on bare card ids, with no scene: what the components and the hint build on.
public class CardRulesTests
{
    [Theory]
    [MemberData(nameof(RulesScoringTests.Hands), MemberType = typeof(RulesScoringTests))]
    public void A_hand_of_ids_scores_as_the_table_says_in_any_order(int[] ids, int expected)
    {
        foreach (var order in RulesScoringTests.Orders(ids))
            Assert.Equal(expected, CardRules.Points(order));
    }

    [Theory]
    [MemberData(nameof(RulesFlopCheckTests.Flops), MemberType = typeof(RulesFlopCheckTests))]
    public void A_flop_of_ids_is_one_suit_as_the_table_says(int[] ids, bool expected)
    {
        Assert.Equal(expected, CardRules.OneSuit(ids));
        Assert.Equal(expected, CardRules.OneSuit(ids.Reverse().ToArray()));
    }

    [Fact]
    public void Suits_values_and_wild_cards_agree_with_the_deck_tables()
    {
        var deck = new Deck();
        var suits = deck.Suits().ToList();
        for (int id = 0; id < deck._count; id++)
        {
            Assert.Contains(id, suits[CardRules.Suit(id)]);
            Assert.Equal(deck._point[id], CardRules.Value(id));
            Assert.Equal(deck._6Tyzkres.Contains(id), CardRules.IsWild(id));
        }
        // As the suit lists are searched: a number that is no card falls through to the clubs.
        Assert.Equal(CardRules.Clubs, CardRules.Suit(-1));
        Assert.Equal(CardRules.Clubs, CardRules.Suit(36));
    }

    /// Selecting one card after another: a card may join exactly when the cards selected with it,
    /// wild cards aside, are of one suit; so a legal selection is a one-suit set.
    [Fact]
    public void A_card_joins_a_selection_exactly_when_the_selection_stays_of_one_suit()
    {
        var ids = Enumerable.Range(0, 36).ToArray();
        foreach (int a in ids)
            foreach (int b in ids.Where(b => b != a && CardRules.OneSuit([a, b])))
                foreach (int c in ids.Where(c => c != a && c != b))
                {
                    int reference = CardRules.SelectionReference([a, b]);
                    bool joins = CardRules.IsWild(c) || reference < 0 || CardRules.Suit(reference) == CardRules.Suit(c);
                    Assert.True(joins == CardRules.OneSuit([a, b, c]), $"{a} {b} + {c}");
                }
    }

    [Theory]
    [InlineData(new[] { 27 }, -1)]
    [InlineData(new[] { 27, 35 }, -1)]
    [InlineData(new[] { 27, 21 }, 21)]    // the first card that is not wild
    [InlineData(new[] { 21, 35 }, 21)]
    [InlineData(new[] { 3, 5 }, 3)]
    public void The_reference_card_is_the_first_selected_card_that_is_not_wild(int[] selected, int reference)
    {
        Assert.Equal(reference, CardRules.SelectionReference(selected));
    }

    [Theory]
    [InlineData(new[] { 3 }, new[] { 20 }, true)]
    [InlineData(new[] { 3, 5 }, new[] { 20, 29 }, true)]        // two diamonds for any two
    [InlineData(new[] { 3, 27, 35 }, new[] { 20, 29, 11 }, true)]
    [InlineData(new[] { 3, 12 }, new[] { 20, 29 }, false)]      // a diamond and a heart
    [InlineData(new[] { 3, 5 }, new[] { 20 }, false)]           // counts differ
    [InlineData(new int[0], new int[0], false)]                 // nothing to give
    [InlineData(new[] { 3, 3 }, new[] { 20, 29 }, false)]       // one card twice
    [InlineData(new[] { 3, 5 }, new[] { 20, 20 }, false)]
    public void An_exchange_is_legal_with_as_many_cards_each_way_and_the_given_ones_of_one_suit(int[] hand, int[] flop, bool legal)
    {
        Assert.Equal(legal, CardRules.IsLegalExchange(hand, flop));
    }

    [Theory]
    // The worked example: king of diamonds, seven of hearts, nine of spades against six of diamonds,
    // eight of spades, ace of diamonds: the king goes for the eight (17), not the seven for the ace (21).
    [InlineData(new[] { 7, 10, 21 }, new[] { 0, 20, 8 }, 7, 20)]
    // No swap raises the ace, king and queen of hearts (31).
    [InlineData(new[] { 17, 16, 15 }, new[] { 0, 18, 20 }, -1, -1)]
    // Ace and king of diamonds, nine of spades (21): the king for the wild ace (22) comes before the
    // nine for it (32); the ace of diamonds for it ties at 21, which is no improvement.
    [InlineData(new[] { 8, 7, 21 }, new[] { 13, 22, 35 }, 7, 35)]
    public void The_bot_takes_the_first_swap_that_strictly_raises_its_score(int[] hand, int[] flop, int give, int take)
    {
        var swap = CardRules.FirstImprovement(hand, flop);
        Assert.Equal(give < 0 ? null : (give, take), swap);
    }
}
