namespace ThirtyOne.Ui;

/// Text ids of the tooltips of the controls without words.
public static class TooltipTexts
{
    private const int First = 72;

    public const int Menu = First, Exit = First + 1, Close = First + 2;
    /// English, Russian, Chinese: the flags in language order.
    public const int FirstLanguage = First + 3;
    public const int Sound = First + 6, WatchAd = First + 7;
    /// One to five opponents: the digits in order.
    public const int FirstOpponentCount = First + 8;
}
