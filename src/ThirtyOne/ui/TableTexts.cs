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

    // The seats show their names every frame: made once per language, not once per frame.
    private static string? _opponentWord;
    private static readonly string?[] OpponentNames = new string?[8];

    public static string OpponentName(int bot)
    {
        var word = Translator.GetWord(Opponent);
        if ((uint)bot >= OpponentNames.Length) return string.Format(word, bot + 1);
        if (!ReferenceEquals(word, _opponentWord))
        {
            Array.Clear(OpponentNames);
            _opponentWord = word;
        }
        return OpponentNames[bot] ??= string.Format(word, bot + 1);
    }

    // Points up to three aces' 33 have their texts kept; three sevens' 777 is made when it comes.
    private const int HandTexts = 34;

    // The score line changes with every exchange of the player's hand: each text made once per language.
    private static string? _scoreWord;
    private static readonly string?[] ScoreTexts = new string?[HandTexts];

    public static string Score(int points)
    {
        var word = Translator.GetWord(YourPoints);
        if ((uint)points >= ScoreTexts.Length) return string.Format(word, points);
        if (!ReferenceEquals(word, _scoreWord))
        {
            Array.Clear(ScoreTexts);
            _scoreWord = word;
        }
        return ScoreTexts[points] ??= string.Format(word, points);
    }

    // The showdown's line of each opponent's points: each made once per language.
    private static string? _opponentScoreWord;
    private static readonly string?[,] OpponentScores = new string?[8, HandTexts];

    public static string OpponentScore(int bot, int points)
    {
        var word = Translator.GetWord(Opponent);
        if ((uint)bot >= OpponentScores.GetLength(0) || (uint)points >= OpponentScores.GetLength(1)) return OpponentName(bot) + ": " + points;
        if (!ReferenceEquals(word, _opponentScoreWord))
        {
            Array.Clear(OpponentScores);
            _opponentScoreWord = word;
        }
        return OpponentScores[bot, points] ??= OpponentName(bot) + ": " + points;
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
