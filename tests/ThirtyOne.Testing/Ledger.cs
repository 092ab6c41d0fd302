using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Testing;

/// Follows rating plus pot from frame to frame: it may change only by a stake, a payout or a reward.
public sealed class Ledger(GameScene game)
{
    private long _sum = Sum(game);
    private int _pot = game.ResultGame._flopBet;
    private int _bots = game.EnemyBot._enemyCount;
    // The rating is read by key from the store, which only a write changes: read again after one.
    private readonly IPreferences _prefs = game.Scene.Prefs;
    private long _writes = game.Scene.Prefs.Writes;
    private int _rating = game.ResultGame.GetPoints();

    public static long Sum(GameScene game) => (long)game.ResultGame.GetPoints() + game.ResultGame._flopBet;

    public string? Check()
    {
        if (_prefs.Writes != _writes)
        {
            _writes = _prefs.Writes;
            _rating = game.ResultGame.GetPoints();
        }
        long now = (long)_rating + game.ResultGame._flopBet;
        long delta = now - _sum;
        int bots = game.EnemyBot._enemyCount;
        int stake = game.ResultGame._bet;
        bool ok = delta == 0
            || delta == (long)stake * bots                       // a game starts: the bots' stakes join the pot
            || delta == -_pot                                     // a loss: the pot goes to the bots
            || delta == _pot                                      // a winning 777 doubles the pot
            || delta == -(_pot - stake)                           // a draw: only the player's stake returns
            || delta == 500 || delta == 500 + (long)stake * bots; // the advert's reward, and the game it starts
        string? error = ok ? null : $"rating plus pot moved by {delta} (pot was {_pot}, {_bots} bots)";
        _sum = now;
        _pot = game.ResultGame._flopBet;
        _bots = bots;
        return error;
    }
}
