using System.Diagnostics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Sim;

// Whole games on the headless host, with the table checked after every frame.
//   sim [--games N] [--seed S] [--policy pass|play] [--frame SECONDS]
//   sim --monkey RUNS [--games N] [--seed S]
if (args is ["--prefs-writer", var writerPath])
{
    // Saves ever new values until killed; the kill test checks the file stays whole.
    var store = new FilePreferences(writerPath, GameScene.PreferenceSchema, new RecordingLog());
    for (int i = 0; ; i++)
    {
        store.SetString("NO_ADS", i + ":" + new string('x', i % 5000));
        if (i == 0) Console.WriteLine("writing");
    }
}
var options = Args.Parse(args);
if (options == null)
{
    Console.Error.WriteLine("usage: sim [--games N] [--seed S] [--policy pass|play] [--frame SECONDS] | --monkey RUNS [--games N] [--seed S]");
    return 2;
}
var (games, seed, onlyPass, frame, monkeyRuns) = options.Value;
var clock = Stopwatch.StartNew();
if (monkeyRuns > 0)
{
    int finished = 0;
    for (int run = 0; run < monkeyRuns; run++)
    {
        var monkey = new Monkey(seed + run);
        var fault = monkey.Run(games, games * 20_000);
        finished += monkey.GamesFinished;
        if (fault == null) continue;
        Console.WriteLine($"monkey: FAILED with seed {monkey.Seed}: {fault}");
        return 1;
    }
    Console.WriteLine($"monkey: {monkeyRuns} runs, {finished} games finished, no fault, {clock.Elapsed.TotalSeconds:0.0} s");
    return 0;
}
var prefs = new MemoryPreferences();
prefs.SetInt("Points", 1_000_000);
var game = GameScene.Build(HeadlessHost.MemoryServices(seed, prefs));
var host = new HeadlessHost(game.Scene);
var player = new PointerPlayer(game, host, new Random(seed), onlyPass, frame);
var ledger = new Ledger(game);
host.Tap(game.PlayButton.gameObject.Position.X, game.PlayButton.gameObject.Position.Y);
int done = 0, frames = 0, sinceLast = 0;
bool wasOver = false;
while (done < games)
{
    if (++sinceLast > 200_000)
    {
        Console.WriteLine($"sim: STUCK after {done} games (seed {seed}): turn {game.Turn.GetTurn()}, lock {game.Handler._isMoving}, sequences {game.Scene.Sequences.Count}, front {game.GameController.FrontPanel.Name}");
        return 1;
    }
    player.Act();
    frames++;
    var fault = TableInvariants.Check(game) ?? ledger.Check();
    if (fault != null)
    {
        Console.WriteLine($"sim: FAILED after {done} games (seed {seed}): {fault}");
        return 1;
    }
    bool over = game.RestartButton.gameObject.ActiveSelf;
    if (over && !wasOver)
    {
        done++;
        sinceLast = 0;
    }
    wasOver = over;
}
double seconds = clock.Elapsed.TotalSeconds;
Console.WriteLine($"sim: {done} games ({(onlyPass ? "player passes" : "player plays by pointer")}), {frames} frames, {seconds:0.00} s, {done / seconds:0.0} games/s, {player.Decisions} player decisions");
return 0;

internal static class Args
{
    public static (int games, int seed, bool onlyPass, float frame, int monkey)? Parse(string[] args)
    {
        int games = 200, seed = 1, monkey = 0;
        bool onlyPass = false;
        float frame = 1f / 60;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            bool ok = args[i] switch
            {
                "--games" => int.TryParse(value, out games),
                "--seed" => int.TryParse(value, out seed),
                "--monkey" => int.TryParse(value, out monkey),
                "--frame" => float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out frame),
                "--policy" when value is "pass" or "play" => (onlyPass = value == "pass") || true,
                _ => false,
            };
            if (!ok) return null;
            i++;
        }
        return (games, seed, onlyPass, frame, monkey);
    }
}
