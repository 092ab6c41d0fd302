using System.Collections;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;

namespace ThirtyOne.Bots;

// A bot's exchange or pass starts at every bot's turn: their routines are kept and used again,
// the first of each made with the bots, so the first exchange or showdown makes nothing.
public sealed partial class EnemyBot
{
    private readonly Stack<Exchange> _exchanges = new();
    private readonly Stack<Pause> _pauses = new();
    private readonly Stack<Reveal> _reveals = new();

    public EnemyBot()
    {
        // Two exchanges and pauses: a bot's last step starts the next bot's, before its own
        // routine is handed back.
        for (int i = 0; i < 2; i++)
        {
            _exchanges.Push(new Exchange(this, _exchanges));
            _pauses.Push(new Pause(this, _pauses));
        }
        _reveals.Push(new Reveal(this, _reveals));
    }

    /// The bot's card and the flop card trade places, one flight each.
    private Exchange MovingCard(GameObject e, GameObject f) =>
        (_exchanges.TryPop(out var exchange) ? exchange : new Exchange(this, _exchanges)).Set(e, f);

    /// The pause of a bot that keeps its cards, then the next turn.
    private Pause Turning() => _pauses.TryPop(out var pause) ? pause : new Pause(this, _pauses);

    /// The showdown reveal: the best bot's cards fly face up onto the flop position.
    public IEnumerator MoveToFlopEndTurn() => _reveals.TryPop(out var reveal) ? reveal : new Reveal(this, _reveals);

    private sealed class Exchange(EnemyBot bot, Stack<Exchange> home) : SteppedRoutine<Exchange>(home)
    {
        private GameObject _e = null!, _f = null!, _flopParent = null!;
        private List<GameObject> _seats = null!;
        private int _s, _iF, _iE;
        private Vector3 _p;

        public Exchange Set(GameObject e, GameObject f)
        {
            (_e, _f) = (e, f);
            return this;
        }

        protected override bool Run(int step)
        {
            var (e, f) = (_e, _f);
            switch (step)
            {
                case 0:
                    bot._handler.SetMoving(true);
                    _flopParent = bot._moveCard._flatPositon;
                    _seats = bot._moveCard._enemyPosition;
                    _s = bot._turnEnemy;
                    _p = f.Position;
                    _iF = f.GetSiblingIndex();
                    _iE = e.GetSiblingIndex();
                    Current = bot.MoveCardToPlayer(e.Position, f);
                    return true;
                case 1:
                    f.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
                    bot.ShowBack(f);
                    f.SetParent(_seats[_s], keepWorld: true);
                    f.LocalPosition = Vector3.Zero;
                    f.SetSiblingIndex(_iE);
                    Current = bot.MoveCardToPlayer(_p, e);
                    return true;
                case 2:
                    e.LocalScale = Vector3.One;
                    bot.ShowFace(e);
                    e.SetParent(_flopParent, keepWorld: true);
                    e.LocalPosition = Vector3.Zero;
                    e.SetSiblingIndex(_iF);
                    e.GetComponent<CardPrefab>()!._playerId = Owner.flate;
                    f.GetComponent<CardPrefab>()!._playerId = Owner.enemy;
                    bot._handler.RemoveFlopCard(f);
                    bot._handler.SetFlopCard(e);
                    bot.RemoveEnemyCard(e, _s);
                    bot.SetEnemyCard(f, _s);
                    bot._flop.CheckTrowFlop();
                    return false;
                default:
                    return false;
            }
        }

        protected override void Forget() => (_e, _f, _flopParent, _seats) = (null!, null!, null!, null!);
    }

    private sealed class Pause(EnemyBot bot, Stack<Pause> home) : SteppedRoutine<Pause>(home)
    {
        protected override bool Run(int step)
        {
            if (step == 0)
            {
                Current = bot._passWait;
                return true;
            }
            if (step == 1) bot.CheckTurnEnemyPlayer();
            return false;
        }
    }

    private sealed class Reveal(EnemyBot bot, Stack<Reveal> home) : SteppedRoutine<Reveal>(home)
    {
        // The hand as it was at the start, kept from one showdown to the next.
        private readonly List<GameObject> _cards = new(3);
        private GameObject _flopParent = null!;
        private int _next;

        protected override bool Run(int step)
        {
            if (step == 0)
            {
                bot._handler.SetMoving(true);
                _flopParent = bot._moveCard._flatPositon;
                var best = bot._computingPoints.BestEnemy().bot;
                foreach (var (_, card) in bot._cardsEnemy[best]) _cards.Add(card);
            }
            else
            {
                var card = _cards[_next++];
                bot.ShowFace(card);
                card.LocalScale = Vector3.One;
                card.SetParent(_flopParent, keepWorld: true);
                card.LocalPosition = Vector3.Zero;
            }
            if (_next == _cards.Count) return false;
            Current = bot.MoveCardToPlayer(_flopParent.Position, _cards[_next]);
            return true;
        }

        protected override void Forget()
        {
            _cards.Clear();
            (_flopParent, _next) = (null!, 0);
        }
    }
}
