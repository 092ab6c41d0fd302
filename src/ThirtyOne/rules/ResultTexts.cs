using ThirtyOne.Ui;

namespace ThirtyOne.Rules;

/// The result message for every pair of final scores, joined once for the language shown: a
/// showdown picks its text instead of joining a new one.
internal sealed class ResultTexts
{
    // A hand of three scores 6 to 33, or three sevens (the last place).
    private const int Lowest = 6, Highest = CardRules.ThreeAces, Scores = Highest - Lowest + 2;

    private readonly string[] _texts = new string[Scores * Scores];
    private int _language = -1;

    /// Joins the texts again when the language has changed since.
    public void Prepare()
    {
        if (_language == Translator.LanguageId) return;
        _language = Translator.LanguageId;
        for (int mine = 0; mine < Scores; mine++)
            for (int best = 0; best < Scores; best++)
                _texts[mine * Scores + best] = Join(Score(mine), Score(best));
    }

    public string Of(int mine, int best)
    {
        int m = Place(mine), b = Place(best);
        if (m < 0 || b < 0) return Join(mine, best);
        Prepare();
        return _texts[m * Scores + b];
    }

    private static int Place(int score) =>
        score == CardRules.ThreeSevens ? Scores - 1 : score is >= Lowest and <= Highest ? score - Lowest : -1;

    private static int Score(int place) => place == Scores - 1 ? CardRules.ThreeSevens : place + Lowest;

    private static string Join(int mine, int best) =>
        string.Concat(Translator.GetWord(TextId.YourPoints), NumberTexts.Of(mine), Translator.GetWord(TextId.OpponentPoints), NumberTexts.Of(best),
            Translator.GetWord(mine < best ? TextId.OpponentWins : mine > best ? TextId.YouWon : TextId.Draw));
}
