using System.Collections;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.Bots;

/// All computer opponents: their hands, each bot's decision and their card moves.
public sealed partial class EnemyBot : Component
{
    public const float FlightRate = 10;
    public const float PassPause = 0.4f;
    // Made with the bots: made on first use, it came in the middle of the first game.
    private readonly WaitForSeconds _passWait = new(PassPause);

    public readonly List<CardMap> _cardsEnemy = new();
    // Hands of earlier games, emptied: a new game's hands are these, not new maps. A full table's
    // are made at the start, each with room for its three cards.
    private readonly Stack<CardMap> _spareHands = FullTable();
    public Turn _turn = null!;
    public CalculatePoints _computingPoints = null!;
    public Handler _handler = null!;
    public MoveCard _moveCard = null!;
    public SpritesOfCards _spritesCard = null!;
    public Flop _flop = null!;
    public AudioControl _audioControl = null!;
    public int _enemyCount;
    public readonly int enemyActorNumber = 1;
    public int _turnEnemy;

    public void SetCountOfEnemy(int count)
    {
        _cardsEnemy.Clear();
        _enemyCount = count;
        for (int i = 0; i < count; i++) _cardsEnemy.Add(_spareHands.TryPop(out var hand) ? hand : new CardMap());
    }

    private static Stack<CardMap> FullTable()
    {
        var hands = new Stack<CardMap>(StatisticsData.MaxOpponents);
        for (int i = 0; i < StatisticsData.MaxOpponents; i++) hands.Push(new CardMap(3));
        return hands;
    }

    private static int Id(GameObject card) => card.GetComponent<CardPrefab>()!._name;

    public void SetEnemyCard(GameObject card, int numberOfEnemy) => _cardsEnemy[numberOfEnemy].Add(Id(card), card);
    public void RemoveEnemyCard(GameObject card, int numberOfEnemy) => _cardsEnemy[numberOfEnemy].Remove(Id(card));
    public CardMap GetEnemyCards(int numberOfEnemy) => _cardsEnemy[numberOfEnemy];
    public List<CardMap> GetEnemyCards() => _cardsEnemy;
    public int GetCountPlayers() => _enemyCount;
    public int GetTurnEnemy() => _turnEnemy;
    public void SetTurnEnemy(int i) => _turnEnemy = i;

    /// Bot _turnEnemy exchanges the first hand card and flop card whose swap strictly raises
    /// its score, or passes.
    public void ChangeTurn()
    {
        var hand = _cardsEnemy[_turnEnemy];
        var flop = _handler._flopCard;
        var swap = CardRules.FirstImprovement(hand.KeysInto(stackalloc int[hand.Count]), flop.KeysInto(stackalloc int[flop.Count]));
        if (swap is (int give, int take))
        {
            _handler.MessageText(Translator.GetWord(TextId.OpponentExchanges), 1);
            _turn._missTurn = false;
            StartCoroutine(MovingCard(hand[give], flop[take]));
            return;
        }
        _handler.MessageText(Translator.GetWord(TextId.OpponentKeeps));
        StartCoroutine(Turning());
    }

    public void CheckTurnEnemyPlayer()
    {
        if (_turn._turn != enemyActorNumber) return;
        if (_turnEnemy < _enemyCount - 1)
        {
            _turnEnemy++;
            ChangeTurn();
        }
        else
        {
            _turnEnemy = 0;
            _turn._turn = TurnState.Player;
            _turn.CheckAndGoingTurn();
        }
    }

    /// The bot flight: a point fixed at the start, half the dealing pace.
    private IEnumerator MoveCardToPlayer(Vector3 toEndPos, GameObject obj)
    {
        _audioControl.PlayShuffleCard();
        return Flight.Approach(obj, toEndPos, FlightRate, Handler.ArrivalDistance, thenNextFrame: true);
    }

    public void ClearCardsEnemy()
    {
        foreach (var hand in _cardsEnemy)
        {
            foreach (var (_, card) in hand) _moveCard.Retire(card);
            hand.Clear();
            _spareHands.Push(hand);
        }
        _cardsEnemy.Clear();
    }

    private void ShowFace(GameObject card) => card.GetComponent<Image>()!.Sprite = _spritesCard._sprites[Id(card)];
    private void ShowBack(GameObject card) => card.GetComponent<Image>()!.Sprite = _spritesCard._sprites[SpritesOfCards.BackIndex];
}
