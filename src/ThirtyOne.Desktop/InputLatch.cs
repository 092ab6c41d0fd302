using System.Numerics;
using Raylib_cs;

namespace ThirtyOne.Desktop;

/// Gathers input from every poll between two frames and hands it to the next frame. Button
/// presses and releases come as events, in order (see MouseButtonEvents), and each reaches the
/// scene on a frame of its own, so a click is never lost nor doubled; the button dispatch acts on
/// one of them per frame. Where those events are missing, the button state is sampled after each
/// poll instead, which keeps clicks longer than the polling gap.
internal sealed class InputLatch
{
    private const int MaxEdges = 512, MaxKeys = 16;

    private readonly MouseButtonEvents.Edge[] _edges = new MouseButtonEvents.Edge[MaxEdges];
    private int _edgeHead, _edgeCount;
    /// A key press, and whether Shift was down for it.
    public readonly record struct KeyPress(KeyboardKey Key, bool Shift);

    private readonly KeyPress[] _pendingKeys = new KeyPress[MaxKeys];
    private readonly KeyPress[] _frameKeys = new KeyPress[MaxKeys];
    private int _pendingKeyCount, _frameKeyCount;
    private bool _sampledDown;
    private float _pendingWheel;
    private bool _pendingMoved, _pendingResized;

    // This frame's input.
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }
    public float Wheel { get; private set; }
    public bool Moved { get; private set; }
    public bool Resized { get; private set; }
    public ReadOnlySpan<KeyPress> Keys => _frameKeys.AsSpan(0, _frameKeyCount);

    public bool Any => Pressed || Released || Held || Wheel != 0 || Moved || Resized || _frameKeyCount > 0;

    /// Edges still queued for the coming frames.
    public bool HasPending => _edgeCount > 0 || Held != _sampledDown;

    /// Call right after each poll of raylib's input (PollInputEvents, EndDrawing).
    public void Sample()
    {
        if (MouseButtonEvents.Installed)
        {
            while (MouseButtonEvents.TryTake(out var edge)) Queue(edge);
        }
        else
        {
            // On the desktop one touch is reported as the mouse; either counts as the pointer.
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
            if (down != _sampledDown) Queue(new MouseButtonEvents.Edge(down, Raylib.GetMousePosition()));
        }
        // Shift pressed earlier in the same poll counts too: a quick Shift+Tab may be over by now.
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)key;
            shift |= pressed is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            if (_pendingKeyCount < MaxKeys) _pendingKeys[_pendingKeyCount++] = new KeyPress(pressed, shift);
        }
        _pendingWheel += Raylib.GetMouseWheelMove();
        _pendingMoved |= Raylib.GetMouseDelta() != Vector2.Zero;
        _pendingResized |= Raylib.IsWindowResized();
    }

    private void Queue(MouseButtonEvents.Edge edge)
    {
        _sampledDown = edge.Down;
        if (_edgeCount < MaxEdges) _edges[(_edgeHead + _edgeCount++) % MaxEdges] = edge;
    }

    /// Moves what was gathered into this frame: at most one pointer edge, every key.
    public void BeginFrame()
    {
        Pressed = Released = false;
        Position = Raylib.GetMousePosition();
        if (_edgeCount > 0)
        {
            var edge = _edges[_edgeHead];
            _edgeHead = (_edgeHead + 1) % MaxEdges;
            _edgeCount--;
            Deliver(edge.Down, edge.Position);
        }
        else if (Held != _sampledDown) Deliver(_sampledDown, Position); // an edge dropped from a full queue
        Array.Copy(_pendingKeys, _frameKeys, _pendingKeyCount);
        _frameKeyCount = _pendingKeyCount;
        _pendingKeyCount = 0;
        Wheel = _pendingWheel;
        Moved = _pendingMoved;
        Resized = _pendingResized;
        _pendingWheel = 0;
        _pendingMoved = _pendingResized = false;
    }

    private void Deliver(bool down, Vector2 position)
    {
        Pressed = down;
        Released = !down;
        Held = down;
        Position = position;
    }
}
