using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Testing;

/// What must hold on the table after every frame of play: each card object lies in exactly one
/// map, says so in its owner field and lies where that map's cards may lie; nothing destroyed
/// is held anywhere. It looks again only when something it reads has changed since the last
/// look, and allocates nothing unless it finds a fault.
public sealed class TableCheck(GameScene game)
{
    public const int CardCount = 36;
    private const int Deck = 0, Discard = 1, Hand = 2, Flop = 3, FirstBot = 4;

    private readonly List<string> _faults = new();
    // Per card id: the object the maps file under it, the maps holding it, and whether the scene holds it.
    private readonly GameObject?[] _filed = new GameObject?[CardCount];
    private readonly int[] _mapsOf = new int[CardCount];
    private readonly bool[] _live = new bool[CardCount];
    // The live cards' components with the owner each said at the last look, packed for the walk of every frame.
    private readonly (CardPrefab card, Owner owner)[] _owned = new (CardPrefab, Owner)[CardCount];
    private int _ownedCount;
    // Card components remembered by the id a map files them under and by the place in the tag's list.
    private readonly PrefabCache _byId = new(CardCount), _byPlace = new(2 * CardCount);
    private const int Watched = 17;

    private readonly long[] _seen = new long[Watched];
    private readonly long[] _now = new long[Watched];
    private int _liveCount;
    // Which sequences run changes only as they start and end, not with every frame of a flight.
    private long _running, _runningAt = -1;
    private bool _looked;

    /// Every broken rule, described; empty when the table is sound. Looks only if the table changed.
    public IReadOnlyList<string> Run()
    {
        if (_looked && !Changed()) return _faults;
        if (!_looked) Fill(_now);
        _looked = true;
        _now.CopyTo(_seen, 0);
        _faults.Clear();
        Look();
        return _faults;
    }

    /// Every broken rule, looking whether or not anything changed.
    public IReadOnlyList<string> RunNow()
    {
        _looked = false;
        return Run();
    }

    /// Whether a card moved in the tree, a map, the turn, the input lock, the running sequences,
    /// the pointer's button, a seat or an owner field changed since the last look.
    private bool Changed()
    {
        Fill(_now);
        if (!_now.AsSpan().SequenceEqual(_seen)) return true;
        var owned = _owned.AsSpan(0, _ownedCount);
        for (int i = 0; i < owned.Length; i++)
            if (owned[i].card._playerId != owned[i].owner) return true;
        return false;
    }

    private void Fill(Span<long> values)
    {
        var h = game.Handler;
        var m = game.MoveCard;
        var turn = game.Turn;
        values.Clear();
        // The cards' own moves in the tree; other objects coming and going do not concern the rules.
        values[0] = game.Scene.TaggedVersion;
        values[1] = turn.GetTurn() * 4L + (turn.ShowdownStarted ? 2 : 0) + (h._isMoving ? 1 : 0);
        values[2] = h._selectedCard.Version * 2 + (h._selectedCardPrefab == null ? 0 : 1);
        values[3] = h._selectedFlop.Version;
        values[4] = m._deck.Version;
        values[5] = m._oldDeck.Version;
        values[6] = h._myCard.Version;
        values[7] = h._flopCard.Version;
        // What the input-lock and row rules ask of the running sequences, not their count, which
        // changes with every flight.
        values[8] = Running();
        var bots = game.EnemyBot._cardsEnemy;
        values[9] = bots.Count * 2 + (game.Scene.Input.PointerHeld ? 1 : 0);
        for (int b = 0; b < bots.Count; b++) values[10 + b % (Watched - 11)] += bots[b].Version;
        var seats = m._enemyPosition;
        for (int i = 0; i < seats.Count; i++) values[Watched - 1] = values[Watched - 1] * 4 + (seats[i].Destroyed ? 3 : 1);
    }

    private long Running()
    {
        var runner = game.Scene.Sequences;
        if (runner.Changes == _runningAt) return _running;
        _runningAt = runner.Changes;
        bool handlerRuns = runner.Runs(game.Handler.GameObject);
        _running = (handlerRuns || OthersMoving() ? 2 : 0) + (handlerRuns ? 1 : 0);
        return _running;
    }

    private void Look()
    {
        Array.Clear(_filed);
        Array.Clear(_mapsOf);
        Array.Clear(_live);
        _liveCount = 0;
        _ownedCount = 0;
        var bots = game.EnemyBot._cardsEnemy;
        for (int k = 0; k < FirstBot + bots.Count; k++) LookAtMap(k);
        var cards = game.Scene.Tagged("Card");
        for (int i = 0; i < cards.Count; i++) LookAtLiveCard(cards[i], i);
        LookAtLiveCards();
        LookAtSelections();
    }

    private CardMap Map(int k) => k switch
    {
        Deck => game.MoveCard._deck,
        Discard => game.MoveCard._oldDeck,
        Hand => game.Handler._myCard,
        Flop => game.Handler._flopCard,
        _ => game.EnemyBot._cardsEnemy[k - FirstBot],
    };

    private static string MapName(int k) => k switch
    {
        Deck => "deck",
        Discard => "discard",
        Hand => "hand",
        Flop => "flop",
        _ => "bot " + (k - FirstBot),
    };

    private static Owner OwnerOf(int k) => k switch
    {
        Deck => Owner.deck,
        Discard => Owner.oldDeck,
        Hand => Owner.my,
        Flop => Owner.flate,
        _ => Owner.enemy,
    };

    private void LookAtMap(int k)
    {
        foreach (var (id, card) in Map(k))
        {
            if (card.Destroyed)
            {
                _faults.Add($"{MapName(k)} holds destroyed card {id}");
                continue;
            }
            var prefab = _byId.Of(card, id);
            if (prefab == null)
            {
                _faults.Add($"{MapName(k)} holds {card.Name}, which is no card");
                continue;
            }
            if (prefab._name != id) _faults.Add($"{MapName(k)} files card {prefab._name} under {id}");
            // The refill puts each returning card into the deck before it empties the discard pile.
            bool returning = k == Discard && prefab._playerId == Owner.deck && game.MoveCard._deck.ContainsKey(id);
            if (prefab._playerId != OwnerOf(k) && !returning) _faults.Add($"card {id} lies in {MapName(k)} but says {prefab._playerId}");
            if (!returning && !ParentFits(k, card.Parent)) _faults.Add($"card {id} in {MapName(k)} lies under {card.Parent?.Name ?? "nothing"}");
            if (OutOfRow(card)) _faults.Add($"card {id} of the {MapName(k)} lies out of its row with no drag in progress");
            if ((uint)id >= CardCount) continue;
            if (_filed[id] == null) _filed[id] = card;
            else if (_filed[id] != card) _faults.Add($"two card objects are filed as card {id}");
            _mapsOf[id] |= 1 << k;
        }
    }

    private void LookAtLiveCard(GameObject card, int place)
    {
        _liveCount++;
        var prefab = _byPlace.Of(card, place);
        if (prefab == null)
        {
            _faults.Add($"{card.Name} is tagged as a card but has no card component");
            return;
        }
        int id = prefab._name;
        if ((uint)id >= CardCount)
        {
            _faults.Add($"a card object shows card {id}");
            return;
        }
        if (_live[id]) _faults.Add($"two card objects show card {id}");
        _live[id] = true;
        _owned[_ownedCount++] = (prefab, prefab._playerId);
        if (_filed[id] != card)
        {
            _faults.Add($"card {id} ({prefab._playerId}) lies in no map");
            return;
        }
        int maps = _mapsOf[id];
        bool refill = maps == (1 << Deck | 1 << Discard) && prefab._playerId == Owner.deck;
        if ((maps & (maps - 1)) != 0 && !refill) _faults.Add($"card {id} lies in {Names(maps)}");
    }

    /// An object's card component, found once per object and key: components are never taken off
    /// an object, so the first card component it had stays its card component for life.
    private sealed class PrefabCache(int size)
    {
        private readonly GameObject?[] _objects = new GameObject?[size];
        private readonly CardPrefab?[] _prefabs = new CardPrefab?[size];

        public CardPrefab? Of(GameObject card, int key)
        {
            if ((uint)key >= (uint)size) return Find(card);
            if (_objects[key] == card) return _prefabs[key];
            var prefab = Find(card);
            if (prefab != null) (_objects[key], _prefabs[key]) = (card, prefab);
            return prefab;
        }

        // A cast to the one sealed type is a compare; the generic lookup asks the runtime for the type first.
        private static CardPrefab? Find(GameObject card)
        {
            var components = card.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is CardPrefab prefab) return prefab;
            return null;
        }
    }

    private static string Names(int maps)
    {
        var names = new List<string>();
        for (int k = 0; k < 31; k++)
            if ((maps & 1 << k) != 0) names.Add(MapName(k));
        return string.Join(" and ", names);
    }

    private void LookAtLiveCards()
    {
        // The showdown clears the flop before the best bot's hand is revealed there; a refused start leaves no cards.
        bool showdown = game.Turn.ShowdownStarted && game.Handler._flopCard.Count == 0;
        if (_liveCount != 0 && _liveCount != (showdown ? CardCount - 3 : CardCount)) _faults.Add($"{_liveCount} card objects in the scene");
        for (int id = 0; id < CardCount; id++)
            if (_filed[id] is { Destroyed: false } card && !_live[id]) _faults.Add($"card {card.Name} is held by a map but is not in the scene");
        var h = game.Handler;
        if (game.Turn.GetTurn() == 0 && !game.Turn.ShowdownStarted && h._isMoving && !CardsMoving())
            _faults.Add("the input lock is set at the player's turn with nothing moving");
    }

    private void LookAtSelections()
    {
        var h = game.Handler;
        LookAtSelection("hand selection", h._selectedCard);
        LookAtSelection("flop selection", h._selectedFlop);
        if (h._selectedCardPrefab != null && h._selectedCardPrefab.GameObject.Destroyed)
            _faults.Add($"the grabbed card {h._selectedCardPrefab._name} is destroyed");
        foreach (var seat in game.MoveCard._enemyPosition)
            if (seat.Destroyed) _faults.Add("the seat list holds a destroyed seat");
    }

    private void LookAtSelection(string label, CardMap selection)
    {
        var h = game.Handler;
        foreach (var (id, card) in selection)
        {
            if (card.Destroyed) _faults.Add($"{label} holds destroyed card {id}");
            else if (!h._myCard.ContainsKey(id) && !h._flopCard.ContainsKey(id)) _faults.Add($"{label} holds card {id}, which is neither in the hand nor on the flop");
        }
    }

    /// A player's card leaves its row only under the pointer or on the flights that bring it back.
    private bool OutOfRow(GameObject card) =>
        card.Parent == game.Handler._parentCanvas && !game.Scene.Input.PointerHeld && !game.Scene.Sequences.Runs(game.Handler.GameObject);

    private bool CardsMoving() => game.Scene.Sequences.Runs(game.Handler.GameObject) || OthersMoving();

    private bool OthersMoving()
    {
        var runner = game.Scene.Sequences;
        return runner.Runs(game.MoveCard.GameObject) || runner.Runs(game.EnemyBot.GameObject)
            || runner.Runs(game.Flop.GameObject) || runner.Runs(game.Turn.GameObject);
    }

    /// Where a card of each map may lie. A flight keeps a card in its old map until it lands,
    /// and a dealing flight rests one frame under its target before the card changes map.
    private bool ParentFits(int k, GameObject? parent)
    {
        var h = game.Handler;
        var m = game.MoveCard;
        return k switch
        {
            Deck => parent == m._deckPosition || parent == h._parentOwnCard || parent == h._parentFlop || SeatOf(parent) >= 0,
            Discard => parent == m._oldDeckPosition || parent == m._deckPosition,
            Hand => parent == h._parentOwnCard || parent == h._parentCanvas,
            // A card a bot takes sits at the seat while the bot's card flies the other way.
            Flop => parent == h._parentFlop || parent == h._parentCanvas || parent == m._oldDeckPosition || SeatOf(parent) >= 0,
            // The showdown reveals the best bot's cards on the flop position.
            _ => parent == h._parentFlop || SeatOf(parent) == k - FirstBot,
        };
    }

    // By reference: the list's own search compares through the default comparer, a call per seat.
    private int SeatOf(GameObject? parent)
    {
        var seats = game.MoveCard._enemyPosition;
        for (int i = 0; parent != null && i < seats.Count; i++)
            if (seats[i] == parent) return i;
        return -1;
    }
}
