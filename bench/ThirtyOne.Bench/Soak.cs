/*
 * Drives the game with real clicks and keys for a set number of minutes and watches whether its
 * resident memory grows. Run starts the child with a temporary home, then walks the steps that
 * Spots.Cycle yields; before each step it takes a sample if one is due, so sampling, input and
 * waiting share one thread. Take reads the sample from /proc, LastMemory adds the game's own
 * report, and Report compares the samples of the settled part. An exit of the game ends the run
 * with 1; otherwise the result is 0, whatever the growth verdict says.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Bench;

/// A long scripted run in the real window: the rating board, the settings (sound off and on),
/// Play or Resume, then selections, exchanges, passes and Continue for a while, back to the menu,
/// over and over. Every 30 s it samples resident memory, threads and open files, with the game's
/// latest report of its managed heap (THIRTYONE_BENCH_FULL_GC=1 in the environment: after a full collection).
internal static class Soak
{
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Samples younger than this are left out of the growth figures, so memory taken while starting
    /// up does not count as growth.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMinutes(5);

    private sealed record Sample(double Minutes, long RssKb, int Threads, int Files);

    public static int Run(string game, double minutes)
    {
        var spots = Spots.Read();
        var home = Directory.CreateTempSubdirectory("thirty-one-soak").FullName;
        Directory.CreateDirectory(Path.Combine(home, "config", "thirty-one"));
        // Written before the child starts, under the folder that XDG_CONFIG_HOME names below; the
        // same file is read back at the end.
        File.WriteAllText(Path.Combine(home, "config", "thirty-one", "preferences.json"), "{\"Points\": 1000000}");
        var samples = new List<Sample>();
        using (var g = Child.Start(game, ["--offline"], new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, "config"),
            ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
            ["LANG"] = "en_US.UTF-8",
            ["THIRTYONE_BENCH_REPORT"] = "1",
        }))
        {
            var window = Xdo.Window(g.Id);
            // Read once: every later click is mapped with this size, so the window must keep it
            // for the whole run.
            var size = Xdo.Size(window);
            Thread.Sleep(2000);
            var clock = Stopwatch.StartNew();
            var nextSample = TimeSpan.Zero;
            var end = TimeSpan.FromMinutes(minutes);
            int cycles = 0;
            // The time is tested only between cycles, so the last one runs to its end. The sleeps
            // of one cycle add up to 35.7 s, which is about how far a run can pass the asked
            // minutes.
            while (clock.Elapsed < end && !g.Exited)
            {
                foreach (var step in spots.Cycle())
                {
                    // Due times start at zero, so the first sample comes before the first step. A
                    // sample can be late by the length of one step, at most about 4 s.
                    if (clock.Elapsed >= nextSample)
                    {
                        var sample = Take(g.Id, clock.Elapsed.TotalMinutes);
                        samples.Add(sample);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {sample.Minutes,6:F1} min  rss {sample.RssKb} kB  threads {sample.Threads}  files {sample.Files}  {LastMemory(g)}"));
                        // Adding to the due time, not to the present time, keeps the 30 s grid: a
                        // sample taken at 33 s is still followed by one due at 60 s.
                        nextSample += Every;
                    }
                    step(window, size);
                    if (g.Exited) break;
                }
                cycles++;
            }
            if (g.Exited)
            {
                Console.WriteLine("soak: FAILED, the game exited");
                return 1;
            }
            Console.WriteLine($"soak: {cycles} cycles in {clock.Elapsed.TotalMinutes:F1} min");
        }
        // Evidence that games were played: the stored rating moved.
        Console.WriteLine($"soak: stored preferences at the end: {File.ReadAllText(Path.Combine(home, "config", "thirty-one", "preferences.json")).ReplaceLineEndings(" ")}");
        Directory.Delete(home, recursive: true);
        Report(samples);
        return 0;
    }

    /// The game's latest report of its managed heap, if one came since the last sample.
    private static string LastMemory(Child g)
    {
        // Empties the waiting reports without blocking and keeps the newest; with none waiting the
        // result is an empty string.
        string last = "";
        while (g.WaitPrefix("memory ", TimeSpan.Zero) is { } line) last = line;
        return last;
    }

    private static void Report(List<Sample> samples)
    {
        var late = samples.Where(s => s.Minutes >= Settle.TotalMinutes).ToList();
        // Growth needs a first and a last sample. This also keeps Spread from being called on an
        // empty list, where v[0] would throw.
        if (late.Count < 2)
        {
            Console.WriteLine($"soak: too short for the growth after {Settle.TotalMinutes} min ({samples.Count} samples)");
            return;
        }
        // Last minus first, not highest minus lowest: a peak between them shows only in the max
        // figure.
        long growth = late[^1].RssKb - late[0].RssKb;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: after {Settle.TotalMinutes} min, rss {late[0].RssKb} -> {late[^1].RssKb} kB ({growth:+#;-#;0} kB; min / median / max {Spread(late.Select(s => (double)s.RssKb))}); threads {Spread(late.Select(s => (double)s.Threads))}; files {Spread(late.Select(s => (double)s.Files))}"));
        Console.WriteLine($"soak: rss growth after {Settle.TotalMinutes} min < 1024 kB: {(growth < 1024 ? "yes" : "NO")}");
    }

    private static string Spread(IEnumerable<double> values)
    {
        // With an even count the upper of the two middle values stands as the median: of four
        // values, v[2] is the third.
        var v = values.Order().ToArray();
        return string.Create(CultureInfo.InvariantCulture, $"{v[0]:0} / {v[v.Length / 2]:0} / {v[^1]:0}");
    }

    private static Sample Take(int pid, double minutes)
    {
        long rss = 0;
        int threads = 0;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            // A line such as "VmRSS:   51200 kB" splits at its first colon; trimming and cutting
            // at the space leaves 51200. A field that is not found stays 0.
            var parts = line.Split(':', 2);
            if (parts.Length != 2) continue;
            var value = parts[1].Trim().Split(' ')[0];
            if (parts[0] == "VmRSS") rss = long.Parse(value, CultureInfo.InvariantCulture);
            else if (parts[0] == "Threads") threads = int.Parse(value, CultureInfo.InvariantCulture);
        }
        return new Sample(minutes, rss, threads, Directory.GetFileSystemEntries($"/proc/{pid}/fd").Length);
    }

    /// The controls' canvas points, read from the real scene, and the script of one cycle.
    private sealed record Spots(Vector2 Play, Vector2 Rating, Vector2 BoardClose, Vector2 Settings, Vector2 Sound, Vector2 SettingsBack,
        Vector2 TableMenu, Vector2 Restart, Vector2 Hand, Vector2 Flop)
    {
        /// <summary>
        /// Builds the scene in this process with in-memory services, only to read positions; the
        /// running game is not touched. A control moved in the scene therefore moves its click as
        /// well.
        /// </summary>
        public static Spots Read()
        {
            var g = GameScene.Build(HeadlessHost.MemoryServices(1));
            static Vector2 At(GameObject o) => new(o.Position.X, o.Position.Y);
            return new Spots(At(g.PlayButton.GameObject), At(g.RatingButton.GameObject), At(g.BoardCloseButton.GameObject),
                At(g.SettingsButton.GameObject), At(g.SoundButton.GameObject), At(g.SettingsBackButton.GameObject),
                At(g.TableMenuButton.GameObject), At(g.RestartButton.GameObject), At(g.Handler._parentOwnCard), At(g.Handler._parentFlop));
        }

        /// <summary>
        /// Yields the steps as delegates instead of running them, so that Run can sample and notice
        /// an exit between any two. Each delegate acts and then sleeps, giving the game time to
        /// respond.
        /// </summary>
        public IEnumerable<Action<string, (int, int)>> Cycle()
        {
            Action<string, (int, int)> Click(Vector2 at, double seconds) => (w, size) =>
            {
                Xdo.Click(w, Xdo.ToPixel(at, size));
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
            };
            // The window argument is ignored: xdotool sends the key to whichever window has the
            // focus.
            Action<string, (int, int)> Key(string key, double seconds) => (_, _) =>
            {
                Xdo.Key(key);
                Thread.Sleep(TimeSpan.FromSeconds(seconds));
            };
            yield return Click(Rating, 1.5);
            yield return Click(BoardClose, 0.5);
            yield return Click(Settings, 0.7);
            yield return Click(Sound, 0.3);
            yield return Click(Sound, 0.3);
            yield return Click(SettingsBack, 0.5);
            // Play and Resume share a place: a new game, or back to the running one.
            yield return Click(Play, 1.5);
            // An exchange (when the pair is legal), a pass, a second pass that opens up, Continue.
            for (int i = 0; i < 3; i++)
            {
                yield return Click(Hand, 0.2);
                yield return Click(Flop, 0.2);
                yield return Key("s", 1.5);
                yield return Key("space", 2.5);
                yield return Key("space", 4.0);
                yield return Click(Restart, 1.5);
            }
            yield return Click(TableMenu, 0.7);
        }
    }
}
