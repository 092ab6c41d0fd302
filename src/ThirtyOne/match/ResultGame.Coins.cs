using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Match;

// Every stake and payout flies coins: their routines are kept and used again.
public sealed partial class ResultGame
{
    private readonly Stack<CoinTrip> _trips = new();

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
                    _coin.SetParent(_start.Parent, keepWorld: true);
                    _coin.GetComponent<Text>()!.Value = NumberTexts.Of(_bet);
                    Current = Flight.Approach(_coin, _destination, CoinRate, CoinArrival);
                    return true;
                case 1:
                    result.Scene.Retire(_coin, 0, result._spareCoins.Keep);
                    Current = null;
                    return true;
                default:
                    return false;
            }
        }

        protected override void Forget() => (_start, _destination, _coin) = (null!, null!, null!);
    }
}
