using System.Collections;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

// Every game deals the hands and a flop, and every flush deals a flop and clears one to the
// discard pile: their routines are kept and used again, the first of each made with the table
// (see the constructor), so the first flush makes nothing.
public sealed partial class MoveCard
{
    private readonly Stack<Deal> _deals = new();
    private readonly Stack<SeatsDeal> _seatsDeals = new();
    private readonly Stack<FlopDeal> _flopDeals = new();
    private readonly Stack<FlopDiscard> _flopDiscards = new();

    /// The player's three cards, the flop, then the bots' hands; the flop is checked at the end.
    public IEnumerator MoveDeckToPlayer() => _deals.TryPop(out var deal) ? deal : new Deal(this, _deals);

    /// The last deal's seats go, and each bot gets a seat and three cards face down.
    private SeatsDeal AddToEnemy() => _seatsDeals.TryPop(out var deal) ? deal : new SeatsDeal(this, _seatsDeals);

    /// Three cards from the deck face up onto the flop; a deck short of them is made again first.
    public IEnumerator AddCardFlop() => _flopDeals.TryPop(out var deal) ? deal : new FlopDeal(this, _flopDeals);

    /// The three flop cards face down onto the discard pile.
    public IEnumerator AddCardOldDeck() => _flopDiscards.TryPop(out var discard) ? discard : new FlopDiscard(this, _flopDiscards);

    /// Cards one flight each (three unless the opening says otherwise): what comes before the
    /// first, each card's start and its landing, and what follows the last.
    private abstract class CardFlights<T>(MoveCard table, Stack<T> home) : SteppedRoutine<T>(home) where T : CardFlights<T>
    {
        protected MoveCard Table { get; } = table;
        protected int Count { get; set; } = 3;
        private GameObject? _card;
        private int _landed, _then;

        protected override bool Run(int step)
        {
            if (step == 0 && Opening()) return true;
            if (_card != null)
            {
                Landed(_card, _landed);
                _landed++;
                _card = null;
            }
            if (_landed == Count) return Then(_then++);
            _card = Next(_landed, out var place);
            Current = Table.MoveCardToPlayer(place, _card);
            return true;
        }

        /// True when a wait, set in Current, comes before the first card.
        protected virtual bool Opening() => false;

        /// Card k, made ready for its flight to place.
        protected abstract GameObject Next(int k, out GameObject place);

        protected abstract void Landed(GameObject card, int k);

        /// Step k after the last card: true when it waits (set in Current).
        protected virtual bool Then(int k) => false;

        protected override void Forget() => (_card, _landed, _then, Count) = (null, 0, 0, 3);
    }

    private sealed class Deal(MoveCard table, Stack<Deal> home) : CardFlights<Deal>(table, home)
    {
        protected override bool Opening()
        {
            Table._hadler._isMoving = true;
            return false;
        }

        protected override GameObject Next(int k, out GameObject place)
        {
            var card = Table._deck.FirstValue();
            card.LocalScale = Vector3.One;
            Table.ShowFace(card);
            place = Table._ownPosition;
            return card;
        }

        protected override void Landed(GameObject card, int k)
        {
            card.GetComponent<CardPrefab>()!._playerId = Owner.my;
            Table._hadler.SetMyCard(card);
            Table._deck.Remove(Table._deck.FirstKey());
        }

        protected override bool Then(int k)
        {
            if (k == 0) Current = Table.AddCardFlop();
            else if (k == 1) Current = Table.AddToEnemy();
            else
            {
                if (k == 2) Table._flop.CheckTrowFlop();
                return false;
            }
            return true;
        }
    }

    private sealed class SeatsDeal(MoveCard table, Stack<SeatsDeal> home) : CardFlights<SeatsDeal>(table, home)
    {
        protected override bool Opening()
        {
            var t = Table;
            foreach (var seat in t._enemyPosition)
            {
                if (seat.ChildCount == 0) t.Scene.Retire(seat, 0, t._spareSeats.Keep);
                else t.Scene.Destroy(seat);
            }
            t._enemyPosition.Clear();
            Count = t._enemyBot._enemyCount * 3;
            return false;
        }

        protected override GameObject Next(int k, out GameObject place)
        {
            var t = Table;
            if (k % 3 == 0) t._enemyPosition.Add(t._spareSeats.Take(t._enemyPositionPrefab, t._contenEnemyPosition));
            var card = t._deck.FirstValue();
            card.LocalScale = HalfScale;
            place = t._enemyPosition[k / 3];
            return card;
        }

        protected override void Landed(GameObject card, int k)
        {
            Table.ShowBack(card);
            card.GetComponent<CardPrefab>()!._playerId = Owner.enemy;
            Table._enemyBot.SetEnemyCard(card, k / 3);
            Table._deck.Remove(Table._deck.FirstKey());
        }
    }

    private sealed class FlopDeal(MoveCard table, Stack<FlopDeal> home) : CardFlights<FlopDeal>(table, home)
    {
        protected override bool Opening()
        {
            if (Table._deck.Count >= 3) return false;
            Table._hadler.MessageText(Translator.GetWord(TextId.ShuffleCards), 1);
            Current = Table.AddCardDeck();
            return true;
        }

        protected override GameObject Next(int k, out GameObject place)
        {
            var card = Table._deck.FirstValue();
            card.LocalScale = Vector3.One;
            place = Table._flatPositon;
            return card;
        }

        protected override void Landed(GameObject card, int k)
        {
            Table.ShowFace(card);
            Table._hadler.SetFlopCard(card);
            card.GetComponent<CardPrefab>()!._playerId = Owner.flate;
            Table._deck.Remove(Table._deck.FirstKey());
        }
    }

    private sealed class FlopDiscard(MoveCard table, Stack<FlopDiscard> home) : CardFlights<FlopDiscard>(table, home)
    {
        protected override GameObject Next(int k, out GameObject place)
        {
            var card = Table._hadler._flopCard.FirstValue();
            card.LocalScale = HalfScale;
            place = Table._oldDeckPosition;
            return card;
        }

        protected override void Landed(GameObject card, int k)
        {
            Table._oldDeck.Add(card.GetComponent<CardPrefab>()!._name, card);
            Table.ShowBack(card);
            card.GetComponent<CardPrefab>()!._playerId = Owner.oldDeck;
            Table._hadler.RemoveFlopCard(card);
        }
    }
}
