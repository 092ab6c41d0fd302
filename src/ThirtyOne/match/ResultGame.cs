using ThirtyOne.Engine;
using ThirtyOne.Services;
using ThirtyOne.Ui;

namespace ThirtyOne.Match;

/// The rating points, the stake of each game, the coins and the result message.
public sealed partial class ResultGame : Component
{
    public const float CoinRate = 4;
    public const float CoinArrival = 0.05f;

    public Text _textpoints = null!;
    public Text _textFlop = null!;
    public int _points = 1000;
    public int _flopBet;
    public readonly int _bet = 100;
    public int _betEnemy;
    public GameObject _flopPositionCoin = null!;
    public GameObject _enemyPositionCoin = null!;
    public GameObject _myPositionCoin = null!;
    public Template _prefabCoin = null!;
    public GameObject _paneResult = null!;
    public AudioControl _audioControl = null!;
    public GameObject _panelShowAds = null!;
    public Statistics _statistics = null!;
    // The rating's texts, for a long run of games either way.
    private readonly RatingTexts _ratings;
    // Coins that have landed: nothing but their flight holds one. Two at most fly at once.
    private const int FlyingCoins = 2;
    private readonly Spares _spareCoins = new(capacity: FlyingCoins);

    public ResultGame()
    {
        _ratings = new RatingTexts(_bet, 64);
        // Two of each: the pot's next coin starts as the last one ends, before it is handed back,
        // and the next stake may be paid while the last payout still flies.
        for (int i = 0; i < FlyingCoins; i++)
        {
            _trips.Push(new CoinTrip(this, _trips));
            _potMoves.Push(new PotMoves(this, _potMoves));
        }
    }

    public override void Start() => CheckPoints();

    public override void Awake()
    {
        // A stored rating is on the table from the first frame, not only after the first stake.
        if (Scene.Prefs.HasKey(PrefKeys.Points)) _textpoints.Value = _ratings.Of(GetPoints());
        // A coin starts at its point and flies in the layer of the points: room there for the
        // coins from the start, and the coins made now, so the first payout makes none.
        foreach (var point in (ReadOnlySpan<GameObject>)[_myPositionCoin, _flopPositionCoin, _enemyPositionCoin]) point.KeepRoomForChildren(1);
        var layer = _myPositionCoin.Parent!;
        layer.KeepRoomForChildren(layer.ChildCount + FlyingCoins);
        _spareCoins.Fill(_prefabCoin, layer, FlyingCoins);
    }

    public bool CheckPoints()
    {
        if (Scene.Prefs.HasKey(PrefKeys.Points))
        {
            if (GetPoints() >= _bet) return true;
            _panelShowAds.SetActive(true);
            _panelShowAds.SetAsLastSibling();
            return false;
        }
        Scene.Prefs.SetInt(PrefKeys.Points, _points);
        _textpoints.Value = _ratings.Of(GetPoints());
        return true;
    }

    public void SetBet(int countPlayers)
    {
        _betEnemy = countPlayers * _bet;
        _flopBet = _bet + countPlayers * _bet;
        _statistics.GameStarted(countPlayers, GetPoints(), _bet);
        StartCoroutine(PotMove(Pot.Stakes));
    }

    /// Adds a change to the stored rating; a gain past the largest rating stops there.
    public void SetPoints(int _points)
    {
        long sum = (long)_points + GetPoints();
        Scene.Prefs.SetInt(PrefKeys.Points, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
        _textpoints.Value = _ratings.Of(GetPoints());
    }

    public int GetPoints() => Scene.Prefs.GetInt(PrefKeys.Points);

    public void MessageResultGame(string message)
    {
        _paneResult.SetActive(true);
        ResultText(message);
    }

    /// Writes the result without showing the panel again, for a language chosen while it stands.
    public void ResultText(string message) => _paneResult.GetComponentInChildren<Text>()!.Value = message;

    public void Win() => Win(0);

    public void Win(int point)
    {
        if (point == 777) _flopBet = (int)Math.Min(2L * _flopBet, int.MaxValue);
        _audioControl.PlayWin();
        SetPoints(_flopBet);
        _statistics.Settled(GameOutcome.Won, GetPoints());
        StartCoroutine(PotMove(Pot.Won));
        _flopBet = 0;
        _textFlop.Value = "0";
    }

    public void Lose()
    {
        _audioControl.PlayLose();
        _statistics.Settled(GameOutcome.Lost, GetPoints());
        StartCoroutine(PotMove(Pot.Lost));
        _flopBet = 0;
        _textFlop.Value = "0";
    }

    public void Draw()
    {
        _audioControl.PlayDraw();
        SetPoints(_bet);
        _statistics.Settled(GameOutcome.Drawn, GetPoints());
        StartCoroutine(PotMove(Pot.Drawn));
        _flopBet = 0;
    }
}
