namespace ThirtyOne.Ui;

/// The texts of the numbers the table shows again and again (stakes, the pot, the rating), each
/// kept once made: a slot by the number, so a rating that comes back finds its text.
public static class NumberTexts
{
    private sealed record Kept(int Number, string Text);

    private static readonly Kept?[] Slots = new Kept?[256];

    public static string Of(int number)
    {
        ref var slot = ref Slots[(number ^ (number >> 8) ^ (number >> 16)) & (Slots.Length - 1)];
        // A slot is one reference, swapped whole: a reader never sees another number's text.
        var kept = slot;
        if (kept == null || kept.Number != number) slot = kept = new Kept(number, number.ToString());
        return kept.Text;
    }
}
