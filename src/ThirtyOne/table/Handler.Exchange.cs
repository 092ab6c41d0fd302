using System.Collections;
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

    private IEnumerator MoveMyCard()
    {
        _isMoving = true;
        var g = Grabbed;
        bool handForm = g._playerId == Owner.my;
        if (_selectedCard.Count != 1)
        {
            if (handForm) BringBack(_selectedCard, _parentOwnCard);
            else if (g._playerId == Owner.flate) BringBack(_selectedFlop, _parentFlop);
        }
        foreach (var hCard in _selectedCard.Values())
        {
            _audioControl.PlayChangeCard();
            var fCard = _selectedFlop.FirstValue();
            int iF = fCard.GetSiblingIndex(), iH = hCard.GetSiblingIndex();
            if (handForm)
            {
                yield return MoveCardToPlayer(fCard.Position, hCard);
                yield return MoveCardToPlayer(_parentOwnCard.Position, fCard);
            }
            else
            {
                yield return MoveCardToPlayer(hCard.Position, fCard);
                yield return MoveCardToPlayer(_parentFlop.Position, hCard);
            }
            hCard.SetParent(_parentFlop, keepWorld: true);
            hCard.SetSiblingIndex(iF);
            fCard.SetParent(_parentOwnCard, keepWorld: true);
            fCard.SetSiblingIndex(iH);
            var h = hCard.GetComponent<CardPrefab>()!;
            var f = fCard.GetComponent<CardPrefab>()!;
            h._playerId = Owner.flate;
            f._playerId = Owner.my;
            UnselectFlopCard(f);
            RemoveFlopCard(fCard);
            RemoveMyCard(hCard);
            SetFlopCard(hCard);
            SetMyCard(fCard);
        }
        while (_selectedCard.Count > 0) UnselectMyCard(_selectedCard.FirstValue().GetComponent<CardPrefab>()!);
        _flop.CheckTrowFlop();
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
