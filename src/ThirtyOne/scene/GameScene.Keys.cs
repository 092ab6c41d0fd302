using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// A desktop player's keys: Pass and Swap name their buttons, Back is Escape, Hint is H, Next and Previous
/// are Tab, Shift+Tab and the arrows, Activate is Enter or Space, Rules is F1.
public enum GameKey { Pass, Swap, Back, Hint, Next, Previous, Activate, Rules }

/// Keys act exactly as a click on their control would, and only where one could.
public sealed partial class GameScene
{
    public KeyboardFocus Focus { get; private set; } = null!;
    public Tooltips Tooltips { get; private set; } = null!;

    public void OnKey(GameKey key)
    {
        switch (key)
        {
            case GameKey.Pass: ClickFromKey(PassButton.GameObject); break;
            case GameKey.Swap: ClickFromKey(SwapButton.GameObject); break;
            case GameKey.Hint: ClickFromKey(HintButton.GameObject); break;
            case GameKey.Back:
                if (Focus.CancelControl() is { } close) ClickFromKey(close.GameObject);
                break;
            case GameKey.Next: Focus.Move(1); break;
            case GameKey.Previous: Focus.Move(-1); break;
            // With the ring on a control Enter clicks it (a card: a tap); otherwise it passes.
            case GameKey.Activate: ClickFromKey(Focus.Visible ? Focus.Focused!.GameObject : PassButton.GameObject); break;
            case GameKey.Rules: ClickFromKey(RulesButton.GameObject); break;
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
        for (var obj = hit?.GameObject; obj != null; obj = obj.Parent)
            if (obj == control) return true;
        return false;
    }

    private static Vector2 Centre(GameObject control) => new(control.Position.X, control.Position.Y);

    /// Focus order, Escape and tooltips of the controls; every button is focusable already.
    private void ConnectKeys(GameObject controllers)
    {
        Focus = Scene.CreateObject("KeyboardFocus", controllers).AddComponent<KeyboardFocus>();
        Focus._game = this;
        // Tooltips on a layer of their own, above everything else.
        var layer = Scene.CreateObject("TooltipLayer");
        var panel = W.Fill("Tooltip", layer, Vector2.Zero, new Vector2(200, 52), new Color(12, 16, 14, 235), Shape.RoundedRectangle);
        panel.RaycastTarget = false;
        panel.Outline = Palette.Cream;
        Tooltips = layer.AddComponent<Tooltips>();
        Tooltips._focus = Focus;
        Tooltips._panel = panel.GameObject;
        Tooltips._text = W.Label("TooltipText", panel.GameObject, new Vector2(0, 2), new Vector2(200, 52), 30, Palette.Cream);
        panel.GameObject.SetActive(false);
        Mark(ExitButton, order: 1, tooltip: TooltipTexts.Exit);
        // The hint above the pass button, Swap below it.
        Mark(HintButton, order: 30);
        Mark(PassButton, order: 30);
        Mark(SwapButton, order: 40);
        Mark(TableMenuButton, order: 50, cancels: true, tooltip: TooltipTexts.Menu);
        // The result panel's Continue and close come first once the game is over.
        Mark(RestartButton, order: 1);
        Mark(ResultCloseButton, order: 2, cancels: true, tooltip: TooltipTexts.Close);
        Mark(SoundButton, tooltip: TooltipTexts.Sound);
        for (int i = 0; i < LanguageButtons.Length; i++) Mark(LanguageButtons[i], tooltip: TooltipTexts.FirstLanguage + i);
        for (int i = 0; i < CountButtons.Length; i++) Mark(CountButtons[i], tooltip: TooltipTexts.FirstOpponentCount + i);
        RulesText.GameObject.AddComponent<Focusable>().FocusOrder = 1;
        Mark(SettingsBackButton, order: 2, cancels: true);
        Mark(WatchAdButton, tooltip: TooltipTexts.WatchAd);
        Mark(LowRatingCloseButton, order: 1, cancels: true, tooltip: TooltipTexts.Close);
        Mark(BoardCloseButton, cancels: true, tooltip: TooltipTexts.Close);
        Mark(AdCloseButton, cancels: true, tooltip: TooltipTexts.Close);
        Mark(RulesButton, order: 51, tooltip: TextId.Rules);
        Mark(RulesCloseButton, cancels: true, tooltip: TooltipTexts.Close);
        RulesOverlayText.GameObject.AddComponent<Focusable>().FocusOrder = 1;
    }

    private static void Mark(Button button, int order = 0, bool cancels = false, int tooltip = -1)
    {
        var f = button.GameObject.GetComponent<Focusable>()!;
        f.FocusOrder = order;
        f.Cancels = cancels;
        f.Tooltip = tooltip;
    }

    /// Cards take the focus as the rows they lie in.
    private void MakeFocusable(GameObject card) => card.AddComponent<CardFocus>()._handler = Handler;
}
