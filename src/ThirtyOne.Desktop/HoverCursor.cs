using System.Numerics;
using Raylib_cs;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// A pointing hand over whatever a click would act on: a button or a card.
internal sealed class HoverCursor
{
    private MouseCursor _current = MouseCursor.Default;

    public void Update(Scene scene, Vector2 canvasPoint)
    {
        var hit = scene.Raycaster.Topmost(canvasPoint);
        var wanted = ButtonDispatcher.FindButton(hit) != null || IsCard(hit) ? MouseCursor.PointingHand : MouseCursor.Default;
        if (wanted == _current) return;
        _current = wanted;
        Raylib.SetMouseCursor(wanted);
    }

    private static bool IsCard(Graphic? hit)
    {
        for (var obj = hit?.GameObject; obj != null; obj = obj.Parent)
            if (obj.Tag == "Card") return true;
        return false;
    }
}
