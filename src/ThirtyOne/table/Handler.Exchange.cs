using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// The player's exchange of selected hand cards with selected flop cards.
public sealed partial class Handler
{
    public void ChangeCard()
    {
        if (_isMoving) return;
        int h = _selectedCard.Count, f = _selectedFlop.Count;
        int refusal = h == 0 ? TextId.NoHandCards : f == 0 ? TextId.NoFlopCards : h != f ? TextId.CountsDiffer : -1;
        if (refusal >= 0)
        {
            MessageText(Translator.GetWord(refusal));
            StartCoroutine(DropCard());
            return;
        }
        _turn.SetMissTurn(false);
        StartCoroutine(MoveMyCard());
    }

    // The player's exchange starts at every swap: its routine is kept and used again, the first
    // made with the handler, so the first swap makes nothing.
    private readonly Stack<Swap> _swaps = new();

    public Handler() => _swaps.Push(new Swap(this, _swaps));

    private Swap MoveMyCard() => _swaps.TryPop(out var swap) ? swap : new Swap(this, _swaps);

    /// Each selected hand card trades places with the first selected flop card, two flights a
    /// pair: the dragged card's side flies first.
    private sealed class Swap(Handler handler, Stack<Swap> home) : SteppedRoutine<Swap>(home)
    {
        // The selected hand cards as they were at the start.
        private readonly List<GameObject> _hands = new(3);
        private GameObject _hCard = null!, _fCard = null!;
        private bool _handForm, _second;
        private int _next, _iF, _iH;

        protected override bool Run(int step)
        {
            var h = handler;
            if (step == 0)
            {
                h._isMoving = true;
                var g = h.Grabbed;
                _handForm = g._playerId == Owner.my;
                if (h._selectedCard.Count != 1)
                {
                    if (_handForm) BringBack(h._selectedCard, h._parentOwnCard);
                    else if (g._playerId == Owner.flate) BringBack(h._selectedFlop, h._parentFlop);
                }
                foreach (var (_, card) in h._selectedCard) _hands.Add(card);
                return StartPair();
            }
            if (!_second)
            {
                _second = true;
                Current = _handForm ? h.MoveCardToPlayer(h._parentOwnCard.Position, _fCard) : h.MoveCardToPlayer(h._parentFlop.Position, _hCard);
                return true;
            }
            _hCard.SetParent(h._parentFlop, keepWorld: true);
            _hCard.SetSiblingIndex(_iF);
            _fCard.SetParent(h._parentOwnCard, keepWorld: true);
            _fCard.SetSiblingIndex(_iH);
            var hp = _hCard.GetComponent<CardPrefab>()!;
            var fp = _fCard.GetComponent<CardPrefab>()!;
            hp._playerId = Owner.flate;
            fp._playerId = Owner.my;
            h.UnselectFlopCard(fp);
            h.RemoveFlopCard(_fCard);
            h.RemoveMyCard(_hCard);
            h.SetFlopCard(_hCard);
            h.SetMyCard(_fCard);
            return StartPair();
        }

        /// The next pair's first flight, or the end once every pair has traded.
        private bool StartPair()
        {
            var h = handler;
            if (_next == _hands.Count)
            {
                while (h._selectedCard.Count > 0) h.UnselectMyCard(h._selectedCard.FirstValue().GetComponent<CardPrefab>()!);
                h._flop.CheckTrowFlop();
                return false;
            }
            _hCard = _hands[_next++];
            _second = false;
            h._audioControl.PlayChangeCard();
            _fCard = h._selectedFlop.FirstValue();
            _iF = _fCard.GetSiblingIndex();
            _iH = _hCard.GetSiblingIndex();
            Current = _handForm ? h.MoveCardToPlayer(_fCard.Position, _hCard) : h.MoveCardToPlayer(_hCard.Position, _fCard);
            return true;
        }

        protected override void Forget()
        {
            _hands.Clear();
            (_hCard, _fCard, _next, _second) = (null!, null!, 0, false);
        }
    }

    /// A lifted group goes straight back into its container before the pairs are formed.
    private static void BringBack(CardMap selection, GameObject container)
    {
        foreach (var (_, card) in selection)
        {
            card.Position = container.Position;
            card.SetParent(container, keepWorld: true);
        }
    }
}
