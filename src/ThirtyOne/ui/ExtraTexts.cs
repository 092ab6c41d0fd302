namespace ThirtyOne.Ui;

/// Ids of the texts added after the 35 of the original table (statistics, hint, speed).
public static class ExtraTexts
{
    private const int First = 38;

    public const int Statistics = First;
    public const int Hint = First + 1;
    public const int HintTake = First + 2;
    public const int HintPass = First + 3;
    /// The row captions of the statistics table, one per counter, in counter order.
    public const int FirstStat = First + 4;
    public const int All = FirstStat + 17;
    public const int Opponents = All + 1;
    public const int Chart = All + 2;
    public const int StatisticsNotes = All + 3;
    public const int ResetStatistics = All + 4;
    public const int ResetQuestion = All + 5;
    public const int Reset = All + 6;
    public const int Cancel = All + 7;
    public const int Speed = All + 8;
    /// Normal, fast, fastest.
    public const int FirstSpeed = Speed + 1;
    public const int WinRate = FirstSpeed + 3;
}
