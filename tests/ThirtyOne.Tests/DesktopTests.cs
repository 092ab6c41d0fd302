using System.Diagnostics;

namespace ThirtyOne.Tests;

/// The release build as the README makes it: dotnet publish, compiled to native code. Made once
/// for the tests that need it.
public sealed class NativeBuild : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("native").FullName;
    private readonly Lazy<(string? exe, string output)> _build;

    public NativeBuild() => _build = new(Publish);

    public string Executable
    {
        get
        {
            var (exe, output) = _build.Value;
            Assert.True(exe != null, "dotnet publish failed:\n" + output);
            return exe!;
        }
    }

    private (string?, string) Publish()
    {
        var project = Path.Combine(DesktopTests.Root(), "src", "ThirtyOne.Desktop");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var (code, output) = DesktopTests.Run(dotnet, "publish", project, "-c", "Release", "-o", _dir, "-nologo");
        var exe = Path.Combine(_dir, "thirty-one");
        return (code == 0 && File.Exists(exe) ? exe : null, output);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

[Collection(Collections.WindowStart)]
/// The real executable, started as a player would start it.
public sealed class DesktopTests(NativeBuild native, VirtualDisplay screen) : IDisposable, IClassFixture<NativeBuild>
{
    private readonly string _home = Directory.CreateTempSubdirectory("desk").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    internal static string Root()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ThirtyOne.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    /// The build the tests were built with (dotnet run's), or the native release build.
    private string Executable(bool nativeBuild = false)
    {
        if (nativeBuild) return native.Executable;
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        return Path.Combine(Root(), "src", "ThirtyOne.Desktop", "bin", configuration, "net10.0", "thirty-one");
    }

    private Process Start(string? display, params string[] args) => Start(Executable(), display, args);

    private Process Start(string exe, string? display, params string[] args)
    {
        var info = new ProcessStartInfo(exe, ["--prefs", Path.Combine(_home, "prefs.json"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["HOME"] = _home;
        info.Environment["XDG_STATE_HOME"] = Path.Combine(_home, "state");
        info.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) info.Environment.Remove("DISPLAY");
        else info.Environment["DISPLAY"] = display;
        return Process.Start(info)!;
    }

    internal static (int code, string output) Run(string file, params string[] args) => RunOn(null, file, args);

    /// A tool run on the given display (xdotool, import), or on none.
    /// The game's window by its process. xdotool's search walks every window on the display and
    /// fails with BadWindow when one it listed goes before it is read (a finished test's game
    /// tearing down): that says nothing about this game, so the search runs again.
    internal static (int code, string output) FindWindow(string display, Process game)
    {
        for (int attempt = 1; ; attempt++)
        {
            var found = RunOn(display, "xdotool", "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString());
            if (found.code == 0 || attempt == 5 || !found.output.Contains("BadWindow")) return found;
            Thread.Sleep(200);
        }
    }

    internal static (int code, string output) RunOn(string? display, string file, params string[] args)
    {
        var info = new ProcessStartInfo(file, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        // Both pipes at once: a long build log on one must not stall the other.
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd() + stderr.Result;
        p.WaitForExit();
        return (p.ExitCode, output.Trim());
    }

    [Fact]
    public void Without_a_display_it_says_so_in_one_line_and_exits()
    {
        using var game = Start(display: null);
        string err = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(30_000));
        Assert.Equal(1, game.ExitCode);
        Assert.Equal("thirty-one: no display found (set DISPLAY to run the game)", err.Trim());
    }

    [Fact]
    public void A_display_that_does_not_answer_is_named()
    {
        using var game = Start(display: ":87");
        string err = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(30_000));
        Assert.Equal(1, game.ExitCode);
        Assert.StartsWith("thirty-one: cannot open display \":87\"", err.Trim());
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option \"--bogus\"")]
    [InlineData(new[] { "--seed", "abc" }, "--seed \"abc\" is not allowed: the seed is a whole number from -2147483648 to 2147483647")]
    [InlineData(new[] { "--seed", "2147483648" }, "--seed \"2147483648\" is not allowed")]
    [InlineData(new[] { "--seed", "" }, "--seed \"\" is not allowed")]
    [InlineData(new[] { "--seed" }, "--seed needs a value")]
    [InlineData(new[] { "--prefs=" }, "--prefs needs a value")]
    [InlineData(new[] { "--offline=1" }, "--offline takes no value")]
    public void A_bad_option_says_what_is_wrong_then_prints_the_usage_and_exits_with_2(string[] args, string said)
    {
        using var game = Start(display: null, args);
        string[] err = game.StandardError.ReadToEnd().Trim().Split('\n');
        Assert.True(game.WaitForExit(30_000));
        Assert.Equal(2, game.ExitCode);
        Assert.Equal(2, err.Length);
        Assert.StartsWith("thirty-one: " + said, err[0]);
        Assert.StartsWith("usage: thirty-one", err[1]);
    }

    [Fact]
    public void The_version_option_prints_the_build_version()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(Root(), "Directory.Build.props"));
        string version = props.Descendants("VersionPrefix").Single().Value;
        using var game = Start(display: null, "--version");
        string output = game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(30_000));
        Assert.Equal(0, game.ExitCode);
        Assert.Equal("thirty-one " + version, output.Trim());
    }

    /// Needs a display (CI runs the tests under Xvfb) and xdotool with ImageMagick's import.
    [Theory]
    [Trait("Category", "Window")]
    [InlineData(false)]
    [InlineData(true)]
    public void It_opens_its_window_on_the_menu_and_play_brings_the_table(bool nativeBuild)
    {
        using var game = Start(Executable(nativeBuild), screen.Name, "--seed", "3");
        try
        {
            var (found, window) = FindWindow(screen.Name, game);
            Assert.True(found == 0, "no window found: " + window);
            window = window.Split('\n')[0];
            Assert.Equal("Thirty-One", X("xdotool", "getwindowname", window).output);
            // A first start opens at two thirds of the 1280 x 720 screen, in 16:9. The window maps
            // at the size it was made with and takes this one right after, which a loaded machine
            // can show in between.
            string geometry = "";
            Assert.True(Within(10, () => (geometry = X("xdotool", "getwindowgeometry", window).output).Contains("Geometry: 853x479")), geometry);
            const float f = 853 / 1280f;
            static int S(int v) => (int)(v * f);
            Thread.Sleep(1500);
            // The menu: dark felt at the edge, the gold Play button in the middle.
            var menu = Shot(window);
            Assert.True(IsGreen(menu.Pixel(S(40), S(680))), $"menu edge is {menu.Pixel(S(40), S(680))}");
            Assert.True(IsGold(menu.Pixel(S(640), S(426))), $"play button is {menu.Pixel(S(640), S(426))}");
            X("xdotool", "mousemove", "--window", window, S(640).ToString(), S(426).ToString());
            X("xdotool", "mousedown", "--window", window, "1");
            Thread.Sleep(80);
            X("xdotool", "mouseup", "--window", window, "1");
            // The table: the face of a dealt hand card (white) where the menu had felt. Waited
            // for, not slept on: on a loaded machine the deal's flights take longer to be seen.
            Picture table = null!;
            Assert.True(Within(15, () => IsWhite((table = Shot(window)).Pixel(S(600), S(560)))), $"hand card area is {table.Pixel(S(600), S(560))}");
            // The felt's rounded panel on the table's ground, corners included.
            (int, int, int) ground = (24, 98, 62), felt = (32, 116, 74);
            foreach (var (x, y, want) in new[] { (3, 240, ground), (20, 240, felt), (10, 8, ground), (22, 20, felt), (850, 430, ground) })
                Assert.True(Near(table.Pixel(x, y), want), $"table at {x},{y} is {table.Pixel(x, y)}, not {want}");
            Assert.False(game.HasExited);
            // The window took its first size before its first frame: the card art is drawn once,
            // at that size, not first at the size it opened with and then again in one long frame.
            Assert.True(Within(10, () => Log().Contains("card art drawn at")), "the card art was never drawn");
            Assert.Equal(["card art drawn at 80x116 px"], Log().Split('\n').Where(l => l.Contains("card art drawn at")).Select(l => l[(l.IndexOf(' ') + 1)..].Trim()));
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    /// Play clicked the moment the window maps, before its first frame and while the card art is
    /// still being drawn (no art kept yet) or taken from the cache (kept by the start before).
    [Theory]
    [Trait("Category", "Window")]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Play_clicked_as_soon_as_the_window_maps_brings_the_table(bool nativeBuild, bool artKept)
    {
        const int starts = 3;
        var exe = Executable(nativeBuild);
        var kept = Path.Combine(_home, "card-art.bin");
        File.WriteAllText(Path.Combine(_home, "window.json"), """{ "Width": 1280, "Height": 720, "Fullscreen": false }""");
        for (int start = 0; start <= starts; start++)
        {
            if (!artKept) File.Delete(kept);
            using var game = Start(exe, screen.Name, "--seed", "3");
            try
            {
                // Asked again and again rather than with --sync, which looks only twice a second.
                (int code, string output) found = (1, "");
                Assert.True(Within(20, () => (found = X("xdotool", "search", "--onlyvisible", "--pid", game.Id.ToString())).code == 0, pause: 0),
                    "no window found: " + found.output);
                var window = found.output.Split('\n')[0];
                X("xdotool", "mousemove", "--window", window, "640", "426", "click", "1");
                // The table: the face of a dealt hand card where the menu had felt.
                Assert.True(Within(10, () => IsWhite(Shot(window).Pixel(600, 560))), $"start {start}: the click on Play was lost");
                if (artKept && start == 0) Assert.True(Within(10, () => File.Exists(kept)), "the card art was never kept");
            }
            finally
            {
                if (!game.HasExited) game.Kill();
                game.WaitForExit();
            }
            if (start == 0) continue;
            Assert.Contains(artKept ? "card art at 120x174 px from" : "no card art cache", Log());
        }
    }

    /// The game's log so far, read beside the game writing it.
    private string Log()
    {
        using var reader = new StreamReader(new FileStream(Path.Combine(_home, "thirty-one.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    /// Each face is painted in strips and filtered down before it is kept: a strip upside down,
    /// out of order or missing moves a corner's index or the rounded corners, or loses them.
    [Fact]
    [Trait("Category", "Window")]
    public void A_first_start_keeps_every_face_with_its_index_in_the_top_left_and_bottom_right_corners()
    {
        var kept = Path.Combine(_home, "card-art.bin");
        File.WriteAllText(Path.Combine(_home, "window.json"), """{ "Width": 1280, "Height": 720, "Fullscreen": false }""");
        using (var game = Start(Executable(), screen.Name, "--seed", "3"))
        {
            try
            {
                Assert.True(Within(20, () => File.Exists(kept)), "the card art was never kept");
            }
            finally
            {
                if (!game.HasExited) game.Kill();
                game.WaitForExit();
            }
        }
        var file = File.ReadAllBytes(kept);
        int keyLength = BitConverter.ToInt32(file, 8);
        var size = System.Text.RegularExpressions.Regex.Match(System.Text.Encoding.UTF8.GetString(file, 12, keyLength), @"cards (\d+)x(\d+)");
        Assert.True(size.Success, "no card size in the cache's key");
        // Each picture is kept with an empty texel around it.
        int w = int.Parse(size.Groups[1].Value) + 2, h = int.Parse(size.Groups[2].Value) + 2;
        int pixels = 12 + keyLength + 8;
        int Ink(int card, double x0, double y0, double x1, double y1)
        {
            int n = 0;
            for (int y = (int)(y0 * h); y < (int)(y1 * h); y++)
                for (int x = (int)(x0 * w); x < (int)(x1 * w); x++)
                {
                    int i = pixels + ((card * h + y) * w + x) * 4;
                    if (file[i + 3] > 200 && Math.Min(file[i], Math.Min(file[i + 1], file[i + 2])) < 150) n++;
                }
            return n;
        }
        int Alpha(int card, int x, int y) => file[pixels + ((card * h + y) * w + x) * 4 + 3];
        for (int card = 0; card <= 36; card++)
        {
            var corners = new[] { Alpha(card, 1, 1), Alpha(card, w - 2, 1), Alpha(card, 1, h - 2), Alpha(card, w - 2, h - 2) };
            var edges = new[] { Alpha(card, w / 2, 3), Alpha(card, w / 2, h - 4), Alpha(card, 2, h / 2), Alpha(card, w - 3, h / 2) };
            Assert.True(corners.All(a => a < 64) && edges.All(a => a > 192), $"card {card}: corners {string.Join(",", corners)}, edges {string.Join(",", edges)}");
        }
        for (int card = 0; card < 36; card++)
        {
            var corners = (topLeft: Ink(card, 0.03, 0.02, 0.16, 0.18), topRight: Ink(card, 0.84, 0.02, 0.97, 0.18),
                bottomLeft: Ink(card, 0.03, 0.82, 0.16, 0.98), bottomRight: Ink(card, 0.84, 0.82, 0.97, 0.98));
            Assert.True(corners is { topLeft: > 50, bottomRight: > 50, topRight: 0, bottomLeft: 0 }, $"card {card}: ink in the corners {corners}");
        }
    }

    private static bool Within(double seconds, Func<bool> condition, int pause = 50)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(pause);
        }
        return condition();
    }

    private (int code, string output) X(string file, params string[] args) => RunOn(screen.Name, file, args);

    private sealed record Picture(int Width, byte[] Rgb)
    {
        public (int r, int g, int b) Pixel(int x, int y)
        {
            int i = (y * Width + x) * 3;
            return (Rgb[i], Rgb[i + 1], Rgb[i + 2]);
        }
    }

    private Picture Shot(string window)
    {
        var file = Path.Combine(_home, "shot.rgb");
        Assert.Equal(0, X("import", "-window", window, "-depth", "8", "rgb:" + file).code);
        var size = X("xdotool", "getwindowgeometry", "--shell", window).output.Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1]));
        return new Picture(size["WIDTH"], File.ReadAllBytes(file));
    }

    private static bool IsGreen((int r, int g, int b) p) => p.g > p.r + 20 && p.g > p.b + 10;
    private static bool IsGold((int r, int g, int b) p) => p.r > 180 && p.g > 130 && p.b < 120;
    private static bool Near((int r, int g, int b) p, (int r, int g, int b) q) =>
        Math.Abs(p.r - q.r) <= 3 && Math.Abs(p.g - q.g) <= 3 && Math.Abs(p.b - q.b) <= 3;
    private static bool IsWhite((int r, int g, int b) p) => p.r > 220 && p.g > 220 && p.b > 220;
}

/// The settings screen's version, on a scene (so among the scenes' tests, not beside them).
public sealed class VersionTests
{
    [Fact]
    public void The_settings_screen_shows_the_build_version()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(DesktopTests.Root(), "Directory.Build.props"));
        string version = props.Descendants("VersionPrefix").Single().Value;
        var scene = new TestGame();
        scene.Click(scene.Game.SettingsButton);
        Assert.Equal("v" + version, scene.Game.VersionText.Value);
    }
}
