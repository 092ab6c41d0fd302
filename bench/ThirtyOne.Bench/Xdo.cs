using System.Diagnostics;
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Bench;

/// Real input through xdotool, at canvas points mapped the way the game letterboxes its canvas.
internal static class Xdo
{
    /// The visible window of a process, waiting for it to map.
    public static string Window(int pid)
    {
        for (int i = 0; i < 100; i++)
        {
            var (code, output) = Run("search", "--onlyvisible", "--pid", pid.ToString());
            if (code == 0 && output.Length > 0) return output.Split('\n')[0];
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"no window for process {pid}");
    }

    public static (int width, int height) Size(string window)
    {
        var values = Run("getwindowgeometry", "--shell", window).output.Split('\n')
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return (int.Parse(values["WIDTH"]), int.Parse(values["HEIGHT"]));
    }

    /// A press and a release 50 ms apart: raylib polls too slowly for xdotool's own click.
    public static void Click(string window, Vector2 pixel)
    {
        Run("mousemove", "--window", window, ((int)pixel.X).ToString(), ((int)pixel.Y).ToString(),
            "mousedown", "1", "sleep", "0.05", "mouseup", "1");
    }

    public static void Move(string window, Vector2 pixel) =>
        Run("mousemove", "--window", window, ((int)pixel.X).ToString(), ((int)pixel.Y).ToString());

    public static void Key(string key) => Run("key", key);

    public static void Resize(string window, int width, int height) => Run("windowsize", "--sync", window, width.ToString(), height.ToString());

    /// Window pixel of a canvas point (1920 x 1080, y up) in a window of the given size.
    public static Vector2 ToPixel(Vector2 canvas, (int width, int height) window)
    {
        float scale = MathF.Min(window.width / 1920f, window.height / 1080f);
        float ox = (window.width - 1920 * scale) / 2, oy = (window.height - 1080 * scale) / 2;
        return new Vector2(ox + canvas.X * scale, oy + (1080 - canvas.Y) * scale);
    }

    /// Where the game's buttons sit, read from the real scene rather than copied numbers.
    public static (Vector2 play, Vector2 restart) Buttons()
    {
        var game = GameScene.Build(HeadlessHost.MemoryServices(1));
        var play = game.PlayButton.GameObject.Position;
        var restart = game.RestartButton.GameObject.Position;
        return (new Vector2(play.X, play.Y), new Vector2(restart.X, restart.Y));
    }

    public static (int code, string output) Run(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output.Trim());
    }
}
