using System.Globalization;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Sim;

/// One line per finished game, so two builds can be shown to play the same games.
internal static class Results
{
    public static string Line(GameScene game, int done, int frames, int decisions) => string.Create(CultureInfo.InvariantCulture,
        $"game {done}: t={game.Scene.Time.Now:R} frames={frames} rating={game.ResultGame.GetPoints()} pot={game.ResultGame._flopBet} decisions={decisions} hand={string.Join(",", game.Handler._myCard.Keys())} flop={string.Join(",", game.Handler._flopCard.Keys())}");
}
