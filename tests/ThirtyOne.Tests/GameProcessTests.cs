/*
 * Drives the built game from outside as a player would: starts it as a child process, finds its
 * window, clicks with xdotool, then judges it by its saved files, its error output and its exit
 * code. A test first writes the files the game should find, then goes through StartGame or
 * StartInstalled, Window and Click in that order, since a click needs the window id. The private
 * home folder and the list of started processes are the state the helpers share, and Dispose
 * clears both. The fixed sleeps are part of the checks: they give the game time to save, warn or
 * go wrong before the result is read.
 */
using System.Diagnostics;
using System.Text.Json;

namespace ThirtyOne.Tests;

/// The real game in real processes, with what a desktop can do to it: a second window on the
/// same files, a sound server that dies mid-run. Needs a display (CI: Xvfb), xdotool and pulseaudio.
[Collection(Collections.WindowProcesses)]
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class GameProcessTests(VirtualDisplay screen) : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own empty home folder,
    /// and files left by one cannot change another.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("procs").FullName;
    private readonly List<Process> _started = new();

    private string Prefs => Path.Combine(_home, "files", "preferences.json");

    public void Dispose()
    {
        // Processes go first and the folder last, so a test that failed halfway leaves no game or
        // sound server running on the shared display.
        foreach (var p in _started)
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Directory.Delete(_home, recursive: true);
    }

    /// <summary>
    /// Output can be redirected and the environment changed only without the shell, hence
    /// UseShellExecute = false. The process is listed for Dispose as soon as it exists, before any
    /// assertion can fail.
    /// </summary>
    private Process Start(string file, string[] args, Dictionary<string, string>? env = null)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["HOME"] = _home;
        info.Environment["DISPLAY"] = screen.Name;
        // With a Wayland display in the environment the game could open its window there, where
        // xdotool on the X display would not find it.
        info.Environment.Remove("WAYLAND_DISPLAY");
        // Applied last, so a caller's value wins over the defaults above.
        foreach (var (k, v) in env ?? new()) info.Environment[k] = v;
        var p = Process.Start(info)!;
        _started.Add(p);
        return p;
    }

    private Process StartGame(Dictionary<string, string>? env = null)
    {
        // Clicks are given in a 1280 x 720 window: a stored size, since a first start sizes itself to the screen.
        var window = Path.Combine(Path.GetDirectoryName(Prefs)!, "window.json");
        Directory.CreateDirectory(Path.GetDirectoryName(window)!);
        // Written only when absent, so a later start in the same test keeps the file the earlier
        // one left.
        if (!File.Exists(window)) File.WriteAllText(window, """{ "Width": 1280, "Height": 720, "Fullscreen": false }""");
        // The tests run from a folder such as bin/Debug/net10.0, whose parent's name, Debug, picks
        // the game built in the same configuration.
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var exe = Path.Combine(DesktopTests.Root(), "src", "ThirtyOne.Desktop", "bin", configuration, "net10.0", "thirty-one");
        return Start(exe, ["--prefs", Prefs, "--offline"], env);
    }

    /// <summary>
    /// Returns the first line of the search result as the window id. The pause lets the game get
    /// past opening its window before a test clicks in it.
    /// </summary>
    private string Window(Process game)
    {
        var (found, window) = DesktopTests.FindWindow(screen.Name, game);
        Assert.True(found == 0, "no window found: " + window);
        Thread.Sleep(1500);
        return window.Split('\n')[0];
    }

    /// A click at a point of the 1920 x 1080 canvas, letterboxed in the window.
    private void Click(string window, float x, float y)
    {
        // The --shell form prints lines such as WIDTH=1280. Lines that do not split into exactly
        // two parts, like the empty last one, are dropped.
        var size = X("getwindowgeometry", "--shell", window).output.Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => float.Parse(p[1]));
        float w = size["WIDTH"], h = size["HEIGHT"], scale = Math.Min(w / 1920, h / 1080);
        // Canvas y counts up from the bottom and window y down from the top, hence 1080 - y. At
        // 1280 x 720 the scale is 2/3 and (960, 441) lands on (640, 426). At 1000 x 600 the scale
        // is about 0.52, which leaves bars of 18.75 above and below, so (1840, 1000) lands on
        // (958, 60).
        var (wx, wy) = ((int)((w - 1920 * scale) / 2 + x * scale), (int)((h - 1080 * scale) / 2 + (1080 - y) * scale));
        // Two windows open at the same place: the one clicked comes to the top first.
        X("windowraise", window);
        Thread.Sleep(200);
        X("mousemove", "--window", window, wx.ToString(), wy.ToString());
        X("mousedown", "--window", window, "1");
        // The button stays down for a few frames' time, so a game that looks at it once a frame
        // can see the press.
        Thread.Sleep(60);
        X("mouseup", "--window", window, "1");
    }

    /// <summary>
    /// Click ignores the exit code, so a failed xdotool call shows only in a later assertion.
    /// </summary>
    private (int code, string output) X(params string[] args) => DesktopTests.RunOn(screen.Name, "xdotool", args);

    /// <summary>
    /// Reads the file anew at each call, so tests compare what was saved, not what the game shows.
    /// </summary>
    private int StoredPoints()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Prefs));
        return doc.RootElement.GetProperty("Points").GetInt32();
    }

    /// <summary>
    /// A game costs a stake of 100, so the stored points tell who saved: 1000 while only the second
    /// window has played, 900 once the first has, 800 after a third start plays on from the saved
    /// 900.
    /// </summary>
    [Fact]
    public void A_second_window_on_the_same_files_never_costs_the_first_one_a_stake()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Prefs)!);
        File.WriteAllText(Prefs, "{\"Points\": 1000, \"Language\": 0}");
        var first = StartGame();
        var firstWindow = Window(first);
        var second = StartGame();
        var secondWindow = Window(second);

        // The second plays a game: its stake is not written over the first one's file.
        Click(secondWindow, 960, 441);
        Thread.Sleep(1500);
        Assert.Equal(1000, StoredPoints());
        // The first pays its stake and the file holds it.
        Click(firstWindow, 960, 441);
        Thread.Sleep(1500);
        Assert.Equal(900, StoredPoints());
        Click(secondWindow, 960, 441);
        Thread.Sleep(500);
        Assert.Equal(900, StoredPoints());

        second.Kill();
        second.WaitForExit();
        // Reading to the end returns because the process is gone. The message must name the first
        // game's process id, which shows the second knew who held the files.
        Assert.Contains($"another window of the game (process {first.Id})", second.StandardError.ReadToEnd());
        // Killed rather than quit, so the lock has to come free without any orderly shutdown.
        first.Kill();
        first.WaitForExit();
        // Only the game's own files are in the folder: nobody's temporary file was left or taken,
        // and the second window left the first one's log where it was.
        string[] kept = ["card-art.bin", "preferences.json", "statistics.json", "thirty-one.lock", "thirty-one.log", "thirty-one.second-window.log", "window.json"];
        // The expected names are cut down to those that exist, so a missing file passes and an
        // unlisted one fails. The list is written in sorted order because the two sequences are
        // compared place by place.
        Assert.Equal(kept.Where(f => File.Exists(Path.Combine(_home, "files", f))),
            Directory.GetFiles(Path.GetDirectoryName(Prefs)!).Select(Path.GetFileName).Order());

        // The lock dies with its holder: the next start saves again.
        var third = StartGame();
        var thirdWindow = Window(third);
        Click(thirdWindow, 960, 441);
        Thread.Sleep(1500);
        Assert.Equal(800, StoredPoints());
    }

    /// <summary>
    /// Uses a private sound server with a null sink, so no sound hardware is needed and killing it
    /// harms no other program.
    /// </summary>
    [Fact]
    public void A_sound_server_that_dies_mid_run_leaves_the_game_playing_silently_and_quitting_at_once()
    {
        var runtime = Path.Combine(_home, "run");
        Directory.CreateDirectory(runtime);
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "pulse", "native") };
        var pulse = Start("pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--load=module-null-sink sink_name=nullsink rate=48000", "--load=module-native-protocol-unix"], env);
        // Waits up to 5 seconds (50 times 100 ms) for the server's socket; a game started earlier
        // would find no server.
        for (int i = 0; i < 50 && !File.Exists(Path.Combine(runtime, "pulse", "native")); i++) Thread.Sleep(100);
        Assert.True(File.Exists(Path.Combine(runtime, "pulse", "native")), "pulseaudio did not start");

        var game = StartGame(env);
        var window = Window(game);
        Click(window, 960, 441); // Play: the deal sounds
        Thread.Sleep(1000);
        pulse.Kill();
        pulse.WaitForExit();
        Click(window, 70, 1030); // back to the menu: a click sound the dead server never takes
        Thread.Sleep(3500);
        Assert.False(game.HasExited);

        // The clock starts before the click, so the 2 seconds also cover the click's own pauses.
        // The longer 10 second wait lets the message tell a slow quit from none.
        var clock = Stopwatch.StartNew();
        Click(window, 1840, 1000); // the menu's exit control
        bool exited = game.WaitForExit(10_000);
        var err = game.StandardError.ReadToEnd();
        Assert.True(exited && clock.Elapsed < TimeSpan.FromSeconds(2), $"the game took {clock.Elapsed.TotalSeconds:0.0} s to quit (exited: {exited})");
        Assert.Equal(0, game.ExitCode);
        Assert.Single(err.Split('\n'), l => l.Contains("sound device stopped"));
    }

    [Fact]
    public void Without_a_sound_device_the_game_plays_silently_with_one_warning_and_keeps_the_sound_libraries_out()
    {
        // No sound server to reach, and an ALSA that knows no device.
        var alsa = Path.Combine(_home, "asound.conf");
        File.WriteAllText(alsa, "");
        var game = StartGame(new() { ["PULSE_SERVER"] = "unix:" + Path.Combine(_home, "no-server"), ["ALSA_CONFIG_PATH"] = alsa });
        var window = Window(game);
        Click(window, 960, 441); // Play: the deal asks for its sounds
        Thread.Sleep(1500);
        // Linux lists here the libraries mapped into the process. It must be read while the game
        // runs, and after the deal, when sounds have already been asked for.
        var maps = File.ReadAllText($"/proc/{game.Id}/maps");
        Assert.DoesNotContain("libpulse", maps);
        Assert.DoesNotContain("libasound", maps);
        Click(window, 70, 1030); // back to the menu
        Thread.Sleep(1000);
        Assert.Single(QuitAndReadWarnings(game, window).Split('\n'), l => l.Contains("no sound device"));
    }

    /// The console holds the game's own warnings only: the graphics library's options the game sets
    /// while the window opens stay quiet, and one the user set is the user's, notice included.
    [Theory]
    [InlineData(null, false)]
    [InlineData("false", true)]
    [InlineData("true", true)]
    public void The_console_shows_graphics_notices_only_for_options_the_user_set(string? tenBitFormats, bool notice)
    {
        var env = new Dictionary<string, string>();
        // Null leaves the variable unset, the case of a user who chose nothing. Both "false" and
        // "true" must bring the notice, since what counts is that it was set, not its value.
        if (tenBitFormats != null) env["allow_rgb10_configs"] = tenBitFormats;
        var game = StartGame(env);
        var lines = QuitAndReadWarnings(game, Window(game)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(notice, lines.Any(l => l.Contains("allow_rgb10_configs")));
        Assert.All(lines.Where(l => !l.Contains("allow_rgb10_configs")), l => Assert.StartsWith("thirty-one: ", l));
    }

    private Dictionary<string, string> XdgFolders() => new()
    {
        ["XDG_CONFIG_HOME"] = Path.Combine(_home, "config"),
        ["XDG_DATA_HOME"] = Path.Combine(_home, "data"),
        ["XDG_STATE_HOME"] = Path.Combine(_home, "state"),
    };

    /// <summary>
    /// Passes no --prefs and writes no window file, unlike StartGame, so the game finds its folders
    /// through the environment and opens with whatever the test stored.
    /// </summary>
    private Process StartInstalled(Dictionary<string, string> env)
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var exe = Path.Combine(DesktopTests.Root(), "src", "ThirtyOne.Desktop", "bin", configuration, "net10.0", "thirty-one");
        return Start(exe, ["--offline"], env);
    }

    /// <summary>
    /// Clicks the menu's exit control, so the game must be showing its menu. Error output is read
    /// after the exit, which makes it complete.
    /// </summary>
    private string QuitAndReadWarnings(Process game, string window)
    {
        Click(window, 1840, 1000);
        Assert.True(game.WaitForExit(10_000), "the game did not quit");
        Assert.Equal(0, game.ExitCode);
        return game.StandardError.ReadToEnd();
    }

    /// <summary>
    /// Damaged content must be kept as a copy and warned about once. A pipe or an endless device
    /// gets the warning but no copy, and a byte order mark in front of good JSON is no damage at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("bad bytes", true)]
    [InlineData("wrong shape", true)]
    [InlineData("huge", true)]
    [InlineData("bom", false)]
    [InlineData("fifo", false)]
    [InlineData("link to zero", false)]
    public void A_hostile_window_file_never_stops_the_game(string variant, bool copyKept)
    {
        var state = Path.Combine(_home, "state", "thirty-one");
        Directory.CreateDirectory(state);
        var path = Path.Combine(state, "window.json");
        const string good = "{\"Width\": 1000, \"Height\": 600, \"Fullscreen\": false}";
        switch (variant)
        {
            // 0xFF and 0xFE cannot occur in UTF-8; the JSON around them is well formed, so only
            // the bytes are wrong.
            case "bad bytes": File.WriteAllBytes(path, [.. System.Text.Encoding.ASCII.GetBytes("{\"Width\": 1000, \"x\": \""), 0xFF, 0xFE, .. "\"}"u8]); break;
            case "wrong shape": File.WriteAllText(path, "{\"Width\": \"wide\", \"Height\": 600}"); break;
            // Trailing spaces are legal JSON, so the 2,097,152 added here make size the only
            // fault.
            case "huge": File.WriteAllText(path, good + new string(' ', 2 << 20)); break;
            case "bom": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.ASCII.GetBytes(good)]); break;
            // Opening a pipe that has no writer blocks, so a plain read would hang the start.
            case "fifo": Assert.Equal(0, DesktopTests.Run("mkfifo", path).code); break;
            case "link to zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        var game = StartInstalled(XdgFolders());
        var window = Window(game);
        // The stored width shows that the file was used, not quietly skipped for a default size.
        if (variant == "bom") Assert.Contains("1000", X("getwindowgeometry", window).output);
        var warnings = QuitAndReadWarnings(game, window).Split('\n').Where(l => l.Contains("window.json")).ToList();
        var copies = Directory.GetFiles(state, "window.json.damaged-*");
        // The one warning must contain the full path of the one copy, so the user can find it.
        if (copyKept) Assert.Contains(Assert.Single(copies), Assert.Single(warnings));
        else Assert.Empty(copies);
        Assert.True(warnings.Count == (variant == "bom" ? 0 : 1), string.Join(" | ", warnings));
    }

    /// <summary>
    /// Preferences stay in the config folder, while the leaderboard moves to the data folder and
    /// the window size to the state folder.
    /// </summary>
    [Fact]
    public void Files_of_the_old_config_folder_move_to_their_places_at_the_first_start()
    {
        var config = Path.Combine(_home, "config", "thirty-one");
        Directory.CreateDirectory(config);
        const string board = "{\"entries\":[{\"board\":\"thirty-one-rating\",\"score\":900,\"date\":\"2024-01-02T03:04:05\"}]}";
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"Points\": 2500}");
        File.WriteAllText(Path.Combine(config, "leaderboard.json"), board);
        File.WriteAllText(Path.Combine(config, "window.json"), "{\"Width\": 1000, \"Height\": 600, \"Fullscreen\": false}");
        var game = StartInstalled(XdgFolders());
        var window = Window(game);
        // The width of 1000 comes from the old file, so it must reach the game during this same
        // first start.
        Assert.Contains("1000", X("getwindowgeometry", window).output);
        Assert.DoesNotContain(".json", QuitAndReadWarnings(game, window));
        Assert.Equal(board, File.ReadAllText(Path.Combine(_home, "data", "thirty-one", "leaderboard.json")));
        Assert.True(File.Exists(Path.Combine(_home, "state", "thirty-one", "window.json")));
        // The moved files must be gone from here, not just copied; the lock stays beside the
        // preferences after the game has quit.
        Assert.Equal(["preferences.json", "thirty-one.lock"], Directory.GetFiles(config).Select(Path.GetFileName).Order());
        Assert.Contains("2500", File.ReadAllText(Path.Combine(config, "preferences.json")));
    }
}
