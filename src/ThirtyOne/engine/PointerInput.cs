using System.Numerics;

namespace ThirtyOne.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(TouchPhase Phase, Vector2 Position);

/// The pointer as the frame sees it: the first touch and the primary mouse button, in canvas units.
public sealed class PointerInput
{
    private Touch _touch;

    public Vector2 MousePosition { get; private set; }
    public bool MouseDown { get; private set; }
    public bool MouseHeld { get; private set; }
    public bool MouseUp { get; private set; }
    public int TouchCount { get; private set; }

    public Touch GetTouch(int index) => _touch;

    public bool GetMouseButtonDown(int button) => button == 0 && MouseDown;
    public bool GetMouseButton(int button) => button == 0 && MouseHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && MouseUp;

    /// A press began this frame (touch or mouse), for the button clicks.
    public bool PointerPressed => TouchCount > 0 ? _touch.Phase == TouchPhase.Began : MouseDown;
    public bool PointerReleased => TouchCount > 0 ? _touch.Phase == TouchPhase.Ended : MouseUp;
    public Vector2 PointerPosition => TouchCount > 0 ? _touch.Position : MousePosition;

    /// Between a press and its release (a drag in progress, or a press still held in place).
    public bool PointerHeld { get; private set; }

    public void SetMouse(Vector2 position, bool pressed, bool held, bool released)
    {
        MousePosition = position;
        MouseDown = pressed;
        MouseHeld = held;
        MouseUp = released;
    }

    /// On a touch screen the mouse position is where the touch began.
    public void SetTouch(Touch touch)
    {
        if (touch.Phase == TouchPhase.Began) MousePosition = touch.Position;
        _touch = touch;
        TouchCount = 1;
    }

    internal void BeginFrame()
    {
        if (PointerPressed) PointerHeld = true;
        else if (PointerReleased || (TouchCount > 0 && _touch.Phase == TouchPhase.Canceled)) PointerHeld = false;
    }

    internal void EndFrame()
    {
        MouseDown = false;
        MouseUp = false;
        TouchCount = 0;
    }
}
