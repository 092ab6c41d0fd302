namespace ThirtyOne.Rules;

// The rules as plain functions over card ids (suit * 9 + rank, six to ace): no scene, no
// component, nothing from the folders above. The components of this folder call them.
// Two of those components must also call others, because the game's flow has them act:
// CalculatePoints (Check31 stops play through Turn; CompilingWhoWin settles through ResultGame;
// both read the hands of Handler and EnemyBot and the texts of Translator) and Flop
// (CheckTrowFlop sets Handler's input lock, renews through MoveCard with AudioControl's sound
// passes the turn through Turn, and counts each renewal in Statistics). Nothing else in rules/ reaches above the engine.

/// <summary>Scoring, suits and the legality of selections and exchanges.</summary>
public static class CardRules
{
    public const int Diamonds = 0, Hearts = 1, Spades = 2, Clubs = 3;
    public const int SixOfClubs = 27, AceOfClubs = 35;
    public const int ThreeAces = 33, ThreeSevens = 777;
    /// <summary>What a wild card adds to its hand's best suit.</summary>
    public const int WildValue = 11;

    private const int Ranks = 9, AceRank = 8, SevenRank = 1;
    private static readonly int[] RankValues = [6, 7, 8, 9, 10, 10, 10, 10, 11];

    /// <summary>The suit of a card; as in the deck's tables, any number outside them counts as clubs.</summary>
    public static int Suit(int id) => id is >= 0 and < Clubs * Ranks ? id / Ranks : Clubs;

    public static bool IsWild(int id) => id is SixOfClubs or AceOfClubs;

    /// <summary>The value a card adds to its suit; the wild six is worth as much as an ace.</summary>
    public static int Value(int id) => id == SixOfClubs ? WildValue : RankValues[id % Ranks];

    /// <summary>The score of a hand: its best suit, each wild card adding 11; three aces 33,
    /// three sevens 777. The order does not matter. Meant for three cards; for others the bonus
    /// still counts the cards missing from three non-wild ones, and four non-wild cards score 0.</summary>
    public static int Points(params ReadOnlySpan<int> ids)
    {
        int aces = 0, sevens = 0, count = 0;
        Span<int> rest = ids.Length <= 36 ? stackalloc int[ids.Length] : new int[ids.Length];
        foreach (int id in ids)
        {
            if (id % Ranks == AceRank) aces++;
            if (id % Ranks == SevenRank) sevens++;
            if (!IsWild(id)) rest[count++] = id;
        }
        if (aces == 3) return ThreeAces;
        if (sevens == 3) return ThreeSevens;
        return count is >= 1 and <= 3 ? BestSuitSum(rest[..count]) + (3 - count) * WildValue : 0;
    }

    /// <summary>The largest sum of the values of the cards of one suit; callers leave the wild cards out.</summary>
    public static int BestSuitSum(ReadOnlySpan<int> ids)
    {
        Span<int> sums = stackalloc int[Clubs + 1];
        foreach (int id in ids) sums[Suit(id)] += Value(id);
        int best = 0;
        foreach (int sum in sums) best = Math.Max(best, sum);
        return best;
    }

    /// <summary>True when the cards that are not wild all share one suit (none at all: true): a flop
    /// to renew, or hand cards the player may select together.</summary>
    public static bool OneSuit(ReadOnlySpan<int> ids)
    {
        int suit = -1;
        foreach (int id in ids)
        {
            if (IsWild(id)) continue;
            if (suit >= 0 && Suit(id) != suit) return false;
            suit = Suit(id);
        }
        return true;
    }

    /// <summary>The card whose suit a further hand card must share to join the selection, in the
    /// selection's order; -1 when any card may join (nothing but wild cards selected).</summary>
    public static int SelectionReference(ReadOnlySpan<int> selected)
    {
        foreach (int id in selected)
            if (!IsWild(id)) return id;
        return -1;
    }

    /// <summary>Whether the player may give these hand cards for these flop cards: as many of each,
    /// at least one, no card twice, the hand cards of one suit (wild cards aside).</summary>
    public static bool IsLegalExchange(ReadOnlySpan<int> hand, ReadOnlySpan<int> flop)
    {
        if (hand.Length == 0 || hand.Length != flop.Length || !OneSuit(hand)) return false;
        return Distinct(hand) && Distinct(flop);
    }

    private static bool Distinct(ReadOnlySpan<int> ids)
    {
        for (int i = 0; i < ids.Length; i++)
            if (ids[(i + 1)..].Contains(ids[i])) return false;
        return true;
    }

    /// <summary>The bot's search: the first hand card (in hand order) and, for it, the first flop card
    /// (in flop order) whose swap strictly raises the hand's score; null when none does.</summary>
    public static (int give, int take)? FirstImprovement(ReadOnlySpan<int> hand, ReadOnlySpan<int> flop)
    {
        int now = Points(hand);
        Span<int> candidate = stackalloc int[hand.Length];
        for (int h = 0; h < hand.Length; h++)
        {
            hand.CopyTo(candidate);
            foreach (int f in flop)
            {
                candidate[h] = f;
                if (Points(candidate) > now) return (hand[h], f);
            }
        }
        return null;
    }
}
