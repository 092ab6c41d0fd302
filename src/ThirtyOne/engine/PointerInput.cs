using System.Numerics;

namespace ThirtyOne.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(TouchPhase phase, Vector2 position);

/// The pointer as the frame sees it: the first touch and the primary mouse button, in canvas units.
public sealed class PointerInput
{
    private Touch _touch;

    public Vector2 mousePosition { get; private set; }
    public bool MouseDown { get; private set; }
    public bool MouseHeld { get; private set; }
    public bool MouseUp { get; private set; }
    public int touchCount { get; private set; }

    public Touch GetTouch(int index) => _touch;

    public bool GetMouseButtonDown(int button) => button == 0 && MouseDown;
    public bool GetMouseButton(int button) => button == 0 && MouseHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && MouseUp;

    /// A press began this frame (touch or mouse), for the button clicks.
    public bool PointerPressed => touchCount > 0 ? _touch.phase == TouchPhase.Began : MouseDown;
    public bool PointerReleased => touchCount > 0 ? _touch.phase == TouchPhase.Ended : MouseUp;
    public Vector2 PointerPosition => touchCount > 0 ? _touch.position : mousePosition;

    /// Between a press and its release (a drag in progress, or a press still held in place).
    public bool PointerHeld { get; private set; }

    public void SetMouse(Vector2 position, bool pressed, bool held, bool released)
    {
        mousePosition = position;
        MouseDown = pressed;
        MouseHeld = held;
        MouseUp = released;
    }

    /// On a touch screen the mouse position is where the touch began.
    public void SetTouch(Touch touch)
    {
        if (touch.phase == TouchPhase.Began) mousePosition = touch.position;
        _touch = touch;
        touchCount = 1;
    }

    internal void BeginFrame()
    {
        if (PointerPressed) PointerHeld = true;
        else if (PointerReleased || (touchCount > 0 && _touch.phase == TouchPhase.Canceled)) PointerHeld = false;
    }

    internal void EndFrame()
    {
        MouseDown = false;
        MouseUp = false;
        touchCount = 0;
    }
}
