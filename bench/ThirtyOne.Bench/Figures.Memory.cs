namespace ThirtyOne.Bench;

/// m. Peak memory (VmHWM) of the game after the menu and one deal, beside the floor after some
/// seconds at 60 fps in a window of the same size. Each starts from a home of its own: "warm"
/// homes keep what earlier starts left (the card art and the GL driver's shader cache, as a
/// player has them from the second start on), "cold" ones are emptied before every start (the
/// very first start). Round 0 warms the homes and is not counted.
internal sealed partial class Figures
{
    private static readonly TimeSpan FloorRuns = TimeSpan.FromSeconds(5);

    private sealed record MemoryCase(string Name, (int w, int h) Size, int? PlayerCount, int Seed);

    private void Memory()
    {
        var cases = new[]
        {
            new MemoryCase("menu and one deal, 1280x720", (1280, 720), null, PlayerFirstSeed()),
            new MemoryCase("five bots, 1920x1080", (1920, 1080), 4, 7),
        };
        var peaks = new Dictionary<string, List<double>>();
        void Add(string key, long kb)
        {
            if (!peaks.TryGetValue(key, out var list)) peaks[key] = list = new();
            if (kb > 0) list.Add(kb / 1024.0);
        }
        for (int r = 0; r <= runs; r++)
        {
            foreach (var c in cases)
            {
                foreach (var cold in new[] { false, true })
                {
                    string kind = cold ? "cold" : "warm";
                    var gameHome = Home($"memory-{c.Size.w}-{kind}", c.PlayerCount, c.Size);
                    var floorHome = Home($"memory-floor-{c.Size.w}-{kind}");
                    if (cold)
                    {
                        Empty(Path.Combine(gameHome, ".cache"));
                        Empty(Path.Combine(floorHome, ".cache"));
                    }
                    long game = GameAfterDeal(gameHome, c.Seed);
                    long floor = FloorAfterRun(floorHome, c.Size);
                    if (r == 0) continue;
                    Add($"{c.Name}, {kind}, game", game);
                    Add($"{c.Name}, {kind}, floor", floor);
                }
            }
        }
        Console.WriteLine($"m. peak MB (VmHWM), {runs} rounds in turn (min / median / max):");
        foreach (var (key, list) in peaks) Console.WriteLine($"   {key,-48} {SpreadMb(list)}");
        foreach (var c in cases)
            foreach (var kind in new[] { "warm", "cold" })
            {
                double game = Median(peaks[$"{c.Name}, {kind}, game"]), floor = Median(peaks[$"{c.Name}, {kind}, floor"]);
                AddPeak($"peak MB, {c.Name}, {kind} (median)", (long)(game * 1024), (long)(floor * 1024));
            }
    }

    private static void Empty(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// The game's peak once Play has dealt and the table has been still for a moment.
    private long GameAfterDeal(string home, int seed)
    {
        using var g = StartGame(home, "--seed", seed.ToString());
        if (g.WaitPrefix("first-frame-ms", Long) == null) return -1;
        var window = Xdo.Window(g.Id);
        var size = Xdo.Size(window);
        Thread.Sleep(2000);
        Xdo.Click(window, Xdo.ToPixel(_buttons.play, size));
        if (g.WaitPrefix("scene busy", Ten) == null) Console.WriteLine("   (Play did not start anything)");
        WaitSettled(g, TimeSpan.FromSeconds(1.5), Long);
        return g.PeakKb();
    }

    private long FloorAfterRun(string home, (int w, int h) size)
    {
        using var f = Child.Start(_floor, ["--bare", "--size", $"{size.w}x{size.h}"], new Dictionary<string, string> { ["HOME"] = home });
        if (f.WaitPrefix("first-frame-ms", Long) == null) return -1;
        Thread.Sleep(FloorRuns);
        return f.PeakKb();
    }

    private static string SpreadMb(List<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? "none" : $"{v[0]:F1} / {v[v.Length / 2]:F1} / {v[^1]:F1}";
    }
}
