/*
 * Tracks the coins under the game panel and logs the amount, start and end of each flight. Observe
 * is meant to run after each frame, for example from FlowDriver.EachFrame: it settles the coins it
 * already knows, then scans the panel for new ones. A coin that comes and goes between two calls
 * is missed.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Tests;

/// Coins flying on the table: "amount from>to" for each coin once it has gone.
internal sealed class CoinWatcher
{
    private readonly GameScene _g;
    private readonly Dictionary<GameObject, (string amount, Vector3 first, Vector3 last)> _alive = new();

    public CoinWatcher(GameScene g) => _g = g;

    public List<string> Landed { get; } = new();
    public int Alive => _alive.Count;
    public int MostAtOnce { get; private set; }

    public void Observe()
    {
        // Iterates over a copy of the keys, because the body removes and rewrites entries.
        foreach (var coin in _alive.Keys.ToList())
        {
            var (amount, first, last) = _alive[coin];
            // A landed coin leaves the table, destroyed or kept for a later flight.
            if (coin.Destroyed || coin.Parent == null)
            {
                // The end is the position at the previous look, since the coin has already left
                // the table.
                Landed.Add($"{amount} {Near(first)}>{Near(last)}");
                _alive.Remove(coin);
            }
            else _alive[coin] = (amount, first, coin.Position);
        }
        Scan(_g.GamePanel);
        MostAtOnce = Math.Max(MostAtOnce, _alive.Count);
    }

    private void Scan(GameObject obj)
    {
        if (obj.Destroyed) return;
        if (obj.Name == "Coin" && obj.GetComponent<Text>() is { } text && !_alive.ContainsKey(obj))
            _alive[obj] = (text.Value, obj.Position, obj.Position);
        for (int i = 0; i < obj.ChildCount; i++) Scan(obj.GetChild(i));
    }

    private string Near(Vector3 p)
    {
        var r = _g.ResultGame;
        // Picks the nearest of three anchors, so a coin last seen just short of the pot still
        // reads as "pot".
        var points = new[] { ("me", r._myPositionCoin.Position), ("pot", r._flopPositionCoin.Position), ("bots", r._enemyPositionCoin.Position) };
        return points.MinBy(x => Vector3.Distance(x.Item2, p)).Item1;
    }
}
