/*
 * Plays whole games without a window and checks the table and the rating as they go. Two tests
 * leave the play and its checks to Monkey, which returns a fault text or null; the third drives
 * PointerPlayer itself and runs Ledger and TableCheck after each action.
 */
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Testing;
using Xunit.Abstractions;

namespace ThirtyOne.Tests;

[Trait("Category", "Slow")]
public class MonkeyTests(ITestOutputHelper output)
{
    /// Random input on every screen from random preferences; a failure names the seed that
    /// reproduces it (bench/ThirtyOne.Sim --monkey 1 --seed S runs it again, and larger runs too).
    [Fact]
    public void Random_play_keeps_every_card_and_every_point()
    {
        const int runs = 240, games = 8;
        int finished = 0;
        for (int seed = 1; seed <= runs; seed++)
        {
            var monkey = new Monkey(seed);
            // The budget is 20,000 frames a game, 160,000 for the 8 games of a seed.
            var fault = monkey.Run(games, games * 20_000);
            Assert.True(fault == null, $"monkey seed {seed}: {fault}");
            finished += monkey.GamesFinished;
        }
        output.WriteLine($"{runs} runs, {finished} games finished");
        // At least 240 * 8 / 2 = 960 games must finish, so runs without a fault that played too
        // little still fail.
        Assert.True(finished >= runs * games / 2, $"only {finished} games finished");
    }

    [Fact]
    public void Running_out_of_frames_before_the_games_are_played_is_a_fault()
    {
        var monkey = new Monkey(3);
        Assert.False(monkey.OutOfPoints);
        // 500 frames are far too few for 40 games, so the run must end as stalled.
        var fault = monkey.Run(40, 500);
        Assert.NotNull(fault);
        Assert.StartsWith("stalled: ", fault);
    }

    [Fact]
    public void Games_played_through_the_pointer_keep_the_table_whole()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("Points", 1_000_000);
        prefs.SetInt("PlayerCount", 2);
        var game = GameScene.Build(HeadlessHost.MemoryServices(5, prefs));
        var host = new HeadlessHost(game.Scene);
        var player = new PointerPlayer(game, host, new Random(5), onlyPass: false, frame: 1f / 60);
        var ledger = new Ledger(game);
        var table = new TableCheck(game);
        host.Tap(game.PlayButton.GameObject.Position.X, game.PlayButton.GameObject.Position.Y);
        int done = 0;
        bool wasOver = false;
        for (int frame = 0; frame < 400_000 && done < 25; frame++)
        {
            player.Act();
            var fault = ledger.Check();
            var faults = table.Run();
            Assert.True(fault == null && faults.Count == 0, $"after {done} games: {fault} {string.Join("; ", faults)}");
            bool over = game.RestartButton.GameObject.ActiveSelf;
            // The restart button stays active over many frames; only its change from hidden to
            // shown counts a game.
            if (over && !wasOver) done++;
            wasOver = over;
        }
        Assert.Equal(25, done);
        Assert.True(player.Decisions > 25);
    }
}
