using System.Numerics;

namespace ThirtyOne.Rules;

/// The exchange a hint suggests: hand cards given (mask over the hand's three cards) for flop
/// cards taken (mask over the flop's three), and the hand's score after it. No cards: pass.
public readonly record struct HintMove(int GiveMask, int TakeMask, int Score)
{
    public bool IsPass => GiveMask == 0;
}

/// The best exchange of the player's turn, by trying every legal one: any one hand card, or
/// several whose non-wild cards share a suit (wild cards join any), for as many flop cards.
public static class HintSearch
{
    public const int Cards = 3;

    /// Ties go to the fewer cards, then to the earlier cards; no gain at all means pass.
    public static HintMove Best(ReadOnlySpan<int> hand, ReadOnlySpan<int> flop)
    {
        if (hand.Length != Cards || flop.Length != Cards) throw new ArgumentException("a hand and a flop hold three cards each");
        int current = CardRules.Points(hand);
        var best = new HintMove(0, 0, current);
        Span<int> after = stackalloc int[Cards];
        for (int size = 1; size <= Cards; size++)
        {
            for (int give = 1; give < 1 << Cards; give++)
            {
                if (BitOperations.PopCount((uint)give) != size || !Selectable(hand, give)) continue;
                for (int take = 1; take < 1 << Cards; take++)
                {
                    if (BitOperations.PopCount((uint)take) != size) continue;
                    Apply(hand, flop, give, take, after);
                    int score = CardRules.Points(after);
                    if (score > best.Score) best = new HintMove(give, take, score);
                }
            }
        }
        return best;
    }

    /// The hand after giving the cards of give for the cards of take.
    public static void Apply(ReadOnlySpan<int> hand, ReadOnlySpan<int> flop, int give, int take, Span<int> after)
    {
        int t = 0;
        for (int i = 0; i < Cards; i++)
        {
            if ((give & 1 << i) == 0)
            {
                after[i] = hand[i];
                continue;
            }
            while ((take & 1 << t) == 0) t++;
            after[i] = flop[t++];
        }
    }

    /// Whether the hand cards of the mask may be selected together.
    public static bool Selectable(ReadOnlySpan<int> hand, int mask)
    {
        Span<int> picked = stackalloc int[Cards];
        int n = 0;
        for (int i = 0; i < hand.Length; i++)
            if ((mask & 1 << i) != 0) picked[n++] = hand[i];
        return CardRules.OneSuit(picked[..n]);
    }
}
