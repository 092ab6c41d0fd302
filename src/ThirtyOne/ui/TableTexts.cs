using ThirtyOne.Rules;

namespace ThirtyOne.Ui;

/// Ids of the texts the table's seats, score, move log and notes show.
public static class TableTexts
{
    public const int Opponent = 85;
    public const int YourPoints = 86;
    public const int Passed = 87;
    public const int Exchanged = 88;
    public const int Thinking = 89;
    public const int You = 90;
    public const int Took = 91;
    public const int Gave = 92;
    public const int PassedMove = 93;
    public const int OpenedUp = 94;
    public const int FlushLine = 95;
    public const int Reached31 = 96;
    public const int Moves = 97;
    public const int ReasonSuit = 98;
    public const int ReasonHand = 99;
    public const int ReasonFlop = 100;
    public const int ReasonCount = 101;
    public const int RewardEarned = 102;
    public const int RewardLost = 103;
    public const int Rank = 104;
    public const int Points = 105;
    public const int Date = 106;
    public const int LogTip = 107;
    // The player's own moves: Russian says them in the plural of "Вы".
    public const int YouTook = 108;
    public const int YouGave = 109;
    public const int YouPassed = 110;
    public const int YouReached31 = 111;

    // The seats' names, the score line and the showdown's lines of points are made together, for
    // every seat and every hand's points up to three aces' 33 and three sevens' 777, when the
    // first of them is asked for in a language: none is made while cards move.
    private const int Seats = 8;
    private const int SevensSlot = CardRules.ThreeAces + 1;
    private const int HandTexts = SevensSlot + 1;
    private static string? _opponentWord, _scoreWord;
    private static readonly string[] OpponentNames = new string[Seats];
    private static readonly string[] ScoreTexts = new string[HandTexts];
    private static readonly string[,] OpponentScores = new string[Seats, HandTexts];

    public static string OpponentName(int bot)
    {
        if ((uint)bot >= Seats) return string.Format(Translator.GetWord(Opponent), bot + 1);
        Follow();
        return OpponentNames[bot];
    }

    public static string Score(int points)
    {
        int slot = Slot(points);
        if (slot < 0) return string.Format(Translator.GetWord(YourPoints), points);
        Follow();
        return ScoreTexts[slot];
    }

    public static string OpponentScore(int bot, int points)
    {
        int slot = Slot(points);
        if ((uint)bot >= Seats || slot < 0) return OpponentName(bot) + ": " + points;
        Follow();
        return OpponentScores[bot, slot];
    }

    private static int Slot(int points) => points == CardRules.ThreeSevens ? SevensSlot : (uint)points < SevensSlot ? points : -1;

    private static void Follow()
    {
        var opponent = Translator.GetWord(Opponent);
        var score = Translator.GetWord(YourPoints);
        if (ReferenceEquals(opponent, _opponentWord) && ReferenceEquals(score, _scoreWord)) return;
        (_opponentWord, _scoreWord) = (opponent, score);
        for (int b = 0; b < Seats; b++) OpponentNames[b] = string.Format(opponent, b + 1);
        for (int slot = 0; slot < HandTexts; slot++)
        {
            int points = slot == SevensSlot ? CardRules.ThreeSevens : slot;
            ScoreTexts[slot] = string.Format(score, points);
            for (int b = 0; b < Seats; b++) OpponentScores[b, slot] = OpponentNames[b] + ": " + points;
        }
    }

    /// The second line under a refused selection or exchange ; -1 for other texts.
    public static int ReasonFor(int refusalText) => refusalText switch
    {
        TextId.CannotSelect => ReasonSuit,
        TextId.NoHandCards => ReasonHand,
        TextId.NoFlopCards => ReasonFlop,
        TextId.CountsDiffer => ReasonCount,
        _ => -1,
    };
}
