/*
 * Plays a whole seeded game by pressing only Pass and checks that it ends with the result pane
 * shown.
 */
namespace ThirtyOne.Tests;

public class SmokeTests
{
    [Fact]
    public void A_game_runs_to_the_showdown_when_the_player_only_passes()
    {
        var t = new TestGame(seed: 3);
        t.Click(t.Game.PlayButton);
        for (int i = 0; i < 20 && !t.Game.RestartButton.GameObject.ActiveSelf; i++)
        {
            // Waits for either the end or a usable Pass button, so no click lands while cards are
            // moving.
            t.RunUntil(() => t.Game.RestartButton.GameObject.ActiveSelf || (t.Game.Turn.GetTurn() == 0 && !t.Game.Handler._isMoving && t.Game.PassButton.GameObject.ActiveSelf), 60);
            if (t.Game.RestartButton.GameObject.ActiveSelf) break;
            t.Click(t.Game.PassButton);
        }
        t.RunUntil(() => t.Game.RestartButton.GameObject.ActiveSelf);
        Assert.True(t.Game.ResultGame._paneResult.ActiveSelf);
    }
}
