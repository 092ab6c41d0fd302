using System.Diagnostics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Sim;
using ThirtyOne.Testing;

// Whole games on the headless host, with the table checked after every frame in which it changed.
//   sim [--games N] [--seed S] [--policy pass|play] [--frame SECONDS] [--bots 1-5] [--no-check] [--results]
//   sim --monkey RUNS [--games N] [--seed S]
//   sim --hint POSITIONS   (time of the hint's search)
//   sim --rounds R [--games N]: games/s and allocation at 1, 3 and 5 opponents, with and without the check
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
if (options.Rounds > 0) return Figures.Print(options);
var result = Round.Play(options, options.Bots, options.Check,
    options.Results ? (game, done, frames, decisions) => Console.WriteLine(Results.Line(game, done, frames, decisions)) : null);
if (result.Fault != null)
{
    Console.WriteLine($"sim: {result.Fault}");
    return 1;
}
Console.WriteLine($"sim: {result.Games} games ({(options.OnlyPass ? "player passes" : "player plays by pointer")}, {(options.Bots > 0 ? options.Bots + " opponents" : "stored opponents")}, table check {(options.Check ? "on" : "off")}), {result.Frames} frames, {result.Seconds:0.00} s, {result.GamesPerSecond:0.0} games/s, {result.BytesPerGame} bytes allocated a game ({result.CheckBytes} by the check), {result.Decisions} player decisions, {result.LiveHeapKb} KB live heap at the end; frames with something scheduled: {result.BusyFrames}, {result.AllocatingBusyFrames} of them allocating, {result.BusyBytes / Math.Max(1, result.BusyFrames)} bytes a frame on average");
return 0;
