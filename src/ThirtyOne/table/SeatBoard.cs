using ThirtyOne.Bots;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// One opponent's plate: its name, its status for the round and the card it took last.
public sealed record SeatView(Image Plate, Text Name, Text Status, CardChip Card);

/// What the table says about the sides: each opponent's name and status, whose turn it is,
/// the player's own points, and whose hand lies on the flop at the showdown.
public sealed class SeatBoard : Component
{
    public const int Nobody = -2;
    public const int Player = -1;
    public const float CardSeconds = 2.5f;

    public readonly List<SeatView> _seats = new();
    public Image _handMarker = null!;
    /// The points' label; it stands on a plate of its own, shown and hidden with it.
    public Text _score = null!;
    public GameObject _showdownPlate = null!;
    public Text _showdown = null!;
    public Text _resultCaption = null!;
    public GameObject _flop = null!;
    public Turn _turn = null!;
    public EnemyBot _enemyBot = null!;
    public Handler _handler = null!;
    public CalculatePoints _calculatePoints = null!;
    public Action<int> _layoutSeats = null!;

    private readonly int[] _status = new int[5];
    private readonly double[] _cardUntil = new double[5];
    private int _count;
    private int _shownScore = int.MinValue;
    private readonly int[] _shownStatus = new int[5];
    private int _language = -1;
    // The plates change only with the turn's mark, the language, a status, the seats or a card's time.
    private bool _seatsChanged = true;
    private int _plateMark = int.MinValue;
    private double _nextCardEnd = double.PositiveInfinity;
    private CardMap? _scored;
    private long _scoredVersion;
    private int _points;

    /// Whose turn the table marks: the player, a bot's number, or nobody (dealing, stopped, showdown).
    public int Marked => _turn.ShowdownStarted ? Nobody : _turn._turn switch
    {
        0 => Player,
        1 => _enemyBot._turnEnemy,
        _ => Nobody,
    };

    /// The status text id a seat shows now (-1: none).
    public int StatusOf(int seat) => Marked == seat ? TableTexts.Thinking : _status[seat];

    public void NewGame(int seats)
    {
        _count = seats;
        _seatsChanged = true;
        _layoutSeats(seats);
        for (int i = 0; i < _seats.Count; i++)
        {
            _seats[i].Plate.GameObject.SetActive(i < seats);
            _status[i] = -1;
            _seats[i].Card.Show(-1);
        }
        _showdownPlate.SetActive(false);
    }

    public void SetStatus(int seat, int textId, int card = -1)
    {
        _status[seat] = textId;
        _seatsChanged = true;
        _seats[seat].Card.Show(card);
        _cardUntil[seat] = Scene.Time.Now + CardSeconds;
    }

    public override void Update()
    {
        int marked = Marked;
        // Texts are written only when the language or a status changes: no new strings every frame.
        bool relabel = _language != Translator.LanguageId;
        _language = Translator.LanguageId;
        if (relabel || _seatsChanged || marked != _plateMark || Scene.Time.Now >= _nextCardEnd) ShowSeats(marked, relabel);
        _handMarker.GameObject.SetActive(marked == Player);
        ShowScore(relabel);
        ShowShowdown(relabel);
    }

    private void ShowSeats(int marked, bool relabel)
    {
        _seatsChanged = false;
        _plateMark = marked;
        _nextCardEnd = double.PositiveInfinity;
        double now = Scene.Time.Now;
        for (int i = 0; i < _count; i++)
        {
            var seat = _seats[i];
            bool mine = marked == i;
            seat.Plate.Color = mine ? SeatColors.Lit : SeatColors.Idle;
            seat.Plate.Material = mine ? Material.Highlight : Material.Normal;
            int status = mine ? TableTexts.Thinking : _status[i];
            if (relabel || _shownStatus[i] != status || seat.Name.Value.Length == 0)
            {
                seat.Name.Value = TableTexts.OpponentName(i);
                seat.Status.Value = status < 0 ? "" : Translator.GetWord(status);
                _shownStatus[i] = status;
            }
            if (now >= _cardUntil[i] && seat.Card.Chip.GameObject.ActiveSelf) seat.Card.Show(-1);
            if (seat.Card.Chip.GameObject.ActiveSelf) _nextCardEnd = Math.Min(_nextCardEnd, _cardUntil[i]);
        }
    }

    private void ShowScore(bool relabel)
    {
        var hand = _handler._myCard;
        bool whole = hand.Count == 3;
        _score.GameObject.Parent!.SetActive(whole);
        if (!whole) return;
        // Scored again only when the hand changed.
        if (!ReferenceEquals(hand, _scored) || hand.Version != _scoredVersion)
        {
            _points = HandPoints(hand);
            _scored = hand;
            _scoredVersion = hand.Version;
        }
        int points = _points;
        if (points == _shownScore && !relabel && _score.Value.Length > 0) return;
        _shownScore = points;
        _score.Value = TableTexts.Score(points);
    }

    /// The revealed hand on the flop carries its owner and points, and so does the result panel.
    private void ShowShowdown(bool relabel)
    {
        bool revealed = _turn.ShowdownStarted && EnemyCardOnFlop();
        bool was = _showdownPlate.ActiveSelf;
        _showdownPlate.SetActive(revealed);
        if (!revealed || (was && !relabel)) return;
        _showdown.Value = BestLabel(_calculatePoints);
        _resultCaption.Value = _showdown.Value;
    }

    private bool EnemyCardOnFlop()
    {
        var cards = _flop.Children;
        for (int i = 0; i < cards.Count; i++)
            if (cards[i].GetComponent<CardPrefab>()?._playerId == Owner.enemy) return true;
        return false;
    }

    /// The same scoring as the showdown's, from the rules.
    public static int HandPoints(CardMap hand)
    {
        Span<int> ids = stackalloc int[hand.Count];
        int n = 0;
        foreach (var (id, _) in hand) ids[n++] = id;
        return CardRules.Points(ids);
    }

    public static string BestLabel(CalculatePoints points)
    {
        var (score, bot) = points.BestEnemy();
        return TableTexts.OpponentScore(bot, score);
    }
}

/// The plate colours: a seat whose turn it is lights up.
public static class SeatColors
{
    public static readonly Color Idle = new(16, 40, 30);
    public static readonly Color Lit = new(70, 56, 18);
}
