namespace ThirtyOne.Engine;

/// A control the keyboard can reach: Tab and the arrows move through those a click could reach
/// on the screen in front, by Order and then in reading order (top to bottom, left to right).
public class Focusable : Component
{
    /// Lower comes first; controls of equal order follow their places on the screen.
    public virtual int FocusOrder { get; set; }

    /// Escape clicks it: the close or Continue control of its panel.
    public bool Cancels;

    /// The text id of the tooltip of a control without words, or -1.
    public int Tooltip = -1;

    /// Whether it takes the focus now (besides being reachable by a click).
    public virtual bool CanFocus => true;
}
