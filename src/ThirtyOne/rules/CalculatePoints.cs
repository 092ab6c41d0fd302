using System.Runtime.InteropServices;
using ThirtyOne.Bots;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.Rules;

/// Scores hands, stops play at exactly 31 and decides the game at the showdown.
public sealed class CalculatePoints : Component
{
    public Handler _handler = null!;
    public EnemyBot _enemyBot = null!;
    public Turn _turn = null!;
    public ResultGame _resultGame = null!;
    private readonly ResultTexts _results = new();

    // The scores of the result shown and the language it was written in.
    private (int mine, int best)? _shown;
    private int _shownLanguage;

    // Joined before the first game, for the language chosen at the start.
    public override void Start() => _results.Prepare();

    // A language chosen while the result stands writes it again.
    public override void Update()
    {
        if (_shown is not { } shown || _shownLanguage == Translator.LanguageId) return;
        _shownLanguage = Translator.LanguageId;
        _resultGame.ResultText(_results.Of(shown.mine, shown.best));
    }

    public int GetPoints(CardMap cards) => CardRules.Points(cards.KeysInto(stackalloc int[cards.Count]));

    /// The best single-suit sum of non-wild cards.
    public int GetPoint(List<int> listCards) => CardRules.BestSuitSum(CollectionsMarshal.AsSpan(listCards));

    public bool Check31()
    {
        if (GetPoints(_handler.GetMyCards()) == 31)
        {
            _turn.StopGame(Translator.GetWord(TextId.YouHave31));
            return true;
        }
        foreach (var hand in _enemyBot._cardsEnemy)
        {
            if (GetPoints(hand) != 31) continue;
            _turn.StopGame(Translator.GetWord(TextId.OpponentHas31));
            return true;
        }
        return false;
    }

    /// The best bot score (lowest bot number on ties) and that bot's number.
    public (int score, int bot) BestEnemy()
    {
        int best = int.MinValue, who = 0;
        for (int b = 0; b < _enemyBot._cardsEnemy.Count; b++)
        {
            int score = GetPoints(_enemyBot._cardsEnemy[b]);
            if (score > best) (best, who) = (score, b);
        }
        return (best, who);
    }

    public void CompilingWhoWin()
    {
        int best = BestEnemy().score;
        int mine = GetPoints(_handler.GetMyCards());
        _resultGame.MessageResultGame(_results.Of(mine, best));
        (_shown, _shownLanguage) = ((mine, best), Translator.LanguageId);
        if (mine < best) _resultGame.Lose();
        else if (mine > best)
        {
            if (mine == 777) _resultGame.Win(777);
            else _resultGame.Win();
        }
        else _resultGame.Draw();
    }
}
