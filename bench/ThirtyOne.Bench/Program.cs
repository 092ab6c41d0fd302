/*
 * Chooses one of three runs from the command line: the bare window when --bare comes first, the
 * soak when --soak is above zero, and otherwise the figures. What the chosen run returns becomes
 * the exit code; an unknown option gives 2, and a missing display or program gives 1. The
 * invariant culture is set before any parsing or printing, for this thread and for threads started
 * later.
 */
using System.Globalization;
using ThirtyOne.Bench;

// Figures of the desktop game beside a bare Raylib-cs window measured in the same run.
// Run under a display: xvfb-run -a -s '-screen 0 1920x1080x24' dotnet bench/ThirtyOne.Bench/bin/Release/net10.0/ThirtyOne.Bench.dll
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// Only the first argument selects this mode, and it returns before the checks for a display and a
// built game further down.
if (args.Length > 0 && args[0] == "--bare")
{
    var pacing = BareWindow.Pacing.TargetFps;
    int width = 1280, height = 720, batch = 600;
    for (int i = 1; i < args.Length; i++)
    {
        switch (args[i])
        {
            case "--wait": pacing = BareWindow.Pacing.EventWaiting; break;
            case "--measure": pacing = BareWindow.Pacing.Measured; break;
            // An option given last, without its value, fails the guard and falls to the usage
            // message.
            case "--batch" when i + 1 < args.Length:
                batch = int.Parse(args[++i]);
                break;
            case "--size" when i + 1 < args.Length:
                var parts = args[++i].Split('x');
                width = int.Parse(parts[0]);
                height = int.Parse(parts[1]);
                break;
            default:
                Console.Error.WriteLine("usage: ThirtyOne.Bench [--game PATH] [--floor PATH] [--runs N] [--only s|a|b|c|m...] [--soak MINUTES] | --bare [--wait|--measure] [--size WxH] [--batch FRAMES]");
                return 2;
        }
    }
    return BareWindow.Run(pacing, width, height, batch);
}

string? game = null, floor = null;
int runs = 7;
double soak = 0;
string only = "sabcm";
for (int i = 0; i < args.Length; i++)
{
    // The ++i takes the value along with its option, so the loop never reads the value as an
    // option itself.
    if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
    else if (args[i] == "--floor" && i + 1 < args.Length) floor = args[++i];
    else if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i]);
    else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else if (args[i] == "--soak" && i + 1 < args.Length) soak = double.Parse(args[++i], CultureInfo.InvariantCulture);
    else
    {
        Console.Error.WriteLine("usage: ThirtyOne.Bench [--game PATH] [--floor PATH] [--runs N] [--only s|a|b|c|m...] [--soak MINUTES] | --bare [--wait|--measure] [--size WxH] [--batch FRAMES]");
        return 2;
    }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("ThirtyOne.Bench needs a display: run it under xvfb-run -a -s '-screen 0 1920x1080x24'");
    return 1;
}
// A path from --game wins; the search runs only without one, and a null from it meets the same
// message as a wrong path.
game ??= Figures.FindGame();
if (game == null || !File.Exists(game))
{
    Console.Error.WriteLine("the game is not built: dotnet publish src/ThirtyOne.Desktop -c Release -o out/thirty-one (or pass --game PATH)");
    return 1;
}
if (floor != null && !File.Exists(floor))
{
    Console.Error.WriteLine($"no floor program at {floor}");
    return 1;
}
// A soak takes only the game and its minutes; --floor, --runs and --only have no effect on it.
if (soak > 0) return Soak.Run(game, soak);
return new Figures(game, floor, runs, only).Run();
