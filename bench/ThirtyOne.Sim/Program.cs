using System.Diagnostics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Sim;
using ThirtyOne.Testing;

// Whole games on the headless host, with the table checked after every frame in which it changed.
//   sim [--games N] [--seed S] [--policy pass|play] [--frame SECONDS] [--bots 1-5] [--no-check] [--results]
//   sim --monkey RUNS [--games N] [--seed S]
//   sim --hint POSITIONS   (time of the hint's search)
if (args is ["--prefs-writer", var writerPath])
{
    // Saves ever new values until killed; the kill test checks the file stays whole.
    var store = new FilePreferences(writerPath, GameScene.PreferenceSchema, new RecordingLog());
    for (int i = 0; ; i++)
    {
        store.SetString(PrefKeys.NoAds, i + ":" + new string('x', i % 5000));
        if (i == 0) Console.WriteLine("writing");
    }
}
if (args is ["--hint", var count])
{
    HintBench.Run(int.Parse(count), 1);
    return 0;
}
var options = SimArgs.Parse(args);
if (options == null)
{
    Console.Error.WriteLine(SimArgs.Usage);
    return 2;
}
var clock = Stopwatch.StartNew();
if (options.MonkeyRuns > 0)
{
    int finished = 0;
    for (int run = 0; run < options.MonkeyRuns; run++)
    {
        var monkey = new Monkey(options.Seed + run);
        var faults = monkey.Run(options.Games, options.Games * 20_000);
        finished += monkey.GamesFinished;
        if (faults == null) continue;
        Console.WriteLine($"monkey: FAILED with seed {monkey.Seed}: {faults}");
        return 1;
    }
    Console.WriteLine($"monkey: {options.MonkeyRuns} runs, {finished} games finished, no fault, {clock.Elapsed.TotalSeconds:0.0} s");
    return 0;
}
var prefs = new MemoryPreferences();
prefs.SetInt(PrefKeys.Points, 1_000_000);
if (options.Bots > 0) prefs.SetInt(PrefKeys.PlayerCount, options.Bots - 1);
var game = GameScene.Build(HeadlessHost.MemoryServices(options.Seed, prefs));
var host = new HeadlessHost(game.Scene);
var player = new PointerPlayer(game, host, new Random(options.Seed), options.OnlyPass, options.Frame);
var ledger = new Ledger(game);
var table = new TableCheck(game);
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
host.Tap(game.PlayButton.gameObject.Position.X, game.PlayButton.gameObject.Position.Y);
int done = 0, frames = 0, sinceLast = 0;
long checkBytes = 0;
bool wasOver = false;
while (done < options.Games)
{
    if (++sinceLast > 200_000)
    {
        Console.WriteLine($"sim: STUCK after {done} games (seed {options.Seed}): turn {game.Turn.GetTurn()}, lock {game.Handler._isMoving}, sequences {game.Scene.Sequences.Count}, front {game.GameController.FrontPanel.Name}");
        return 1;
    }
    player.Act();
    frames++;
    var fault = ledger.Check();
    long beforeCheck = GC.GetAllocatedBytesForCurrentThread();
    var faults = options.Check ? table.Run() : [];
    checkBytes += GC.GetAllocatedBytesForCurrentThread() - beforeCheck;
    if (fault != null || faults.Count > 0)
    {
        Console.WriteLine($"sim: FAILED after {done} games (seed {options.Seed}): {string.Join("; ", faults.Append(fault ?? ""))}");
        return 1;
    }
    bool over = game.RestartButton.gameObject.ActiveSelf;
    if (over && !wasOver)
    {
        done++;
        sinceLast = 0;
        if (options.Results) Console.WriteLine(Results.Line(game, done, frames, player.Decisions));
    }
    wasOver = over;
}
double seconds = clock.Elapsed.TotalSeconds;
long perGame = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / done;
Console.WriteLine($"sim: {done} games ({(options.OnlyPass ? "player passes" : "player plays by pointer")}, {game.EnemyBot._enemyCount} opponents, table check {(options.Check ? "on" : "off")}), {frames} frames, {seconds:0.00} s, {done / seconds:0.0} games/s, {perGame} bytes allocated a game ({checkBytes} by the check), {player.Decisions} player decisions, {GC.GetTotalMemory(forceFullCollection: true) / 1024} KB live heap at the end");
return 0;
