using System.Diagnostics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Testing;

namespace ThirtyOne.Sim;

/// What one round of whole games cost.
internal sealed record RoundResult(int Games, int Frames, double Seconds, long BytesPerGame, long CheckBytes, int Decisions, long LiveHeapKb, string? Fault, int BusyFrames, int AllocatingBusyFrames, long BusyBytes)
{
    public double GamesPerSecond => Games / Seconds;
}

/// Whole games on one fresh scene, the player's side played through the pointer, with the
/// rating ledger after every frame and the table check after every frame in which it changed.
internal static class Round
{
    public static RoundResult Play(SimArgs options, int bots, bool check, Action<GameScene, int, int, int>? gameOver = null)
    {
        var clock = Stopwatch.StartNew();
        var prefs = new MemoryPreferences();
        prefs.SetInt(PrefKeys.Points, 1_000_000);
        if (bots > 0) prefs.SetInt(PrefKeys.PlayerCount, bots - 1);
        var game = GameScene.Build(HeadlessHost.MemoryServices(options.Seed, prefs));
        var host = new HeadlessHost(game.Scene);
        var player = new PointerPlayer(game, host, new Random(options.Seed), options.OnlyPass, options.Frame);
        var ledger = new Ledger(game);
        var table = new TableCheck(game);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Tap(game.PlayButton.GameObject.Position.X, game.PlayButton.GameObject.Position.Y);
        int done = 0, frames = 0, sinceLast = 0;
        long checkBytes = 0, busyBytes = 0;
        int busyFrames = 0, allocatingBusy = 0;
        bool wasOver = false;
        string? failure = null;
        // The allocation counter is read twice a frame: a frame's bytes end where the check's begin,
        // and the check's where the next frame's begin (the ledger allocates only for a fault).
        long counted = GC.GetAllocatedBytesForCurrentThread();
        while (done < options.Games && failure == null)
        {
            if (++sinceLast > 200_000)
            {
                failure = $"STUCK after {done} games (seed {options.Seed}): turn {game.Turn.GetTurn()}, lock {game.Handler._isMoving}, sequences {game.Scene.Sequences.Count}, front {game.GameController.FrontPanel.Name}";
                break;
            }
            player.Act();
            frames++;
            long afterFrame = GC.GetAllocatedBytesForCurrentThread();
            if (game.Scene.IsBusy)
            {
                long bytes = afterFrame - counted;
                busyFrames++;
                busyBytes += bytes;
                if (bytes > 0) allocatingBusy++;
            }
            var faults = check ? table.Run() : [];
            counted = GC.GetAllocatedBytesForCurrentThread();
            checkBytes += counted - afterFrame;
            var fault = ledger.Check();
            if (fault != null || faults.Count > 0)
                failure = $"FAILED after {done} games (seed {options.Seed}): {string.Join("; ", faults.Append(fault ?? ""))}";
            bool over = game.RestartButton.GameObject.ActiveSelf;
            if (over && !wasOver)
            {
                done++;
                sinceLast = 0;
                gameOver?.Invoke(game, done, frames, player.Decisions);
                counted = GC.GetAllocatedBytesForCurrentThread();
            }
            wasOver = over;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        long perGame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / Math.Max(done, 1);
        return new RoundResult(done, frames, seconds, perGame, checkBytes, player.Decisions, GC.GetTotalMemory(forceFullCollection: true) / 1024, failure, busyFrames, allocatingBusy, busyBytes);
    }
}
