using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Sim;

/// What must hold after every frame of a running game; returns the first broken rule, or null.
public static class TableInvariants
{
    public static string? Check(GameScene game)
    {
        var maps = new List<(string name, CardMap map, Owner owner)>
        {
            ("deck", game.MoveCard._deck, Owner.deck),
            ("discard", game.MoveCard._oldDeck, Owner.oldDeck),
            ("hand", game.Handler._myCard, Owner.my),
            ("flop", game.Handler._flopCard, Owner.flate),
        };
        for (int b = 0; b < game.EnemyBot._cardsEnemy.Count; b++) maps.Add(($"bot {b}", game.EnemyBot._cardsEnemy[b], Owner.enemy));

        var seen = new Dictionary<GameObject, string>();
        foreach (var (name, map, owner) in maps)
        {
            foreach (var (id, card) in map)
            {
                if (card.Destroyed) return $"{name} holds destroyed card {id}";
                // The refill adds the discard pile to the deck card by card and empties the pile after.
                if (owner == Owner.oldDeck && game.MoveCard._deck.ContainsKey(id) && card.GetComponent<CardPrefab>()!._playerId == Owner.deck) continue;
                if (!seen.TryAdd(card, name)) return $"card {id} is in {name} and {seen[card]}";
                var prefab = card.GetComponent<CardPrefab>()!;
                if (prefab._name != id) return $"{name} keys card {prefab._name} as {id}";
                if (prefab._playerId != owner) return $"card {id} in {name} says it lies in {prefab._playerId}";
                if (!ParentFits(game, owner, name, card)) return $"card {id} in {name} lies under {card.Parent?.Name}";
                if (OutOfRow(game, card)) return $"card {id} in {name} lies out of its row with no drag in progress";
            }
        }
        foreach (var (name, map) in new[] { ("hand selection", game.Handler._selectedCard), ("flop selection", game.Handler._selectedFlop) })
            foreach (var (id, card) in map)
                if (card.Destroyed) return $"{name} holds destroyed card {id}";

        var cards = new List<GameObject>();
        Collect(game.Scene, cards);
        // The showdown clears the flop before the best bot's hand is revealed there.
        int expected = game.Turn.ShowdownStarted && game.Handler._flopCard.Count == 0 ? 33 : 36;
        if (cards.Count != 0 && cards.Count != expected) return $"the table holds {cards.Count} cards";
        if (cards.Count != seen.Count) return $"{cards.Count - seen.Count} cards lie in no map";
        if (game.Turn.GetTurn() == 0 && !game.Turn.ShowdownStarted && game.Handler._isMoving && !CardsMoving(game))
            return "the input lock is set at the player's turn with nothing moving";
        return null;
    }

    /// A player's card leaves its row only under the pointer or on the flights that bring it back.
    public static bool OutOfRow(GameScene game, GameObject card) =>
        card.Parent == game.Handler._parentCanvas && !game.Scene.Input.PointerHeld && !game.Scene.Sequences.Runs(game.Handler.gameObject);

    private static bool CardsMoving(GameScene game)
    {
        var runner = game.Scene.Sequences;
        return runner.Runs(game.Handler.gameObject) || runner.Runs(game.MoveCard.gameObject)
            || runner.Runs(game.EnemyBot.gameObject) || runner.Runs(game.Flop.gameObject) || runner.Runs(game.Turn.gameObject);
    }

    /// Where a card of each map may lie. A flight keeps a card in its old map until it lands,
    /// and a dealing flight rests one frame under its target before the card changes map.
    private static bool ParentFits(GameScene game, Owner owner, string map, GameObject card)
    {
        var parent = card.Parent;
        var h = game.Handler;
        var m = game.MoveCard;
        bool seat = parent != null && m._enemyPosition.Contains(parent);
        return owner switch
        {
            Owner.deck => parent == m._deckPosition || parent == h._parentOwnCard || parent == h._parentFlop || seat,
            Owner.oldDeck => parent == m._oldDeckPosition || parent == m._deckPosition,
            Owner.my => parent == h._parentOwnCard || parent == h._parentCanvas,
            // A card a bot takes sits at the seat while the bot's card flies the other way.
            Owner.flate => parent == h._parentFlop || parent == h._parentCanvas || parent == m._oldDeckPosition || seat,
            // The showdown reveals the best bot's cards on the flop position.
            _ => parent == h._parentFlop || (seat && m._enemyPosition.IndexOf(parent!) == int.Parse(map[4..])),
        };
    }

    private static void Collect(Scene scene, List<GameObject> cards)
    {
        foreach (var root in scene.RootObjects) Collect(root, cards);
    }

    private static void Collect(GameObject obj, List<GameObject> cards)
    {
        if (obj.Destroyed) return;
        if (obj.Tag == "Card") cards.Add(obj);
        foreach (var child in obj.Children) Collect(child, cards);
    }
}
