using ThirtyOne.Bots;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// Follows the game from the table's state and the messages shown, and writes the move log and
/// the seats' statuses: exchanges, passes, flushes, the stop at 31 and the showdown's points.
public sealed class TableWatch : Component
{
    public Turn _turn = null!;
    public EnemyBot _enemyBot = null!;
    public Handler _handler = null!;
    public MoveCard _moveCard = null!;
    public GameObject _result = null!;
    public SeatBoard _seats = null!;
    public MoveLog _log = null!;

    private const int Cards = 36;

    private ulong _mine;
    private readonly ulong[] _bots = new ulong[5];
    private int _deckCount, _discard;
    private bool _passStands, _showdown, _stopped, _counted;

    public override void Update()
    {
        int deck = _moveCard._deck.Count;
        if (deck == Cards && _deckCount != Cards) NewGame();
        _deckCount = deck;
        WatchHands();
        WatchFlush();
        WatchTurn();
    }

    private void NewGame()
    {
        _log.Clear();
        JoinLines();
        _seats.NewGame(_enemyBot._enemyCount);
        _mine = 0;
        Array.Clear(_bots);
        _discard = 0;
        _passStands = _showdown = _stopped = _counted = false;
    }

    // The plain lines with a name that a game may write, joined before it is played.
    private void JoinLines()
    {
        LogLine.Join(MoveLog.You, Word(TableTexts.YouPassed));
        LogLine.Join(MoveLog.You, Word(TableTexts.OpenedUp));
        LogLine.Join(MoveLog.You, Word(TableTexts.YouReached31));
        for (int b = 0; b < _enemyBot._enemyCount; b++)
        {
            LogLine.Join(TableTexts.OpponentName(b), Word(TableTexts.PassedMove));
            LogLine.Join(TableTexts.OpponentName(b), Word(TableTexts.Reached31));
        }
    }

    // Hands change a few times a game and are watched every frame: a hand's mask is taken again
    // only when its map changed. Slot 0 is the player's, then one a bot.
    private readonly (CardMap? Map, long Version, ulong Mask)[] _masks = new (CardMap?, long, ulong)[6];

    private ulong Mask(int slot, CardMap cards)
    {
        ref var seen = ref _masks[slot];
        if (ReferenceEquals(seen.Map, cards) && seen.Version == cards.Version) return seen.Mask;
        ulong m = 0;
        foreach (var (id, _) in cards) m |= 1UL << id;
        seen = (cards, cards.Version, m);
        return m;
    }

    // A hand whose map is the one masked last, unchanged since, with the mask already seen.
    private bool Unchanged(int slot, CardMap cards, ulong seen)
    {
        ref var last = ref _masks[slot];
        return ReferenceEquals(last.Map, cards) && last.Version == cards.Version && last.Mask == seen;
    }

    private void WatchHands()
    {
        var myCards = _handler._myCard;
        if (!Unchanged(0, myCards, _mine))
        {
            var mine = Mask(0, myCards);
            if (Exchanged(_mine, mine, out var took, out var gave))
                for (int i = 0; i < took.Count; i++)
                    _log.Add(MoveLog.You, Word(TableTexts.YouTook), took[i], Word(TableTexts.YouGave), gave[i]);
            _mine = mine;
        }
        var hands = _enemyBot._cardsEnemy;
        for (int b = 0; b < hands.Count && b < _bots.Length; b++)
        {
            // Most frames change no hand: nothing to compare.
            if (Unchanged(b + 1, hands[b], _bots[b])) continue;
            var hand = Mask(b + 1, hands[b]);
            if (Exchanged(_bots[b], hand, out var took, out var gave))
            {
                _log.Add(TableTexts.OpponentName(b), Word(TableTexts.Took), took[0], Word(TableTexts.Gave), gave[0]);
                _seats.SetStatus(b, TableTexts.Exchanged, took[0]);
            }
            _bots[b] = hand;
        }
    }

    /// A whole hand that changed cards: the ones it took and the ones it gave, in card order.
    private bool Exchanged(ulong before, ulong after, out List<int> took, out List<int> gave)
    {
        // Runs for every hand every frame; the two lists are read before the next hand is looked at.
        (took, gave) = (_took, _gave);
        if (before == after || ulong.PopCount(before) != 3 || ulong.PopCount(after) != 3) return false;
        Bits(after & ~before, _took);
        Bits(before & ~after, _gave);
        return took.Count > 0 && took.Count == gave.Count;
    }

    private readonly List<int> _took = new(3), _gave = new(3);

    private static void Bits(ulong m, List<int> ids)
    {
        ids.Clear();
        for (int i = 0; i < Cards; i++)
            if ((m & (1UL << i)) != 0) ids.Add(i);
    }

    private void WatchFlush()
    {
        int discard = _moveCard._oldDeck.Count;
        if (discard > _discard && _discard % 3 == 0) _log.Add("", Word(TableTexts.FlushLine));
        _discard = discard;
    }

    private void WatchTurn()
    {
        bool stands = _turn._missTurn;
        if (stands && !_passStands && _turn._turn != 0 && !_turn.ShowdownStarted) _log.Add(MoveLog.You, Word(TableTexts.YouPassed));
        _passStands = stands;
        if (_turn._turn == 100 && !_stopped)
        {
            _stopped = true;
            var who = Reached31();
            _log.Add(who, Word(who == MoveLog.You ? TableTexts.YouReached31 : TableTexts.Reached31));
        }
        if (_turn.ShowdownStarted && !_showdown)
        {
            _showdown = true;
            if (!_stopped) _log.Add(MoveLog.You, Word(TableTexts.OpenedUp));
            _log.Add("", Word(TextId.Showdown));
        }
        if (_showdown && !_counted && _result.ActiveSelf)
        {
            _counted = true;
            _log.Add("", TableTexts.Score(SeatBoard.HandPoints(_handler._myCard)));
            for (int b = 0; b < _enemyBot._cardsEnemy.Count; b++)
                _log.Add("", TableTexts.OpponentScore(b, SeatBoard.HandPoints(_enemyBot._cardsEnemy[b])));
        }
    }

    private string Reached31()
    {
        if (SeatBoard.HandPoints(_handler._myCard) == 31) return MoveLog.You;
        for (int b = 0; b < _enemyBot._cardsEnemy.Count; b++)
            if (SeatBoard.HandPoints(_enemyBot._cardsEnemy[b]) == 31) return TableTexts.OpponentName(b);
        return "";
    }

    /// A bot's pass is told by its message: the hand alone cannot tell a pass from a wait.
    public void MessageShown(string message)
    {
        if (message != Word(TextId.OpponentKeeps) || _turn._turn != 1) return;
        // The exchange that led here is logged before the pass that follows it.
        WatchHands();
        int bot = _enemyBot._turnEnemy;
        _seats.SetStatus(bot, TableTexts.Passed);
        _log.Add(TableTexts.OpponentName(bot), Word(TableTexts.PassedMove));
    }

    private static string Word(int id) => Translator.GetWord(id);
}
