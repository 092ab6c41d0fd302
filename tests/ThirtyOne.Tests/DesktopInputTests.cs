using System.Diagnostics;
using System.Text.Json;

namespace ThirtyOne.Tests;

/// Input through the real window, as xdotool sends it: needs a display (xvfb-run), xdotool and
/// ImageMagick's import. Points are in the 1280 x 720 window the game opens with.
[Collection(Collections.WindowInput)]
[Trait("Category", "Window")]
public sealed class DesktopInputTests(VirtualDisplay screen) : IDisposable
{
    private const int Clicks = 50;

    // How long a click may take to show: the window tests run beside busy ones, and a lost click
    // never shows however long it is given.
    private const double Settle = 10;
    private readonly string _home = Directory.CreateTempSubdirectory("deskin").FullName;
    private string Prefs => Path.Combine(_home, "prefs.json");

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// "click" is xdotool's click (press and release sent at once); "tap" is a press and a
    /// release chained in one command with no delay, as a touchpad tap arrives.
    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    public void Every_instant_click_counts_on_a_settings_button_and_on_a_hand_card(string how)
    {
        using var game = Start();
        try
        {
            var (found, window) = DesktopTests.FindWindow(screen.Name, game);
            Assert.True(found == 0, "no window found: " + window);
            window = window.Split('\n')[0];
            Thread.Sleep(1500);
            void Click(int x, int y) => X("xdotool", how == "click"
                ? ["mousemove", "--window", window, x.ToString(), y.ToString(), "click", "1"]
                : ["mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "mouseup", "1"]);

            // The menu's Settings button, then the opponent buttons "2" and "3" in turn.
            Click(640, 587);
            int toggles = 0;
            for (int i = 0; i < Clicks; i++)
            {
                int index = 1 + i % 2;
                Click(index == 1 ? 227 : 327, 460);
                if (Within(Settle, () => StoredPlayerCount() == index)) toggles++;
            }
            Assert.Equal(Clicks, toggles);

            // Continue, Play, and at the player's turn (the gold pass button) the leftmost hand card.
            Click(327, 600);
            Thread.Sleep(300);
            Click(640, 426);
            Assert.True(Within(30, () => IsGold(Pixel(window, 1053, 560))), "the player's turn never came");
            toggles = 0;
            for (int i = 0; i < Clicks; i++)
            {
                bool lit = i % 2 == 0;
                Click(493, 603);
                // The selected card's glow shows left of it, where the hand's marker is otherwise.
                if (Within(Settle, () => IsGold(Pixel(window, 441, 603)) == lit)) toggles++;
            }
            Assert.Equal(Clicks, toggles);
            Assert.False(game.HasExited);
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
    }

    private Process Start()
    {
        // The points below are in a 1280 x 720 window: a stored size, since a first start sizes itself to the screen.
        File.WriteAllText(Path.Combine(_home, "window.json"), """{ "Width": 1280, "Height": 720, "Fullscreen": false }""");
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        var exe = Path.Combine(DesktopTests.Root(), "src", "ThirtyOne.Desktop", "bin", configuration, "net10.0", "thirty-one");
        var info = new ProcessStartInfo(exe, ["--prefs", Prefs, "--seed", "3"]) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.Environment["HOME"] = _home;
        info.Environment["XDG_STATE_HOME"] = Path.Combine(_home, "state");
        info.Environment.Remove("WAYLAND_DISPLAY");
        info.Environment["DISPLAY"] = screen.Name;
        return Process.Start(info)!;
    }

    private (int code, string output) X(string file, params string[] args) => DesktopTests.RunOn(screen.Name, file, args);

    private int StoredPlayerCount()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Prefs));
            return doc.RootElement.TryGetProperty("PlayerCount", out var v) ? v.GetInt32() : -1;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return -1;
        }
    }

    private static bool Within(double seconds, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    private (int r, int g, int b) Pixel(string window, int x, int y)
    {
        var file = Path.Combine(_home, "pixel.rgb");
        X("import", "-window", window, "-crop", $"1x1+{x}+{y}", "-depth", "8", "rgb:" + file);
        var rgb = File.ReadAllBytes(file);
        return rgb.Length >= 3 ? (rgb[0], rgb[1], rgb[2]) : (0, 0, 0);
    }

    private static bool IsGold((int r, int g, int b) p) => p.r > 180 && p.g > 130 && p.b < 120;
}
