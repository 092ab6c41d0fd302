using System.Numerics;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// Hands the mouse to the scene as a touch: a click is a tap, and only a pointer that really
/// moves while the button is down drags cards. Read as a held mouse button, every click that
/// lasts longer than one frame would lift the card under it.
internal sealed class PointerAsTouch
{
    // Canvas units the pointer must travel before a held button counts as a move.
    private const float MoveThreshold = 4;
    private Vector2 _last;

    public void Feed(PointerInput input, Vector2 pointer, bool pressed, bool held, bool released)
    {
        input.SetMouse(pointer, false, false, false);
        if (pressed)
        {
            _last = pointer;
            input.SetTouch(new Touch(TouchPhase.Began, pointer));
        }
        else if (released) input.SetTouch(new Touch(TouchPhase.Ended, pointer));
        else if (held)
        {
            bool moved = Vector2.Distance(pointer, _last) >= MoveThreshold;
            if (moved) _last = pointer;
            input.SetTouch(new Touch(moved ? TouchPhase.Moved : TouchPhase.Stationary, pointer));
        }
    }
}
