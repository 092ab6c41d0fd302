namespace ThirtyOne.Ui;

/// Text ids of the game's own texts (the position of a text in each language's list).
public static class TextId
{
    public const int Play = 0, Resume = 1, Rating = 2, Settings = 3, Swap = 4, Skip = 5, Continue = 6;
    public const int StopPlay31 = 7, OpenUp = 8, Flush = 9, ShuffleCards = 10;
    public const int CannotSelect = 11, NoHandCards = 12, NoFlopCards = 13, CountsDiffer = 14;
    public const int OpponentExchanges = 15, YouHave31 = 16, OpponentHas31 = 17;
    public const int YourPoints = 18, OpponentPoints = 19, OpponentWins = 20, YouWon = 21, Draw = 22;
    public const int YourTurn = 23, OpponentsMove = 24, Showdown = 25, CountingCards = 26, OpponentKeeps = 27;
    public const int Sound = 28, Language = 29, Rules = 30, RulesText = 31, NumberOfPlayers = 32;
    public const int Reward = 33, LowRating = 34;
}
