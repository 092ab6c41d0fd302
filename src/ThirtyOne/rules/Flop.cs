using System.Runtime.InteropServices;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.Rules;

/// The check after every change on the table: a stop at 31, a renewal of a one-suit flop,
/// or the turn passing on.
public sealed class Flop : Component
{
    public GameObject _flopObj = null!;
    public Handler _handle = null!;
    public MoveCard _moveCard = null!;
    public Turn _turn = null!;
    public AudioControl _audioControl = null!;
    public CalculatePoints _calculatePoints = null!;
    public Statistics _statistics = null!;
    public bool nonChangeTurn;
    private readonly List<int> _cardsFlop = new(3);

    public void CheckTrowFlop()
    {
        _handle.SetMoving(true);
        if (_calculatePoints.Check31()) return;
        var cardsFlop = _cardsFlop;
        cardsFlop.Clear();
        var children = _flopObj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var prefab = children[i].GetComponent<CardPrefab>();
            if (prefab != null) cardsFlop.Add(prefab._name);
        }
        if (CheckCountMast(cardsFlop))
        {
            TrowFlop();
            nonChangeTurn = true;
            return;
        }
        if (nonChangeTurn && _turn.GetTurn() != TurnState.Dealing)
        {
            _turn.CheckAndGoingTurn();
            nonChangeTurn = false;
        }
        else
        {
            _turn.ChangeTurn();
            nonChangeTurn = false;
        }
        _handle.SetMoving(false);
    }

    /// True when the non-wild ids all share one suit (no such id: true).
    public bool CheckCountMast(List<int> cardsFlop) => CardRules.OneSuit(CollectionsMarshal.AsSpan(cardsFlop));

    public void TrowFlop()
    {
        _audioControl.PlayDrain();
        _statistics.FlushSeen();
        _handle.MessageText(Translator.GetWord(TextId.Flush), 1.5f);
        StartCoroutine(_flushes.TryPop(out var flush) ? flush : new Flush(this, _flushes));
    }

    // Every flush clears the flop and deals a new one: its routine is kept and used again. Two are
    // made with the flop, as a flush's last step may start the next one before it is handed back.
    private readonly Stack<Flush> _flushes = new();

    public Flop()
    {
        for (int i = 0; i < 2; i++) _flushes.Push(new Flush(this, _flushes));
    }

    private sealed class Flush(Flop flop, Stack<Flush> home) : SteppedRoutine<Flush>(home)
    {
        protected override bool Run(int step)
        {
            switch (step)
            {
                case 0:
                    Current = flop._moveCard.AddCardOldDeck();
                    return true;
                case 1:
                    Current = flop._moveCard.AddCardFlop();
                    return true;
                case 2:
                    flop.CheckTrowFlop();
                    return false;
                default:
                    return false;
            }
        }
    }
}
