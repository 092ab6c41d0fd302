using ThirtyOne.Bots;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Table;

namespace ThirtyOne.Match;

/// The three screens, the start and restart of a game, and quitting.
public sealed class GameController : Component
{
    public GameObject _menuPanel = null!;
    public GameObject _gamePanel = null!;
    public GameObject _settingsPanel = null!;
    public EnemyBot _enemyBot = null!;
    public MoveCard _moveCard = null!;
    public Turn _turn = null!;
    public ResultGame _resultGame = null!;
    public GameObject _startBtn = null!;
    public GameObject _resumeBtn = null!;

    /// Puts the next new deck in a chosen order instead of shuffling it (once; for replaying a
    /// known deal). Null shuffles as usual.
    internal Func<Card[], Card[]>? NextDeck { get; set; }

    // The deck's fixed tables, made once, and the card records every game's deck is written into:
    // nothing keeps a record once its card object is made.
    private readonly Deck _deck = new();
    private Card[]? _records;
    // Reseeded for every game's shuffle.
    private readonly SeededRandom _shuffle = new(0);

    public override void Awake() => ShowMenuPanel();

    /// The panel the player sees: the one drawn last.
    public GameObject FrontPanel => _menuPanel.Parent!.GetChild(_menuPanel.Parent.ChildCount - 1);

    public void ShowMenuPanel() => _menuPanel.SetAsLastSibling();
    public void ShowGamePanel() => _gamePanel.SetAsLastSibling();
    public void ShowSettingsPanel() => _settingsPanel.SetAsLastSibling();

    public void ReturnToMenu()
    {
        _startBtn.SetActive(false);
        _resumeBtn.SetActive(true);
        ShowMenuPanel();
    }

    public void ReturnToMenuLowAds()
    {
        _startBtn.SetActive(true);
        _resumeBtn.SetActive(false);
        ShowMenuPanel();
    }

    public void Exit() => Scene.Services.Quit();

    public void StartGame()
    {
        if (!_resultGame.CheckPoints()) return;
        _resultGame._paneResult.SetActive(false);
        int bots = Scene.Prefs.GetInt(PrefKeys.PlayerCount) + 1;
        _enemyBot.SetCountOfEnemy(bots);
        _resultGame.SetBet(bots);
        _turn.SetTurn(TurnState.Dealing);
        _turn.SetMissTurn(false);
        ShowGamePanel();
        var cards = _records == null ? _records = CreateDeck(_deck) : Fill(_records, _deck);
        if (NextDeck is { } order)
        {
            NextDeck = null;
            cards = order(cards);
        }
        else Shuffle(ref cards);
        _moveCard.InstantiateCard(cards);
    }

    public void RestartGame()
    {
        _moveCard.ClearDeck();
        _moveCard.ClearOldDeck();
        _moveCard._enemyBot.ClearCardsEnemy();
        _moveCard._hadler.ClearMyCards();
        _moveCard._hadler.ClearFlopCards();
        StartGame();
    }

    public Card[] CreateDeck(Deck deck)
    {
        var cards = new Card[deck._count];
        for (int i = 0; i < cards.Length; i++) cards[i] = new Card();
        return Fill(cards, deck);
    }

    /// The records in deck order, each in the deck.
    private static Card[] Fill(Card[] cards, Deck deck)
    {
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i];
            card.name = i;
            card.point = deck._point[i];
            card.playerId = Owner.deck;
        }
        return cards;
    }

    /// Swaps each position with one drawn from the whole deck, with a generator of its own.
    public void Shuffle(ref Card[] cards)
    {
        _shuffle.Reseed(Scene.Random.NewSeed());
        for (int i = 0; i < cards.Length; i++)
        {
            int j = _shuffle.Next(0, cards.Length);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }
}
