using ThirtyOne.Engine;
using ThirtyOne.Rules;

namespace ThirtyOne.Table;

/// The player's hand cards, then the flop cards, take the focus while the game is on.
public sealed class CardFocus : Focusable
{
    public const int HandOrder = 10, FlopOrder = 20;

    public Handler _handler = null!;

    private Owner Owner => GameObject.GetComponent<CardPrefab>()!._playerId;

    public override int FocusOrder => Owner == Owner.my ? HandOrder : FlopOrder;

    public override bool CanFocus => (Owner is Owner.my or Owner.flate) && !_handler._turn.ShowdownStarted && _handler._turn.GetTurn() != 100;
}
