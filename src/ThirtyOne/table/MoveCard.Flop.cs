using System.Collections;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

// A new flop is dealt at every deal and flush, and a flushed one goes to the discard pile: their
// routines are kept and used again.
public sealed partial class MoveCard
{
    private readonly Stack<FlopDeal> _flopDeals = new();
    private readonly Stack<FlopDiscard> _flopDiscards = new();

    /// Three cards from the deck face up onto the flop; a deck short of them is made again first.
    public IEnumerator AddCardFlop() => _flopDeals.TryPop(out var deal) ? deal : new FlopDeal(this, _flopDeals);

    /// The three flop cards face down onto the discard pile.
    public IEnumerator AddCardOldDeck() => _flopDiscards.TryPop(out var discard) ? discard : new FlopDiscard(this, _flopDiscards);

    /// Three cards, one flight each: what comes before the first, each card's start and its landing.
    private abstract class ThreeCards<T>(MoveCard table, Stack<T> home) : SteppedRoutine<T>(home) where T : ThreeCards<T>
    {
        protected MoveCard Table { get; } = table;
        private GameObject? _card;
        private int _landed;

        protected override bool Run(int step)
        {
            if (step == 0 && Opening()) return true;
            if (_card != null)
            {
                Landed(_card);
                _landed++;
                _card = null;
            }
            if (_landed == 3) return false;
            _card = Next(out var place);
            Current = Table.MoveCardToPlayer(place, _card);
            return true;
        }

        /// True when a wait, set in Current, comes before the first card.
        protected virtual bool Opening() => false;

        /// The next card, made ready for its flight to place.
        protected abstract GameObject Next(out GameObject place);

        protected abstract void Landed(GameObject card);

        protected override void Forget() => (_card, _landed) = (null, 0);
    }

    private sealed class FlopDeal(MoveCard table, Stack<FlopDeal> home) : ThreeCards<FlopDeal>(table, home)
    {
        protected override bool Opening()
        {
            if (Table._deck.Count >= 3) return false;
            Table._hadler.MessageText(Translator.GetWord(TextId.ShuffleCards), 1);
            Current = Table.AddCardDeck();
            return true;
        }

        protected override GameObject Next(out GameObject place)
        {
            var card = Table._deck.FirstValue();
            card.LocalScale = Vector3.One;
            place = Table._flatPositon;
            return card;
        }

        protected override void Landed(GameObject card)
        {
            Table.ShowFace(card);
            Table._hadler.SetFlopCard(card);
            card.GetComponent<CardPrefab>()!._playerId = Owner.flate;
            Table._deck.Remove(Table._deck.FirstKey());
        }
    }

    private sealed class FlopDiscard(MoveCard table, Stack<FlopDiscard> home) : ThreeCards<FlopDiscard>(table, home)
    {
        protected override GameObject Next(out GameObject place)
        {
            var card = Table._hadler._flopCard.FirstValue();
            card.LocalScale = HalfScale;
            place = Table._oldDeckPosition;
            return card;
        }

        protected override void Landed(GameObject card)
        {
            Table._oldDeck.Add(card.GetComponent<CardPrefab>()!._name, card);
            Table.ShowBack(card);
            card.GetComponent<CardPrefab>()!._playerId = Owner.oldDeck;
            Table._hadler.RemoveFlopCard(card);
        }
    }
}
