/*
 * Turns each frame's touch or mouse state into a press, a drag or a release of cards. Update
 * passes it to OnDrag, which selects and grabs, to Drag, which moves the grabbed side's whole
 * selection, or to EndDrag, which picks an exchange, a wider selection or a return home. They
 * share _selectedCardPrefab, where the no-card marker means nothing is held. SelectingCard and
 * DropCard hold _isMoving through their flights, which keeps InputOpen false meanwhile.
 */
using System.Collections;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;

namespace ThirtyOne.Table;

/// Pointer input: press, drag and drop of the player's cards.
public sealed partial class Handler
{
    public const float FlightRate = 20;
    public const float ArrivalDistance = 0.1f;
    /// <summary>
    /// Offset from one dragged card to the next: three hand cards dragged to (0, 0) lie at (0, 0),
    /// (-30, -30) and (-60, -60).
    /// </summary>
    private static readonly Vector2 HandStep = new(-30, -30);
    private static readonly Vector2 FlopStep = new(30, 30);
    // Made for a deep stack of cards under the pointer: a press never grows it.
    private readonly List<RaycastResult> _hits = new(Raycaster.DeepStack);

    /// True while the player may use the pointer on the table; never while its clock is stopped
    /// (the rules are open over it).
    public bool InputOpen => !_isMoving && _turn.GetTurn() == TurnState.Player && !_turn.ShowdownStarted && Scene.Time.TimeScale > 0;

    // Made when the table wakes and handed out from the first press on: until then nobody has pressed.
    private PointerEventData _pointer = null!;

    public override void Awake() => _pointer = new PointerEventData(m_EventSystem);

    public override void Update()
    {
        var input = Scene.Input;
        if (!InputOpen)
        {
            // A drag belongs to the press that began it: one the table never saw lifts no card.
            if (input.PointerPressed) _selectedCardPrefab = NoCard;
            return;
        }
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began: OnDrag(input.MousePosition); break;
                case TouchPhase.Moved: Drag(touch.Position); break;
                case TouchPhase.Ended: EndDrag(touch.Position); break;
            }
        }
        else if (input.GetMouseButtonDown(0)) OnDrag(input.MousePosition);
        else if (input.GetMouseButton(0)) Drag(input.MousePosition);
        else if (input.GetMouseButtonUp(0)) EndDrag(input.MousePosition);
    }

    /// <summary>
    /// The list returned is the shared _hits, so a caller must be done with it before asking again.
    /// </summary>
    private List<RaycastResult> ElementsUnder(Vector2 pos)
    {
        m_PointerEventData ??= _pointer;
        m_PointerEventData.position = pos;
        m_Raycaster.Raycast(m_PointerEventData.position, _hits);
        return _hits;
    }

    private static CardPrefab? CardOf(RaycastResult hit) =>
        hit.Tag == "Card" ? hit.GameObject.GetComponent<CardPrefab>() : null;

    /// <summary>
    /// Only the first hit decides. A press on nothing leaves the selections alone, while one on
    /// something other than a card empties both.
    /// </summary>
    public void OnDrag(Vector2 pos)
    {
        _selectedCardPrefab = NoCard;
        var hits = ElementsUnder(pos);
        if (hits.Count == 0) return;
        if (hits[0].Tag != "Card")
        {
            UnselectAllCards();
            return;
        }
        var card = hits[0].GameObject.GetComponent<CardPrefab>();
        if (card == null) return;
        if (card._playerId == Owner.flate)
        {
            // Pressing the only selected flop card unselects it and grabs nothing; pressing one of
            // several just grabs it, so the group can be dragged together. Hand cards follow the
            // same pattern below.
            if (!_selectedFlop.ContainsKey(card._name))
            {
                _selectedCardPrefab = card;
                SelectFlopCard(card);
            }
            else if (_selectedFlop.Count == 1) UnselectFlopCard(card);
            else _selectedCardPrefab = card;
        }
        else if (card._playerId == Owner.my)
        {
            if (!_selectedCard.ContainsKey(card._name))
            {
                _selectedCardPrefab = card;
                // SelectCards refuses a card whose suit does not fit; letting go of it here keeps
                // Drag and EndDrag from acting on it.
                if (!SelectCards(card)) _selectedCardPrefab = NoCard;
            }
            else if (_selectedCard.Count == 1) UnselectMyCard(card);
            else _selectedCardPrefab = card;
        }
    }

    public void Drag(Vector2 position)
    {
        var grabbed = Grabbed;
        if (grabbed._name == NoCardName) return;
        var p = Raycaster.ScreenPointToLocalPointInRectangle(_parentCanvas, position);
        if (grabbed._playerId == Owner.my) Fan(_selectedCard, p, HandStep);
        else if (grabbed._playerId == Owner.flate) Fan(_selectedFlop, p, FlopStep);
    }

    private void Fan(CardMap selection, Vector2 p, Vector2 step)
    {
        // The whole selection goes under the canvas before any card is placed, because p is in the
        // canvas's local coordinates.
        foreach (var (_, card) in selection) card.SetParent(_parentCanvas, keepWorld: true);
        foreach (var (_, card) in selection)
        {
            card.LocalPosition = new Vector3(p.X, p.Y, 0);
            p += step;
        }
    }

    public void EndDrag(Vector2 pos)
    {
        var g = Grabbed;
        if (g._name == NoCardName) return;
        var hits = ElementsUnder(pos);
        if (hits.Count == 0)
        {
            StartCoroutine(DropCard());
            return;
        }
        // Hits are tried in order until one settles the outcome. Lifted cards may be among them,
        // but being selected and under the canvas they match no case and are passed over.
        foreach (var hit in hits)
        {
            var e = CardOf(hit);
            if (e == null) continue;
            bool eHand = e._playerId == Owner.my, eFlop = e._playerId == Owner.flate;
            bool gHand = g._playerId == Owner.my, gFlop = g._playerId == Owner.flate;
            // The card under the release joins the other selection before ChangeCard compares
            // counts. Two hand cards dropped on a flop card with none selected there give 2
            // against 1, so ChangeCard refuses and sends them home.
            if (eFlop && gHand && _selectedCard.Count > 0)
            {
                if (!_selectedFlop.ContainsKey(e._name)) SelectFlopCard(e);
                ChangeCard();
                return;
            }
            if (eHand && gFlop && _selectedFlop.Count > 0)
            {
                if (!_selectedCard.ContainsKey(e._name)) SelectMyCard(e);
                ChangeCard();
                return;
            }
            if ((eHand && gHand && !_selectedCard.ContainsKey(e._name)) || (eFlop && gFlop && !_selectedFlop.ContainsKey(e._name)))
            {
                StartCoroutine(SelectingCard(e));
                return;
            }
            // The card hit is already selected. If the grabbed card still lies in its container,
            // Drag has not lifted it, so the release ends a plain press and the selection stays.
            if (eHand && gHand && g.GameObject.Parent == _parentOwnCard) return;
            if (eFlop && gFlop && g.GameObject.Parent == _parentFlop) return;
        }
        StartCoroutine(DropCard());
    }

    private IEnumerator SelectingCard(CardPrefab _card)
    {
        _isMoving = true;
        // On a refusal DropCard takes over the lock and opens input again when it ends.
        if (!SelectCards(_card))
        {
            yield return DropCard();
            yield break;
        }
        _card.GameObject.SetParent(_parentCanvas, keepWorld: true);
        bool hand = Grabbed._playerId == Owner.my;
        yield return GatherHome(hand ? _selectedCard : _selectedFlop, hand ? _parentOwnCard : _parentFlop);
        _isMoving = false;
        yield return null;
    }

    /// <summary>
    /// Gives up both selections but flies only the grabbed side, the one Drag lifts. The maps are
    /// emptied after the flights because GatherHome takes its cards from them.
    /// </summary>
    private IEnumerator DropCard()
    {
        _isMoving = true;
        foreach (var (_, card) in _selectedCard) SetMaterial(card, _nonGlowMaterial);
        foreach (var (_, card) in _selectedFlop) SetMaterial(card, _nonGlowMaterial);
        var g = Grabbed;
        if (g._playerId == Owner.my) yield return GatherHome(_selectedCard, _parentOwnCard);
        else if (g._playerId == Owner.flate) yield return GatherHome(_selectedFlop, _parentFlop);
        _selectedCard.Clear();
        _selectedFlop.Clear();
        _isMoving = false;
        yield return null;
    }

    /// Each card in turn flies to the container and becomes its last child.
    private IEnumerator GatherHome(CardMap selection, GameObject container)
    {
        foreach (var card in selection.Values())
        {
            yield return MoveCardToPlayer(container.Position, card);
            card.SetParent(container, keepWorld: true);
        }
    }

    /// The player's flight: a fixed target, a share of the way each frame, no sound.
    public IEnumerator MoveCardToPlayer(Vector3 toEndPos, GameObject obj) =>
        Flight.Approach(obj, toEndPos, FlightRate, ArrivalDistance, thenNextFrame: true);
}
