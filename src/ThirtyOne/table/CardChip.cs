using ThirtyOne.Engine;

namespace ThirtyOne.Table;

/// A card written small, "9♥", on a white chip in its suit's colour.
public sealed class CardChip
{
    private static readonly string[] Ranks = ["6", "7", "8", "9", "10", "J", "Q", "K", "A"];
    private static readonly string[] Suits = ["♦", "♥", "♠", "♣"];
    // Chips are shown again on every new log line and seat status: each name made once.
    private static readonly string[] Names = Enumerable.Range(0, 36).Select(c => Ranks[c % 9] + Suits[c / 9]).ToArray();
    public static readonly Color RedSuit = new(178, 24, 30);
    public static readonly Color BlackSuit = new(22, 22, 28);

    public CardChip(Image chip, Text label)
    {
        Chip = chip;
        Label = label;
    }

    public Image Chip { get; }
    public Text Label { get; }

    public static string Name(int card) => Names[card];

    /// Diamonds and hearts red, spades and clubs black.
    public static Color SuitColor(int card) => card / 9 < 2 ? RedSuit : BlackSuit;

    /// Shows the card, or hides the chip for -1.
    public void Show(int card)
    {
        Chip.GameObject.SetActive(card >= 0);
        if (card < 0) return;
        Label.Value = Name(card);
        Label.Color = SuitColor(card);
    }
}
