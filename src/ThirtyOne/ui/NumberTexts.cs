namespace ThirtyOne.Ui;

/// The texts of the numbers the table shows again and again (stakes, the pot, the rating), each
/// kept once made: a slot by the number, so a rating that comes back finds its text.
public static class NumberTexts
{
    private static readonly string?[] Slots = new string?[256];

    public static string Of(int number)
    {
        ref var slot = ref Slots[(number ^ (number >> 8) ^ (number >> 16)) & (Slots.Length - 1)];
        // A slot holds the text alone, checked against the number written out on the stack: a new
        // number makes its text and nothing more, and a reader never sees another number's text.
        var kept = slot;
        Span<char> digits = stackalloc char[16];
        if (kept == null || !number.TryFormat(digits, out int length) || !kept.AsSpan().SequenceEqual(digits[..length]))
            slot = kept = number.ToString();
        return kept;
    }
}
