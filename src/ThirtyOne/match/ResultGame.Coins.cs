/*
 * Animates the coins and pot text for stakes and payouts as two nested levels of stepped routines.
 * SetBet, Win, Lose and Draw start a PotMoves through PotMove; its steps hand out CoinTrips as
 * Current, and the step after each one writes the texts that depend on that coin having landed.
 * The stored rating is changed here only for the player's stake: payouts are stored by Win and
 * Draw before their coins fly.
 */
using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Match;

// Every stake and payout flies coins: their routines are kept and used again, the first of each
// made with the result (see its constructor), so the first payout makes nothing.
public sealed partial class ResultGame
{
    private readonly Stack<CoinTrip> _trips = new();
    private readonly Stack<PotMoves> _potMoves = new();

    private enum Pot { Stakes, Won, Lost, Drawn }

    /// <summary>
    /// Popping takes the routine off the stack until Ended pushes it back, so overlapping moves
    /// never share a _pot or a step count.
    /// </summary>
    private PotMoves PotMove(Pot pot) => (_potMoves.TryPop(out var moves) ? moves : new PotMoves(this, _potMoves)).Set(pot);

    /// The coins of the stakes into the pot, or of the pot to the winner (both sides at a draw),
    /// with the texts they change once landed.
    private sealed class PotMoves(ResultGame result, Stack<PotMoves> home) : SteppedRoutine<PotMoves>(home)
    {
        private Pot _pot;

        public PotMoves Set(Pot pot)
        {
            _pot = pot;
            return this;
        }

        protected override bool Run(int step)
        {
            var r = result;
            switch (_pot, step)
            {
                // With three bots and a bet of 100, the pot reads 100 after the player's coin,
                // then 400 after the bots' coin of 300.
                case (Pot.Stakes, 0):
                    r.SetPoints(-r._bet);
                    Current = r.MoveCoin(r._myPositionCoin, r._flopPositionCoin, r._bet);
                    return true;
                case (Pot.Stakes, 1):
                    r._textFlop.Value = NumberTexts.Of(r._bet);
                    Current = r.MoveCoin(r._enemyPositionCoin, r._flopPositionCoin, r._betEnemy);
                    return true;
                case (Pot.Stakes, 2):
                    r._textFlop.Value = NumberTexts.Of(r._flopBet);
                    return false;
                // The amount is read in this first step, and Win zeroes _flopBet right after
                // StartCoroutine, so the step has to run inside that call or the coin would show
                // 0. Lost depends on the same order.
                case (Pot.Won, 0):
                    Current = r.MoveCoin(r._flopPositionCoin, r._myPositionCoin, r._flopBet);
                    return true;
                case (Pot.Won, 1):
                    r._textpoints.Value = r._ratings.Of(r.GetPoints());
                    return false;
                case (Pot.Lost, 0):
                    Current = r.MoveCoin(r._flopPositionCoin, r._enemyPositionCoin, r._flopBet);
                    return true;
                // With three bots the pot drops from 400 to 300 as the player's 100 leaves, then
                // to 0; Draw leaves that text to these steps.
                case (Pot.Drawn, 0):
                    r._textFlop.Value = NumberTexts.Of(r._betEnemy);
                    Current = r.MoveCoin(r._flopPositionCoin, r._myPositionCoin, r._bet);
                    return true;
                case (Pot.Drawn, 1):
                    r._textpoints.Value = r._ratings.Of(r.GetPoints());
                    r._textFlop.Value = "0";
                    Current = r.MoveCoin(r._flopPositionCoin, r._enemyPositionCoin, r._betEnemy);
                    return true;
                default:
                    return false;
            }
        }
    }

    /// One coin from a spare or the template flies from start to destination showing its amount,
    /// then is retired.
    private CoinTrip MoveCoin(GameObject startPosition, GameObject destination, int bet) =>
        (_trips.TryPop(out var trip) ? trip : new CoinTrip(this, _trips)).Set(startPosition, destination, bet);

    private sealed class CoinTrip(ResultGame result, Stack<CoinTrip> home) : SteppedRoutine<CoinTrip>(home)
    {
        private GameObject _start = null!, _destination = null!, _coin = null!;
        private int _bet;

        public CoinTrip Set(GameObject start, GameObject destination, int bet)
        {
            (_start, _destination, _bet) = (start, destination, bet);
            return this;
        }

        protected override bool Run(int step)
        {
            switch (step)
            {
                case 0:
                    _coin = result._spareCoins.Take(result._prefabCoin, _start);
                    // Taken under the start point to begin at its place, then moved to that
                    // point's parent without shifting on screen.
                    _coin.SetParent(_start.Parent, keepWorld: true);
                    _coin.GetComponent<Text>()!.Value = NumberTexts.Of(_bet);
                    Current = Flight.Approach(_coin, _destination, CoinRate, CoinArrival);
                    return true;
                case 1:
                    result.Scene.Retire(_coin, 0, result._spareCoins.Keep);
                    // Yields once more after retiring the coin, so the trip ends at step 2.
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }

        /// <summary>
        /// The amount can stay: it keeps no object alive, and Set overwrites it.
        /// </summary>
        protected override void Forget() => (_start, _destination, _coin) = (null!, null!, null!);
    }
}
