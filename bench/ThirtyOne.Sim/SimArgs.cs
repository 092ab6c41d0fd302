/*
 * Turns the argument array into one record of settings in a single left-to-right pass, starting
 * from defaults, so a repeated option keeps its last value. An unknown option, or a missing or
 * unusable value, gives null instead of a record.
 */
using System.Globalization;

namespace ThirtyOne.Sim;

/// The command line of the simulation.
internal sealed record SimArgs(int Games, int Seed, bool OnlyPass, float Frame, int MonkeyRuns, int Bots, bool Check, bool Results, int Rounds)
{
    public const string Usage = "usage: sim [--games N] [--seed S] [--policy pass|play] [--frame SECONDS] [--bots 1-5] [--no-check] [--results] | --rounds R [--games N] | --monkey RUNS [--games N] [--seed S]";

    public static SimArgs? Parse(string[] args)
    {
        // Zero from --bots or --rounds is rejected below, so 0 in the result means that option was
        // absent; --monkey 0 looks the same as no --monkey.
        int games = 200, seed = 1, monkey = 0, bots = 0, rounds = 0;
        bool onlyPass = false, check = true, results = false;
        float frame = 1f / 60;
        for (int i = 0; i < args.Length; i++)
        {
            // Null after the last argument, which fails every parse below: a trailing "--games"
            // ends in null.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--no-check": check = false; continue;
                case "--results": results = true; continue;
            }
            // The "|| true" lets "--policy play" succeed although its assignment yields false.
            bool ok = args[i] switch
            {
                "--games" => int.TryParse(value, out games),
                "--seed" => int.TryParse(value, out seed),
                "--monkey" => int.TryParse(value, out monkey),
                "--rounds" => int.TryParse(value, out rounds) && rounds > 0,
                "--bots" => int.TryParse(value, out bots) && bots is >= 1 and <= 5,
                "--frame" => float.TryParse(value, CultureInfo.InvariantCulture, out frame),
                "--policy" when value is "pass" or "play" => (onlyPass = value == "pass") || true,
                _ => false,
            };
            if (!ok) return null;
            // Steps over the value just used; the flags above continue before this because they
            // take none.
            i++;
        }
        return new SimArgs(games, seed, onlyPass, frame, monkey, bots, check, results, rounds);
    }
}
