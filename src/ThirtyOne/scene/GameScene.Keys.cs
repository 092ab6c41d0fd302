using System.Numerics;
using ThirtyOne.Engine;

namespace ThirtyOne.SceneSetup;

public enum GameKey { Pass, Swap, Menu, Hint }

/// Keys of a desktop player: each acts exactly as a click on its control would, and only where one could.
public sealed partial class GameScene
{
    public void OnKey(GameKey key)
    {
        switch (key)
        {
            case GameKey.Pass: ClickFromKey(PassButton.gameObject); break;
            case GameKey.Swap: ClickFromKey(SwapButton.gameObject); break;
            case GameKey.Menu: ClickFromKey(TableMenuButton.gameObject); break;
            case GameKey.Hint: ClickFromKey(HintButton.gameObject); break;
        }
    }

    /// A click at the control's centre, in the order a pointer's would come: the press reaches
    /// the table (a press off the cards clears the selection), the release clicks the button,
    /// then the table sees the release. Nothing while the pointer is held: no click could
    /// happen before its release.
    public void ClickFromKey(GameObject control)
    {
        if (Scene.Input.PointerHeld || !Reachable(control)) return;
        var p = Centre(control);
        if (Handler.InputOpen) Handler.OnDrag(p);
        var button = control.GetComponent<Button>();
        if (button != null && ButtonDispatcher.FindButton(Scene.Raycaster.Topmost(p)) == button) button.Click();
        if (Handler.InputOpen) Handler.EndDrag(p);
    }

    /// Whether a click at the control's centre lands on it (or on one of its children).
    public bool Reachable(GameObject control)
    {
        if (!control.ActiveInHierarchy || control.Destroyed) return false;
        var hit = Scene.Raycaster.Topmost(Centre(control));
        var button = control.GetComponent<Button>();
        if (button != null) return ButtonDispatcher.FindButton(hit) == button;
        for (var obj = hit?.gameObject; obj != null; obj = obj.Parent)
            if (obj == control) return true;
        return false;
    }

    private static Vector2 Centre(GameObject control) => new(control.Position.X, control.Position.Y);
}
