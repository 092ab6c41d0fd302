using System.Diagnostics;

namespace ThirtyOne.Bench;

/// s. Start as the X server shows it: from exec to the first viewable window, to its first pixel
/// that is not black, and to the frame after which its pixels no longer change; for the game, the
/// bare window (waiting for events, so it is still once drawn) and aisleriot, in turn. The game
/// starts twice a round: with the card art its earlier starts kept, and with none kept ("cold",
/// as the very first start after installing).
internal sealed partial class Figures
{
    private const string Aisleriot = "/usr/games/sol";
    private static readonly TimeSpan StillFor = TimeSpan.FromSeconds(2), StartLimit = TimeSpan.FromSeconds(25);

    private sealed record Started(double Mapped, double Lit, double Settled, long PeakKb);

    private void Start()
    {
        var home = Home("start");
        var coldHome = Home("start-cold");
        var programs = new List<(string name, Func<Child> start)>
        {
            ("game", () => StartGame(home)),
            ("game cold", () =>
            {
                var cache = Path.Combine(coldHome, ".cache");
                if (Directory.Exists(cache)) Directory.Delete(cache, recursive: true);
                return StartGame(coldHome);
            }),
            ("bare window", () => StartFloor("--wait")),
        };
        if (File.Exists(Aisleriot)) programs.Add(("aisleriot", () => StartAisleriot(home)));
        else Console.WriteLine($"s. ({Aisleriot} is not installed: apt-get install aisleriot)");
        var results = programs.ToDictionary(p => p.name, _ => new List<Started>());
        using var screen = new XScreen();
        // Round 0 of each warms the disk cache and is not counted.
        for (int r = 0; r <= runs; r++)
        {
            foreach (var (name, start) in programs)
            {
                var started = Watch(screen, start);
                if (r > 0 && started != null) results[name].Add(started);
            }
        }
        Console.WriteLine($"s. start seen from the X server, ms from exec, {runs} rounds in turn (min / median / max):");
        foreach (var (name, list) in results)
            Console.WriteLine($"   {name,-12} window {Spread(list.Select(s => s.Mapped))}; first non-black {Spread(list.Select(s => s.Lit))}; settled {Spread(list.Select(s => s.Settled))}; peak kB {Spread(list.Select(s => (double)s.PeakKb))}");
        if (!results.TryGetValue("aisleriot", out var sol) || sol.Count == 0) return;
        double game = Median(results["game"].Select(s => s.Settled).ToList()), reference = Median(sol.Select(s => s.Settled).ToList());
        _rows.Add(new("start, exec to settled frame ms (median)", $"{game:F0}", $"aisleriot {reference:F0}", $"<= {reference:F0}", game <= reference));
        _aisleriotPeakKb = (long)Median(sol.Select(s => (double)s.PeakKb).ToList());
    }

    private long? _aisleriotPeakKb;

    private static Started? Watch(XScreen screen, Func<Child> start)
    {
        var before = screen.Windows().Select(w => w.window).ToHashSet();
        var clock = Stopwatch.StartNew();
        using var child = start();
        double mapped = double.NaN, lit = double.NaN, changed = double.NaN;
        ulong last = 0;
        while (clock.Elapsed < StartLimit)
        {
            var fresh = screen.Windows().Where(w => !before.Contains(w.window) && w.width >= 200 && w.height >= 150).ToList();
            double t = clock.Elapsed.TotalMilliseconds;
            if (fresh.Count == 0) continue;
            var (window, width, height) = fresh.MaxBy(w => w.width * w.height);
            if (double.IsNaN(mapped)) mapped = t;
            if (screen.Look(window, width, height) is not { } look) continue;
            if (look.lit && double.IsNaN(lit)) lit = t;
            if (look.hash != last || double.IsNaN(changed))
            {
                last = look.hash;
                changed = t;
            }
            else if (!double.IsNaN(lit) && t - changed >= StillFor.TotalMilliseconds)
                return new Started(mapped, lit, changed, child.PeakKb());
        }
        Console.WriteLine("   (a program did not settle in time)");
        return null;
    }

    private static Child StartAisleriot(string home) =>
        Child.Start(Aisleriot, [], new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
            ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
            ["LANG"] = "C.UTF-8",
        });

    private static string Spread(IEnumerable<double> values)
    {
        var v = values.Where(x => !double.IsNaN(x)).Order().ToArray();
        return v.Length == 0 ? "none" : $"{v[0]:F0} / {v[v.Length / 2]:F0} / {v[^1]:F0}";
    }
}
