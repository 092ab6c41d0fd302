using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Testing;

namespace ThirtyOne.Tests;

/// Runs the scene frame by frame at a fixed frame time, recording the table messages as they
/// come and go, and optionally checking the table after every frame.
internal sealed class FlowDriver
{
    private readonly Dictionary<GameObject, Shown> _open = new();
    private TableCheck? _check;

    public FlowDriver(TestGame t, float frame = HeadlessHost.DefaultFrame, bool checkTable = false)
    {
        T = t;
        FrameTime = frame;
        CheckTable = checkTable;
    }

    public sealed class Shown(string text, double at)
    {
        public string Text { get; } = text;
        public double At { get; } = at;
        public double Gone { get; set; } = double.NaN;
        public double Duration => Gone - At;
        public override string ToString() => $"{Text} @{At:0.000}";
    }

    public TestGame T { get; }
    public GameScene G => T.Game;
    public float FrameTime { get; }
    public bool CheckTable { get; }
    public long Frames { get; private set; }
    public List<Shown> Messages { get; } = new();
    public List<Action> EachFrame { get; } = new();
    public double Now => T.Scene.Time.Now;

    public List<string> Texts() => Messages.Select(m => m.Text).ToList();
    public int Count(string text) => Messages.Count(m => m.Text == text);
    public Shown? First(string text) => Messages.FirstOrDefault(m => m.Text == text);

    public void Frame()
    {
        T.Host.Frame(FrameTime);
        Observe();
    }

    public void Step(double seconds)
    {
        double end = Now + seconds - 1e-6;
        while (Now < end) Frame();
    }

    /// A press and a release at a canvas point, one frame each.
    public void Tap(Vector2 p)
    {
        T.Scene.Input.SetMouse(p, true, true, false);
        T.Scene.Tick(FrameTime);
        Observe();
        T.Scene.Input.SetMouse(p, false, false, true);
        T.Scene.Tick(FrameTime);
        Observe();
    }

    public void Tap(GameObject obj) => Tap(new Vector2(obj.Position.X, obj.Position.Y));
    public void Click(Button button) => Tap(button.GameObject);

    public void RunUntil(Func<bool> condition, double limitSeconds = 120, string what = "condition")
    {
        double end = Now + limitSeconds;
        while (!condition())
        {
            Assert.True(Now < end, $"{what} not reached within {limitSeconds} s; messages: {string.Join(" | ", Messages.TakeLast(8))}");
            Frame();
        }
    }

    public void Observe()
    {
        Frames++;
        // A message is gone once its banner has left the strip, destroyed or kept for a later message.
        var strip = G.Handler._contentMessage;
        foreach (var (obj, shown) in _open)
            if (obj.Parent != strip) shown.Gone = Now;
        foreach (var gone in _open.Where(x => x.Key.Parent != strip).Select(x => x.Key).ToList()) _open.Remove(gone);
        foreach (var obj in strip.Children)
        {
            if (obj.Destroyed || _open.ContainsKey(obj)) continue;
            var shown = new Shown(obj.GetComponentInChildren<Text>()!.Value, Now);
            _open[obj] = shown;
            Messages.Add(shown);
        }
        foreach (var action in EachFrame) action();
        if (!CheckTable) return;
        var faults = (_check ??= new TableCheck(G)).Run();
        if (faults.Count > 0)
            Assert.Fail($"frame {Frames} at {Now:0.000} s, turn {G.Turn.GetTurn()}: {string.Join("; ", faults)}");
    }

    public bool PlayersMove => G.PassButton.GameObject.ActiveInHierarchy && G.Handler.InputOpen;

    /// Closes an advert that covers the table, then presses the restart button.
    /// A requested advert takes a few frames to load and come up.
    public void Restart()
    {
        Step(0.1);
        while (G.AdPanel.ActiveInHierarchy) Click(G.AdCloseButton);
        Click(G.RestartButton);
        Assert.False(G.RestartButton.GameObject.ActiveSelf, "the restart button did not take the press");
    }

    /// Passes whenever the player may move, until the restart button is offered.
    public void PassToShowdown(double limitSeconds = 300)
    {
        double end = Now + limitSeconds;
        while (!G.RestartButton.GameObject.ActiveSelf)
        {
            Assert.True(Now < end, "no showdown within the time limit");
            if (PlayersMove) Click(G.PassButton);
            else Frame();
        }
    }
}
