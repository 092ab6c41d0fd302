using System.Diagnostics;
using System.Text.Json;

namespace ThirtyOne.Tests;

/// The real game in real processes, with what a desktop can do to it: a second window on the
/// same files, a sound server that dies mid-run. Needs a display (CI: Xvfb), xdotool and pulseaudio.
[Trait("Category", "Window")]
[Trait("Category", "Slow")]
public sealed class GameProcessTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("procs").FullName;
    private readonly List<Process> _started = new();

    private string Prefs => Path.Combine(_home, "files", "preferences.json");

    public void Dispose()
    {
        foreach (var p in _started)
        {
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Directory.Delete(_home, recursive: true);
    }

    private static string Display()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(display), "run the tests under a display: xvfb-run -a dotnet test");
        return display!;
    }

    private Process Start(string file, string[] args, Dictionary<string, string>? env = null)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["HOME"] = _home;
        info.Environment["DISPLAY"] = Display();
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in env ?? new()) info.Environment[k] = v;
        var p = Process.Start(info)!;
        _started.Add(p);
        return p;
    }

    private Process StartGame(Dictionary<string, string>? env = null)
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var exe = Path.Combine(DesktopTests.Root(), "src", "ThirtyOne.Desktop", "bin", configuration, "net10.0", "thirty-one");
        return Start(exe, ["--prefs", Prefs, "--offline"], env);
    }

    private static string Window(Process game)
    {
        var (found, window) = DesktopTests.Run("xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString());
        Assert.Equal(0, found);
        Thread.Sleep(1500);
        return window.Split('\n')[0];
    }

    /// A click at a point of the 1920 x 1080 canvas, in a 1280 x 720 window.
    private static void Click(string window, float x, float y)
    {
        var (wx, wy) = ((int)(x * 1280 / 1920), (int)((1080 - y) * 720 / 1080));
        // Two windows open at the same place: the one clicked comes to the top first.
        DesktopTests.Run("xdotool", "windowraise", window);
        Thread.Sleep(200);
        DesktopTests.Run("xdotool", "mousemove", "--window", window, wx.ToString(), wy.ToString());
        DesktopTests.Run("xdotool", "mousedown", "--window", window, "1");
        Thread.Sleep(60);
        DesktopTests.Run("xdotool", "mouseup", "--window", window, "1");
    }

    private int StoredPoints()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Prefs));
        return doc.RootElement.GetProperty("Points").GetInt32();
    }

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
        Assert.Contains($"another window of the game (process {first.Id})", second.StandardError.ReadToEnd());
        first.Kill();
        first.WaitForExit();
        // Only the game's own files are in the folder: nobody's temporary file was left or taken.
        Assert.Equal(new[] { "preferences.json", "statistics.json", "thirty-one.lock", "thirty-one.log", "thirty-one.log.old", "window.json" }.Where(f => File.Exists(Path.Combine(_home, "files", f))),
            Directory.GetFiles(Path.GetDirectoryName(Prefs)!).Select(Path.GetFileName).Order());

        // The lock dies with its holder: the next start saves again.
        var third = StartGame();
        var thirdWindow = Window(third);
        Click(thirdWindow, 960, 441);
        Thread.Sleep(1500);
        Assert.Equal(800, StoredPoints());
    }

    [Fact]
    public void A_sound_server_that_dies_mid_run_leaves_the_game_playing_silently_and_quitting_at_once()
    {
        var runtime = Path.Combine(_home, "run");
        Directory.CreateDirectory(runtime);
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime, ["PULSE_SERVER"] = "unix:" + Path.Combine(runtime, "pulse", "native") };
        var pulse = Start("pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--load=module-null-sink sink_name=nullsink rate=48000", "--load=module-native-protocol-unix"], env);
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

        var clock = Stopwatch.StartNew();
        Click(window, 1840, 1000); // the menu's exit control
        bool exited = game.WaitForExit(10_000);
        var err = game.StandardError.ReadToEnd();
        Assert.True(exited && clock.Elapsed < TimeSpan.FromSeconds(2), $"the game took {clock.Elapsed.TotalSeconds:0.0} s to quit (exited: {exited})");
        Assert.Equal(0, game.ExitCode);
        Assert.Single(err.Split('\n'), l => l.Contains("sound device stopped"));
    }
}
