using ThirtyOne.Engine;

namespace ThirtyOne.SceneSetup;

/// The keyboard focus: which control of the screen in front Enter or Space would click, and
/// whether its ring shows. A click moves the focus to what it pressed and hides the ring; the
/// ring shows again at the next key that moves the focus.
public sealed class KeyboardFocus : Component
{
    // Controls whose centres lie closer in height than this share a line of reading order.
    private const float LineTolerance = 40;

    public GameScene _game = null!;
    private readonly List<Focusable> _found = new();
    private Focusable? _focused;
    // The focused control's retirements when it took the focus: a card dealt again is another card.
    private int _focusedRetirements;
    private bool _visible;

    /// The focused control while it can still be clicked there, else null.
    public Focusable? Focused => _focused != null && _focused.GameObject.Retirements == _focusedRetirements && Available(_focused) ? _focused : null;

    /// The ring shows on the focused control.
    public bool Visible => _visible && Focused != null;

    public override void Update()
    {
        var input = Scene.Input;
        if (!input.PointerPressed) return;
        var hit = Scene.Raycaster.Topmost(input.PointerPosition);
        Focusable? pressed = null;
        for (var obj = hit?.GameObject; obj != null && pressed == null; obj = obj.Parent)
            if (obj.GetComponent<Focusable>() is { } f && Available(f)) pressed = f;
        Set(pressed, visible: false);
    }

    /// Tab, Shift+Tab and the arrows: the next (or previous) control in order, the first (or
    /// last) when none has the focus.
    public void Move(int step)
    {
        var order = Controls();
        if (order.Count == 0)
        {
            Set(null, visible: true);
            return;
        }
        int at = Focused == null ? -1 : order.IndexOf(Focused);
        int next = at < 0 ? (step > 0 ? 0 : order.Count - 1) : (at + step + order.Count) % order.Count;
        Set(order[next], visible: true);
    }

    /// The control Escape clicks: the topmost reachable close or Continue control, if any.
    public Focusable? CancelControl()
    {
        Focusable? last = null;
        foreach (var f in Reachable())
            if (f.Cancels) last = f;
        return last;
    }

    /// The reachable controls in focus order.
    public List<Focusable> Controls()
    {
        var list = new List<Focusable>(Reachable());
        // A stable sort: equal keys keep the drawing order.
        return list.Select((f, i) => (f, i)).OrderBy(p => p.f.FocusOrder).ThenBy(p => Line(p.f)).ThenBy(p => p.f.GameObject.Position.X).ThenBy(p => p.i)
            .Select(p => p.f).ToList();
    }

    private static float Line(Focusable f) => MathF.Round(-f.GameObject.Position.Y / LineTolerance);

    private List<Focusable> Reachable()
    {
        _found.Clear();
        Scene.Walk(obj =>
        {
            var f = obj.GetComponent<Focusable>();
            if (f != null && Available(f)) _found.Add(f);
        });
        return _found;
    }

    private bool Available(Focusable f) => !f.GameObject.Destroyed && f.CanFocus && _game.Reachable(f.GameObject);

    private void Set(Focusable? focused, bool visible)
    {
        int retirements = focused?.GameObject.Retirements ?? 0;
        if (focused == _focused && retirements == _focusedRetirements && visible == _visible) return;
        _focused = focused;
        _focusedRetirements = retirements;
        _visible = visible;
        Scene.Touch();
    }
}
