/*
 * Runs the game and the floor as child processes, steers the game's window with simulated pointer
 * and key input, and judges the figures against targets. Run chooses sections by the letters in
 * only; sections print their details and add to the shared _rows, which PrintTable shows at the
 * end. Timings and allocations are parsed from the report lines a child prints, while CPU time and
 * peak memory are read through Child as it runs. The start section has to come before the memory
 * section, because it leaves the aisleriot peak that AddPeak compares with.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Bench;

/// Measures the game and the floor one after the other in one run and prints the table.
internal sealed partial class Figures(string game, string? floor, int runs, string only)
{
    /// <summary>
    /// Serves both as a timeout and as the span of the CPU measurements. Printed labels spell out
    /// "10 s", so they must change with it.
    /// </summary>
    private static readonly TimeSpan Ten = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

    // Empty spots for wiggling the pointer: left of the menu's glow, right of the table's pot.
    private static readonly Vector2 MenuEmpty = new(300, 300), TableEmpty = new(1750, 760);

    /// <summary>
    /// Without a given path, the floor is the ThirtyOne.Bench executable beside this program,
    /// started with --bare.
    /// </summary>
    private readonly string _floor = floor ?? Path.Combine(AppContext.BaseDirectory, "ThirtyOne.Bench");
    /// <summary>
    /// Created along with the object and removed in Run's finally block, so the homes inside it go
    /// away even when a section throws.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("thirty-one-bench").FullName;
    private readonly List<Row> _rows = new();
    /// <summary>
    /// These are scaled to the real window by Xdo.ToPixel before each click, so they stay valid
    /// after a resize.
    /// </summary>
    private readonly (Vector2 play, Vector2 restart) _buttons = Xdo.Buttons();

    /// <summary>
    /// The texts are already formatted for printing. Met is null for a row that has no target, and
    /// its last column then stays blank.
    /// </summary>
    private sealed record Row(string Figure, string Game, string Floor, string Target, bool? Met);

    /// The native release build (dotnet publish to out/thirty-one) if there is one, else the
    /// Release build, in the source tree above this program.
    public static string? FindGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The solution file marks the root of the source tree, so the search climbs from the
            // program's folder until it meets one.
            if (!File.Exists(Path.Combine(dir.FullName, "ThirtyOne.slnx"))) continue;
            var published = Path.Combine(dir.FullName, "out", "thirty-one", "thirty-one");
            // Only the published path is checked for existence. A result that is not null
            // therefore doesn't prove that the game has been built; null means that no solution
            // folder was found.
            return File.Exists(published) ? published : Path.Combine(dir.FullName, "src", "ThirtyOne.Desktop", "bin", "Release", "net10.0", "thirty-one");
        }
        return null;
    }

    public int Run()
    {
        try
        {
            Console.WriteLine($"game  {game}");
            Console.WriteLine($"floor {_floor} --bare (40 textured quads and a line of text)");
            // a: first frame; b: idle CPU with still frames; c: the full table; m: peak memory.
            if (only.Contains('s')) Start();
            if (only.Contains('a')) FirstFrame();
            if (only.Contains('b')) IdleAndTurn();
            if (only.Contains('c')) FullTable();
            if (only.Contains('m')) Memory();
            PrintTable();
            return 0;
        }
        finally
        {
            // An IOException here is ignored, so a folder that can't be removed does not spoil a
            // finished run.
            try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
        }
    }

    // ---- a. first frame ----

    private void FirstFrame()
    {
        var gameMs = new List<double>();
        var floorMs = new List<double>();
        var gameWall = new List<double>();
        var floorWall = new List<double>();
        var home = Home("first");
        // Run 0 of each warms the disk cache and writes the first preferences; it is not counted.
        for (int r = 0; r <= runs; r++)
        {
            using (var g = StartGame(home))
            {
                var (line, wall) = g.WaitPrefixTimed("first-frame-ms", Long);
                // When the line did not arrive, Value gives NaN, which Median leaves out.
                if (r > 0) { gameMs.Add(Value(line, 1)); gameWall.Add(wall); }
            }
            using (var f = StartFloor())
            {
                var (line, wall) = f.WaitPrefixTimed("first-frame-ms", Long);
                if (r > 0) { floorMs.Add(Value(line, 1)); floorWall.Add(wall); }
            }
        }
        double g50 = Median(gameMs), f50 = Median(floorMs);
        Console.WriteLine($"a. first frame, ms since process start, {runs} runs: game {Join(gameMs)}; floor {Join(floorMs)}");
        Console.WriteLine($"   wall time from Process.Start to the line: game {Join(gameWall)}; floor {Join(floorWall)}");
        _rows.Add(new("first frame ms (median)", $"{g50:F0}", $"{f50:F0}", "", null));
        // If either median is NaN the comparison is false, so a figure that could not be measured
        // shows as NO rather than as met.
        _rows.Add(new("first frame, game - floor ms", $"{g50 - f50:F0}", "", "<= 40", g50 - f50 <= 40));
        _rows.Add(new("first frame wall ms (median)", $"{Median(gameWall):F0}", $"{Median(floorWall):F0}", "", null));
    }

    // ---- b. idle CPU; d. still frames ----

    private void IdleAndTurn()
    {
        // With this seed the deal comes to rest at the player's turn, where the game waits for
        // input and its idle CPU use can be measured.
        int seed = PlayerFirstSeed();
        var home = Home("idle");
        double menuCpu, turnCpu;
        string still;
        using (var g = StartGame(home, "--seed", seed.ToString()))
        {
            g.WaitPrefix("first-frame-ms", Long);
            var window = Xdo.Window(g.Id);
            var size = Xdo.Size(window);
            // Lets the work of starting up finish, so that it doesn't count as idle CPU use.
            Thread.Sleep(3000);
            menuCpu = IdleCpu(g, "menu");
            // Has to follow the CPU measurement, because moving the pointer makes the game draw
            // frames.
            still = Wiggle(g, window, Xdo.ToPixel(MenuEmpty, size)) ?? "none";
            Xdo.Click(window, Xdo.ToPixel(_buttons.play, size));
            // Waits for the deal to begin first. WaitSettled starts from the last scene line read,
            // so an idle line from the menu could otherwise pass for a settled table.
            if (g.WaitPrefix("scene busy", Ten) == null) Console.WriteLine("   (Play did not start anything)");
            WaitSettled(g, TimeSpan.FromSeconds(1.5), Long);
            turnCpu = IdleCpu(g, "player's turn");
        }
        double floorCpu, waitCpu;
        using (var f = StartFloor())
        {
            f.WaitPrefix("first-frame-ms", Long);
            Thread.Sleep(3000);
            floorCpu = f.CpuPercent(Ten);
        }
        using (var f = StartFloor("--wait"))
        {
            f.WaitPrefix("first-frame-ms", Long);
            Thread.Sleep(3000);
            waitCpu = f.CpuPercent(Ten);
        }
        Console.WriteLine($"b. CPU over 10 s: game menu {menuCpu:F1} %, game player's turn (seed {seed}) {turnCpu:F1} %; floor at 60 fps {floorCpu:F1} %, floor waiting for events {waitCpu:F1} %");
        Console.WriteLine($"d. still frames on the menu (pointer moving, nothing changing): {Short(still)}");
        // CPU time comes in ticks of 1/100 s, so a single tick in ten seconds already reads as 0.1
        // %. The target of zero means that not one tick was used.
        _rows.Add(new("CPU % idle on the menu, 10 s", $"{menuCpu:F1}", $"{floorCpu:F1} / {waitCpu:F1}", "0.0", menuCpu == 0));
        _rows.Add(new("CPU % at the player's turn, 10 s", $"{turnCpu:F1}", $"{floorCpu:F1} / {waitCpu:F1}", "0.0", turnCpu == 0));
        _rows.Add(new("alloc B/frame, still, menu 1280x720", $"{Value(still, "alloc-per-frame"):F1}", "", "0", Value(still, "alloc-per-frame") == 0));
    }

    // ---- c. frame times; d. allocations; e. peak at 1920 x 1080 with five bots ----

    private const int FloorBatches = 10, BatchFrames = 300;

    /// <summary>
    /// Plays the game by remote control and gathers its busy batches in one list. The child's queue
    /// hands out each line once, so every wait after the click on Play passes busy along; a wait
    /// without it would swallow batches.
    /// </summary>
    private void FullTable()
    {
        var home = Home("table", playerCount: 4, window: (1920, 1080));
        var busy = new List<string>();
        var floorBusy = new List<string>();
        string? still = null;
        long gamePeak, floorPeak = 0;
        using (var g = StartGame(home, "--seed", "7"))
        {
            g.WaitPrefix("first-frame-ms", Long);
            var window = Xdo.Window(g.Id);
            var size = Xdo.Size(window);
            // The saved window size may not be what the window gets. The size is read again after
            // resizing because the click positions are computed from it.
            if (size != (1920, 1080))
            {
                Console.WriteLine($"   (window opened at {size.width}x{size.height}; resizing to 1920x1080)");
                Xdo.Resize(window, 1920, 1080);
                size = Xdo.Size(window);
            }
            Thread.Sleep(2000);
            Xdo.Click(window, Xdo.ToPixel(_buttons.play, size));
            bool spaceTried = false;
            // Keep the table moving: pass at every player's turn, restart after every showdown.
            bool Drive(int batches)
            {
                // The limit holds for each call of Drive, not for the whole section. A false
                // result ends the batch loop early, and the figures then rest on the batches
                // gathered so far.
                var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(90);
                while (busy.Count < batches && DateTime.UtcNow < deadline)
                {
                    var settled = WaitSettled(g, TimeSpan.FromSeconds(0.7), TimeSpan.FromSeconds(30), busy);
                    if (!settled) continue;
                    // Measured once, at the first settled table; if Wiggle returns null, the next
                    // settled table is tried.
                    if (still == null) still = Wiggle(g, window, Xdo.ToPixel(TableEmpty, size), busy);
                    // The report lines don't tell a player's turn from a showdown, so the two
                    // inputs are tried in turn. Space goes first; if nothing moves within a
                    // second, spaceTried stays true and the next pass clicks restart.
                    if (!spaceTried)
                    {
                        Xdo.Key("space");
                        spaceTried = true;
                    }
                    else
                    {
                        Xdo.Click(window, Xdo.ToPixel(_buttons.restart, size));
                        spaceTried = false;
                    }
                    // Either kind of line shows that the input took effect. Collect runs first and
                    // stores a batch as a side effect, so the batch is kept even though it also
                    // ends the wait.
                    if (g.WaitLine(l => Collect(l, busy) || l.StartsWith("scene busy", StringComparison.Ordinal), TimeSpan.FromSeconds(1)) != null)
                        spaceTried = false;
                }
                return busy.Count >= batches;
            }
            // The first batch holds the warm-up (first deal, code compiled on first use); it is not pooled.
            Drive(1);
            // A game batch, then (the game idle at 0 % CPU) a floor batch in a fresh floor whose own first batch is its warm-up.
            for (int i = 0; i < FloorBatches; i++)
            {
                // Asks for one batch more than there are now. Others may arrive during the waits,
                // so the game can end up with more batches than the floor.
                if (!Drive(busy.Count + 1)) break;
                WaitSettled(g, TimeSpan.FromSeconds(0.7), TimeSpan.FromSeconds(30), busy);
                using var f = StartFloor("--measure", "--size", "1920x1080", "--batch", BatchFrames.ToString());
                // This line is read and dropped; the same call below then returns the following
                // batch, which is the one that counts.
                f.WaitPrefix("frames busy", Long);
                var line = f.WaitPrefix("frames busy", Long);
                if (line != null) floorBusy.Add(line);
                floorPeak = Math.Max(floorPeak, f.PeakKb());
            }
            // Must be read while the game is still running, since the value comes from its entry
            // under /proc.
            gamePeak = g.PeakKb();
        }
        Console.WriteLine($"c. frames while cards move, 1920x1080, five bots (Tick + Draw + EndDrawing, ms), batches of {BatchFrames} frames, game and floor in turn:");
        foreach (var b in busy) Console.WriteLine("   game  " + Short(b));
        foreach (var b in floorBusy) Console.WriteLine("   floor " + Short(b));
        Console.WriteLine($"d. still frames at the player's turn, 1920x1080: {Short(still ?? "none")}");
        var gameBatches = busy.Skip(1).ToList();
        var (g50, g99) = Pooled(gameBatches);
        var (f50, f99) = Pooled(floorBusy);
        Console.WriteLine($"   pooled over {gameBatches.Count} game and {floorBusy.Count} floor batches: game p50 {g50:F3} p99 {g99:F3}; floor p50 {f50:F3} p99 {f99:F3}");
        Console.WriteLine($"   per-batch spread (min / median / max): game p50 {Spread(gameBatches, "p50")}, p99 {Spread(gameBatches, "p99")}; floor p50 {Spread(floorBusy, "p50")}, p99 {Spread(floorBusy, "p99")}");
        Console.WriteLine($"   alloc B/frame while cards move, per batch (min / median / max): game {Spread(gameBatches, "alloc-per-frame")}; floor {Spread(floorBusy, "alloc-per-frame")}");
        Console.WriteLine($"   garbage collections in the game, per batch (min / median / max): {Spread(gameBatches, "gc")}");
        // Average throws on an empty sequence, so NaN stands in when there are no batches. One
        // batch without the value also turns the mean into NaN, and the row then reads NO.
        double ga = gameBatches.Select(b => Value(b, "alloc-per-frame")).DefaultIfEmpty(double.NaN).Average();
        _rows.Add(new("frame ms p50, cards moving, 1920x1080, pooled", $"{g50:F2}", $"{f50:F2}", "", null));
        // The game may take up to a fifth longer than the floor: 5.00 ms there allows 6.00 here.
        // The comparison uses the unrounded numbers.
        _rows.Add(new("frame ms p99, cards moving, 1920x1080, pooled", $"{g99:F2}", $"{f99:F2}", $"<= {1.2 * f99:F2}", g99 <= 1.2 * f99));
        _rows.Add(new("alloc B/frame, cards moving (mean of batches)", $"{ga:F1}", "", "0", ga == 0));
        _rows.Add(new("alloc B/frame, still, table 1920x1080", $"{Value(still, "alloc-per-frame"):F1}", "", "0", Value(still, "alloc-per-frame") == 0));
        AddPeak("peak MB, five bots, 1920x1080, whole frame run", gamePeak, floorPeak);
    }

    /// A batch line without its list of frame times.
    private static string Short(string line)
    {
        int all = line.IndexOf(" all ", StringComparison.Ordinal);
        return all < 0 ? line : line[..all];
    }

    /// p50 and p99 over every frame of the batches together.
    private static (double p50, double p99) Pooled(List<string> batches)
    {
        // Sorts the single frames of all batches together, which is not the same as averaging the
        // percentiles of each batch. With 3000 frames, p50 is index 1500 and p99 index 2970.
        var all = batches.SelectMany(Frames).Order().ToArray();
        return all.Length == 0 ? (double.NaN, double.NaN) : (all[all.Length / 2], all[(int)(all.Length * 0.99)]);
    }

    private static IEnumerable<double> Frames(string line)
    {
        // The list starts after the 5 characters of " all " and is separated by commas. A line
        // without it adds no frames.
        int all = line.IndexOf(" all ", StringComparison.Ordinal);
        if (all < 0) return [];
        return line[(all + 5)..].Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture));
    }

    private static string Spread(List<string> batches, string key)
    {
        // Takes one number per batch and skips batches that lack the key. Short cuts off the long
        // list first, so it isn't split for nothing.
        var values = batches.Select(b => Value(Short(b), key)).Where(v => !double.IsNaN(v)).Order().ToArray();
        return values.Length == 0 ? "none" : $"{values[0]:F3} / {values[values.Length / 2]:F3} / {values[^1]:F3}";
    }

    // ---- helpers ----

    /// Moves the pointer a pixel at a time over an empty spot until three batches of still frames
    /// are reported; the last one (the first may hold one-off work) is returned.
    private static string? Wiggle(Child g, string window, Vector2 at, List<string>? busy = null)
    {
        var still = new List<string>();
        // Gives up after 1500 moves, at least 15 seconds, so fewer than three batches may come
        // back.
        for (int i = 0; i < 1500 && still.Count < 3; i++)
        {
            // The offsets run (0,0), (1,0), (0,1), (1,1) and round again, so every call really
            // changes the position.
            Xdo.Move(window, at + new Vector2(i % 2, (i / 2) % 2));
            Thread.Sleep(10);
            // A zero timeout takes only lines that are already queued, so the pointer keeps
            // moving. Busy batches passed over on the way are stored by the predicate.
            var line = g.WaitLine(l =>
            {
                if (busy != null) Collect(l, busy);
                return l.StartsWith("frames still", StringComparison.Ordinal);
            }, TimeSpan.Zero);
            if (line != null) still.Add(line);
        }
        foreach (var line in still) Console.WriteLine("   still: " + Short(line));
        return still.LastOrDefault();
    }

    /// <summary>
    /// Tells whether the line was a busy batch and stores it if so. Call it once per line, or the
    /// batch is counted twice.
    /// </summary>
    private static bool Collect(string line, List<string> busy)
    {
        if (!line.StartsWith("frames busy", StringComparison.Ordinal)) return false;
        busy.Add(line);
        return true;
    }

    /// Waits until the scene has been idle for the given time; false when it did not settle in time.
    private static bool WaitSettled(Child g, TimeSpan quiet, TimeSpan limit, List<string>? busy = null)
    {
        var deadline = DateTime.UtcNow + limit;
        // Picks up the state from lines read earlier; with no scene line yet, the scene counts as
        // idle.
        var last = g.Seen.LastOrDefault(l => l.StartsWith("scene ", StringComparison.Ordinal));
        bool idle = last == null || last.StartsWith("scene idle", StringComparison.Ordinal);
        // The quiet time starts at this call, however long the scene has been idle already.
        var idleSince = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline)
        {
            // The quiet time is checked only when 100 ms pass without a line, so queued lines are
            // dealt with before the scene can be called settled.
            var line = g.WaitLine(_ => true, TimeSpan.FromMilliseconds(100));
            if (line != null)
            {
                if (busy != null) Collect(line, busy);
                if (line.StartsWith("scene busy", StringComparison.Ordinal)) idle = false;
                else if (line.StartsWith("scene idle", StringComparison.Ordinal)) { idle = true; idleSince = DateTime.UtcNow; }
                continue;
            }
            if (idle && DateTime.UtcNow - idleSince >= quiet) return true;
        }
        return false;
    }

    /// CPU use over ten seconds, saying so when the scene woke up meanwhile.
    private static double IdleCpu(Child g, string where)
    {
        // Empties the queue first, so that the count below covers only lines that came in during
        // the measurement. A scene that woke up is reported, but its CPU figure is still returned.
        g.Drain();
        int before = g.Seen.Count;
        double cpu = g.CpuPercent(Ten);
        g.Drain();
        int woke = g.Seen.Skip(before).Count(l => l.StartsWith("scene busy", StringComparison.Ordinal));
        if (woke > 0) Console.WriteLine($"   ({where}: the scene had something scheduled {woke} time(s) during the measurement)");
        return cpu;
    }

    /// The first seed for which, with one bot, the first game opens on the player's turn.
    private static int PlayerFirstSeed()
    {
        // Plays the opening of each seed inside this process, without a window, until the scene
        // rests. The first seed from 1 to 199 that stops with _turn at 0 is used, and 1 if none
        // does.
        for (int seed = 1; seed < 200; seed++)
        {
            var scene = GameScene.Build(HeadlessHost.MemoryServices(seed), new GameOptions(AdsOffline: true));
            var host = new HeadlessHost(scene.Scene);
            host.Step(1);
            scene.PlayButton.OnClick?.Invoke();
            host.RunUntilIdle();
            if (scene.Turn._turn == 0) return seed;
        }
        return 1;
    }

    /// <summary>
    /// Takes kB and prints MB. The game may use a tenth more than the floor, so 100 MB there sets a
    /// limit of 110.
    /// </summary>
    private void AddPeak(string figure, long gameKb, long floorKb)
    {
        _rows.Add(new(figure, $"{gameKb / 1024.0:F1}", $"{floorKb / 1024.0:F1}", $"<= {1.1 * floorKb / 1024.0:F1}", gameKb <= 1.1 * floorKb));
        // This row depends on the wording of the figure, so changing the label in Memory would
        // silently drop it. It also needs the start section to have measured aisleriot in the same
        // run.
        if (_aisleriotPeakKb is { } sol && figure.Contains("1280x720") && figure.Contains("warm"))
            _rows.Add(new(figure + " vs aisleriot", $"{gameKb / 1024.0:F1}", $"aisleriot {sol / 1024.0:F1}", $"<= {sol / 1024.0:F1}", gameKb <= sol));
    }

    /// <summary>
    /// Calling this again with the same name rewrites the settings but keeps everything else in the
    /// folder, which is how the warm homes hold on to their caches.
    /// </summary>
    private string Home(string name, int? playerCount = null, (int w, int h)? window = null)
    {
        var home = Path.Combine(_work, name);
        var config = Path.Combine(home, "config", "thirty-one");
        Directory.CreateDirectory(config);
        // Plenty of points, so a long run never falls short of the stake.
        var count = playerCount is { } n ? $", \"PlayerCount\": {n}" : "";
        // Doubled braces print as single ones, and count brings its own comma: four players give
        // {"Points": 1000000, "PlayerCount": 4}.
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"Points\": 1000000{count}}}");
        if (window is { } size)
            File.WriteAllText(Path.Combine(config, "window.json"), $"{{\"Width\": {size.w}, \"Height\": {size.h}, \"Fullscreen\": false}}");
        return home;
    }

    /// <summary>
    /// The config variable must point at the folder where Home wrote the settings. The batch size
    /// is the one FullTable gives the floor, so both report over equally many frames.
    /// </summary>
    private Child StartGame(string home, params string[] args) =>
        Child.Start(game, ["--offline", .. args], new Dictionary<string, string>
        {
            ["THIRTYONE_BENCH_REPORT"] = "1",
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
            ["LANG"] = "en_US.UTF-8",
            ["THIRTYONE_BENCH_BATCH"] = BatchFrames.ToString(),
        });

    /// <summary>
    /// Sets no variables of its own, so the floor runs in the environment of this program.
    /// </summary>
    private Child StartFloor(params string[] args) => Child.Start(_floor, ["--bare", .. args], new Dictionary<string, string>());

    private void PrintTable()
    {
        Console.WriteLine();
        // The minimum width of 6 is the length of "figure" and "target", the longest headings, so
        // the header fits even over short values.
        int w0 = Math.Max(6, _rows.Max(r => r.Figure.Length)), w1 = Math.Max(6, _rows.Max(r => r.Game.Length)),
            w2 = Math.Max(6, _rows.Max(r => r.Floor.Length)), w3 = Math.Max(6, _rows.Max(r => r.Target.Length));
        Console.WriteLine($"{"figure".PadRight(w0)}  {"game".PadLeft(w1)}  {"floor".PadLeft(w2)}  {"target".PadLeft(w3)}  met");
        foreach (var r in _rows)
            Console.WriteLine($"{r.Figure.PadRight(w0)}  {r.Game.PadLeft(w1)}  {r.Floor.PadLeft(w2)}  {r.Target.PadLeft(w3)}  {(r.Met is { } m ? (m ? "yes" : "NO") : "")}");
        Console.WriteLine("floor CPU: at 60 fps / waiting for events");
    }

    /// <summary>
    /// Counts words from 0, so index 1 of "first-frame-ms 412" gives 412. A null line, a missing
    /// word or text that is no number gives NaN, not an exception.
    /// </summary>
    private static double Value(string? line, int index)
    {
        var parts = line?.Split(' ');
        return parts != null && parts.Length > index && double.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : double.NaN;
    }

    /// The number after the given word in a report line.
    private static double Value(string? line, string key)
    {
        // Looks for the key as a whole word. In "frames busy n 300 p50 4.210" the key p50 is word
        // 4, so word 5 is parsed.
        var parts = line?.Split(' ') ?? [];
        int i = Array.IndexOf(parts, key);
        return i >= 0 && i + 1 < parts.Length ? Value(line, i + 1) : double.NaN;
    }

    private static double Median(List<double> values)
    {
        // Drops NaN before sorting, so failed runs don't shift the middle. An even count gives the
        // upper of the two middle values: 10, 20, 30, 40 yields 30.
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static string Join(IEnumerable<double> values) => string.Join(" ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)));
}
