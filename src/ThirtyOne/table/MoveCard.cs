using System.Collections;
using System.Numerics;
using ThirtyOne.Bots;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Services;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// Creates the card objects of a game, deals them and moves them between deck, hands,
/// flop and discard pile.
public sealed partial class MoveCard : Component
{
    public const float FlightRate = 20;
    public static readonly Vector3 HalfScale = new(0.5f, 0.5f, 1);
    public const string CardTag = "Card";
    // A card object is named by its id; the names are made once, not each deal.
    private static readonly string[] CardNames = Enumerable.Range(0, 36).Select(i => i.ToString()).ToArray();

    public GameObject _ownPosition = null!;
    // Room for a full table's seats from the start.
    public List<GameObject> _enemyPosition = new(StatisticsData.MaxOpponents);
    public GameObject _flatPositon = null!;
    public GameObject _deckPosition = null!;
    public GameObject _oldDeckPosition = null!;
    public Template _prefabCard = null!;
    public Handler _hadler = null!;
    public EnemyBot _enemyBot = null!;
    public Flop _flop = null!;
    public AudioControl _audioControl = null!;
    public Template _enemyPositionPrefab = null!;
    public GameObject _contenEnemyPosition = null!;
    public SpritesOfCards _spritesCard = null!;
    // Room for the whole deck in each: the discard pile grows over the flushes of the first games.
    public readonly CardMap _deck = new(CardNames.Length);
    public readonly CardMap _oldDeck = new(CardNames.Length);
    // Empty seats of the last deal, for the next one.
    private readonly Spares _spareSeats = new(capacity: StatisticsData.MaxOpponents);
    // Cards taken off the table, dealt again in the next game: room for the whole deck from the start.
    private readonly Spares _spareCards;

    // The piles and the row of seats gather cards and seats during play: room for all of them
    // from the start, and the seats made now.
    public override void Awake()
    {
        _deckPosition.KeepRoomForChildren(_deckPosition.ChildCount + CardNames.Length);
        _oldDeckPosition.KeepRoomForChildren(_oldDeckPosition.ChildCount + CardNames.Length);
        _contenEnemyPosition.KeepRoomForChildren(StatisticsData.MaxOpponents);
        _spareSeats.Fill(_enemyPositionPrefab, _contenEnemyPosition, StatisticsData.MaxOpponents);
    }

    public MoveCard()
    {
        _spareCards = new Spares(ResetCard, CardNames.Length);
        _deals.Push(new Deal(this, _deals));
        _seatsDeals.Push(new SeatsDeal(this, _seatsDeals));
        _flopDeals.Push(new FlopDeal(this, _flopDeals));
        _flopDiscards.Push(new FlopDiscard(this, _flopDiscards));
    }

    public void InstantiateCard(Card[] deck)
    {
        foreach (var card in deck)
        {
            var obj = _spareCards.Take(_prefabCard, _deckPosition);
            obj.Tag = CardTag;
            obj.LocalScale = HalfScale;
            obj.Name = CardNames[card.name];
            obj.GetComponent<CardPrefab>()!.CardCombine(card);
            ShowBack(obj);
            _deck.Add(card.name, obj);
        }
        StartCoroutine(MoveDeckToPlayer());
    }

    public void HandlingCard() => StartCoroutine(MoveDeckToPlayer());

    private void ShowFace(GameObject card) => card.GetComponent<Image>()!.Sprite = _spritesCard._sprites[card.GetComponent<CardPrefab>()!._name];
    private void ShowBack(GameObject card) => card.GetComponent<Image>()!.Sprite = _spritesCard._sprites[SpritesOfCards.BackIndex];

    public IEnumerator AddCardDeck()
    {
        foreach (var card in _oldDeck.Values())
        {
            yield return MoveCardToPlayer(_deckPosition, card);
            _deck.Add(card.GetComponent<CardPrefab>()!._name, card);
            card.GetComponent<CardPrefab>()!._playerId = Owner.deck;
        }
        _oldDeck.Clear();
        var list = _deck.Values();
        _deck.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            int j = Scene.Random.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
        foreach (var card in list) _deck.Add(card.GetComponent<CardPrefab>()!._name, card);
        yield return null;
    }

    /// The dealing flight: follows its target, lands as the target's last child.
    public IEnumerator MoveCardToPlayer(GameObject place, GameObject obj)
    {
        _audioControl.PlayShuffleCard();
        return Flight.Land(obj, place, FlightRate, Handler.ArrivalDistance);
    }

    public GameObject GetOwnPosition() => _ownPosition;
    public List<GameObject> GetEnemyPosition() => _enemyPosition;
    public GameObject GetFlopPosition() => _flatPositon;

    public void ClearDeck() => Clear(_deck);
    public void ClearOldDeck() => Clear(_oldDeck);

    private void Clear(CardMap map)
    {
        foreach (var (_, card) in map) Retire(card);
        map.Clear();
    }

    /// Takes a card off the table, kept for a later deal.
    public void Retire(GameObject card) => Scene.Retire(card, 0, _spareCards.Keep);

    // A kept card comes back as the template makes one: no hint frame, glow or tint on it, and
    // out of the tagged cards, which list them in dealing order.
    private void ResetCard(GameObject card)
    {
        for (int i = card.ChildCount - 1; i >= 0; i--) Scene.Destroy(card.GetChild(i));
        var image = card.GetComponent<Image>()!;
        image.Sprite = -1;
        image.Material = Material.Normal;
        image.Color = Color.White;
        card.Tag = GameObject.Untagged;
    }

    public void ClearCardsEnemy() => _enemyBot.ClearCardsEnemy();
    public void ClearMyCards() => _hadler.ClearMyCards();
    public void ClearCardsFlop() => _hadler.ClearFlopCards();
}
