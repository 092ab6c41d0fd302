using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;

namespace ThirtyOne.Table;

/// While cards are dragged, frames and tints the card a drop would land on: gold where the drop
/// would be taken, red where it would be refused (the dragged cards blush too), as the drop decides.
public sealed class DragHint : Component
{
    public Handler _handler = null!;
    public Image _frame = null!;
    public Color _takes;
    public Color _refuses;
    public Color _blush;
    private readonly List<RaycastResult> _hits = new();
    private readonly List<Image> _blushing = new();

    /// The card framed now and whether the drop there would be refused; null when none is.
    public (CardPrefab card, bool refused)? Target { get; private set; }

    public override void Update()
    {
        // No card lifted and nothing framed or tinted from before: nothing to find or undo.
        if (_handler._selectedCardPrefab is not { } lifted || lifted.GameObject.Parent != _handler._parentCanvas)
            if (Target == null && _blushing.Count == 0 && !_frame.GameObject.ActiveSelf) return;
        Target = Find();
        _frame.GameObject.SetActive(Target != null);
        Blush(Target is { refused: true });
        if (Target is not { } t) return;
        _frame.GameObject.Position = t.card.GameObject.Position;
        var colour = t.refused ? _refuses : _takes;
        _frame.Outline = colour;
        _frame.Color = colour with { A = 90 };
    }

    /// The lifted cards take a red tint while their drop would be refused, and lose it after.
    private void Blush(bool refused)
    {
        if (!refused && _blushing.Count == 0) return;
        foreach (var image in _blushing) image.Color = Color.White;
        _blushing.Clear();
        if (!refused) return;
        var g = _handler._selectedCardPrefab!;
        foreach (var (_, card) in g._playerId == Owner.my ? _handler._selectedCard : _handler._selectedFlop)
        {
            var image = card.GetComponent<Image>()!;
            image.Color = _blush;
            _blushing.Add(image);
        }
    }

    private (CardPrefab, bool)? Find()
    {
        var h = _handler;
        var g = h._selectedCardPrefab;
        if (!h.InputOpen || g == null || g._name == Handler.NoCardName || g.GameObject.Parent != h._parentCanvas) return null;
        if (!Scene.Input.GetMouseButton(0) && Scene.Input.TouchCount == 0) return null;
        var pointer = Scene.Input.TouchCount > 0 ? Scene.Input.GetTouch(0).Position : Scene.Input.MousePosition;
        h.m_Raycaster.Raycast(pointer, _hits);
        bool gHand = g._playerId == Owner.my;
        foreach (var hit in _hits)
        {
            var e = hit.Tag == "Card" ? hit.GameObject.GetComponent<CardPrefab>() : null;
            if (e == null || e.GameObject.Parent == h._parentCanvas) continue;
            bool eHand = e._playerId == Owner.my, eFlop = e._playerId == Owner.flate;
            // Onto the other side: an exchange, refused unless as many cards stand on each side.
            if (gHand && eFlop) return (e, h._selectedCard.Count != h._selectedFlop.Count + (h._selectedFlop.ContainsKey(e._name) ? 0 : 1));
            if (!gHand && eHand) return (e, h._selectedFlop.Count != h._selectedCard.Count + (h._selectedCard.ContainsKey(e._name) ? 0 : 1));
            // Onto its own side: the card joins the selection, a hand card only in the selection's suit.
            if (gHand && eHand && !h._selectedCard.ContainsKey(e._name)) return (e, !JoinsSuit(e._name));
            if (!gHand && eFlop && !h._selectedFlop.ContainsKey(e._name)) return (e, false);
            return null;
        }
        return null;
    }

    private bool JoinsSuit(int id)
    {
        Span<int> ids = stackalloc int[_handler._selectedCard.Count + 1];
        int n = 0;
        foreach (var (selected, _) in _handler._selectedCard) ids[n++] = selected;
        ids[n] = id;
        return CardRules.OneSuit(ids);
    }
}
