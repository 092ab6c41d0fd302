using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// Where the last press or release was made.
public sealed class PointerEventData(Scene eventSystem)
{
    public Scene EventSystem { get; } = eventSystem;
    public System.Numerics.Vector2 position;
}

/// The human player at the table: the hand and flop maps, the selections, the input lock,
/// table messages; the pointer input and the exchange live in the other parts of this class.
public sealed partial class Handler : Component
{
    public Material _glowMaterial = Material.Highlight;
    public Material _nonGlowMaterial = Material.Normal;
    public Raycaster m_Raycaster = null!;
    public PointerEventData? m_PointerEventData;
    public Scene m_EventSystem = null!;
    public MoveCard _moveCard = null!;
    public Template _prefabMessage = null!;
    public GameObject _contentMessage = null!;
    public Turn _turn = null!;
    public Flop _flop = null!;
    public AudioControl _audioControl = null!;
    public GameObject _parentOwnCard = null!;
    public GameObject _parentCanvas = null!;
    public GameObject _parentFlop = null!;
    public CardPrefab? _selectedCardPrefab;
    public readonly Deck _deck = new();
    // Room for three cards in each from the start: the first card taken off the flop grew its map.
    public readonly CardMap _selectedCard = new(3);
    public readonly CardMap _selectedFlop = new(3);
    public readonly CardMap _myCard = new(3);
    public readonly CardMap _flopCard = new(3);
    public bool _isMoving;

    public const int NoCardName = 777;

    /// The no-card marker: the card prefab on the handler's own object.
    public CardPrefab NoCard => GameObject.GetComponent<CardPrefab>()!;

    private CardPrefab Grabbed => _selectedCardPrefab ?? NoCard;

    private static int Id(GameObject card) => card.GetComponent<CardPrefab>()!._name;

    public void SetMyCard(GameObject _card) => _myCard.Add(Id(_card), _card);
    public void SetFlopCard(GameObject _card) => _flopCard.Add(Id(_card), _card);
    public void RemoveMyCard(GameObject _card) => _myCard.Remove(Id(_card));
    public void RemoveFlopCard(GameObject _card) => _flopCard.Remove(Id(_card));
    public CardMap GetMyCards() => _myCard;
    public CardMap GetFlopCards() => _flopCard;

    private bool SelectCards(CardPrefab _card)
    {
        int id = _card._name;
        if (_card._playerId == Owner.flate)
        {
            if (_selectedFlop.ContainsKey(id)) return false;
            SelectFlopCard(_card);
            return true;
        }
        if (_selectedCard.Count == 0)
        {
            SelectMyCard(_card);
            return true;
        }
        if (_selectedCard.ContainsKey(id)) return false;
        // Only wild cards selected: any card may join; otherwise it must share the reference card's suit.
        int reference = CardRules.SelectionReference(_selectedCard.KeysInto(stackalloc int[_selectedCard.Count]));
        if (CardRules.IsWild(id) || reference < 0 || GetMast(reference).Contains(id))
        {
            SelectMyCard(_card);
            return true;
        }
        MessageText(Translator.GetWord(TextId.CannotSelect));
        return false;
    }

    private List<int> GetMast(int _cardName) => CardRules.Suit(_cardName) switch
    {
        CardRules.Diamonds => _deck._bubi,
        CardRules.Hearts => _deck._chervi,
        CardRules.Spades => _deck._vini,
        _ => _deck._kresti,
    };

    private static void SetMaterial(GameObject card, Material material) => card.GetComponent<Image>()!.Material = material;

    private void SelectMyCard(CardPrefab _card)
    {
        _audioControl.PlaySelectCard();
        SetMaterial(_card.GameObject, _glowMaterial);
        _selectedCard.Add(_card._name, _card.GameObject);
    }

    private void SelectFlopCard(CardPrefab _card)
    {
        _audioControl.PlaySelectCard();
        SetMaterial(_card.GameObject, _glowMaterial);
        _selectedFlop.Add(_card._name, _card.GameObject);
    }

    public void UnselectMyCard(CardPrefab _card)
    {
        if (!_isMoving) _audioControl.PlayUnselectCard();
        SetMaterial(_card.GameObject, _nonGlowMaterial);
        _selectedCard.Remove(_card._name);
    }

    private void UnselectFlopCard(CardPrefab _card)
    {
        if (!_isMoving) _audioControl.PlayUnselectCard();
        SetMaterial(_card.GameObject, _nonGlowMaterial);
        _selectedFlop.Remove(_card._name);
    }

    public void UnselectAllCards()
    {
        foreach (var (_, card) in _selectedCard) SetMaterial(card, _nonGlowMaterial);
        foreach (var (_, card) in _selectedFlop) SetMaterial(card, _nonGlowMaterial);
        _selectedCard.Clear();
        _selectedFlop.Clear();
    }

    public void MessageText(string message) => MessageText(message, 0.5f);

    public void MessageText(string message, float time) => _contentMessage.GetComponent<MessageStrip>()!.Show(_prefabMessage, message, time);

    public void SetMoving(bool bl) => _isMoving = bl;

    public void ClearMyCards()
    {
        foreach (var (_, card) in _myCard) _moveCard.Retire(card);
        _myCard.Clear();
        DropOffTable();
    }

    public void ClearFlopCards()
    {
        foreach (var (_, card) in _flopCard) _moveCard.Retire(card);
        _flopCard.Clear();
        DropOffTable();
    }

    /// A selection must never name a card taken off the table (one kept has no parent until it
    /// is dealt again): forget those the clearing took.
    private void DropOffTable()
    {
        DropOffTable(_selectedCard);
        DropOffTable(_selectedFlop);
        if (_selectedCardPrefab != null && _selectedCardPrefab.GameObject.Parent == null) _selectedCardPrefab = NoCard;
    }

    private static void DropOffTable(CardMap selection)
    {
        foreach (var id in selection.KeysInto(stackalloc int[selection.Count]))
            if (selection[id].Parent == null) selection.Remove(id);
    }
}
