namespace ThirtyOne.Match;

/// The values of the turn state (`Turn._turn`).
public static class TurnState
{
    public const int Player = 0;
    public const int Bots = 1;
    /// A game is being dealt and the first side is not drawn yet.
    public const int Dealing = 2;
    public const int Stopped31 = 100;
}

/// Who opened the last game (`Turn._firstTurn`), which decides who opens the next.
public static class FirstTurn
{
    public const int Player = 0;
    public const int Bot = 1;
    /// No game yet since launch: the first side is drawn.
    public const int NoGameYet = 5;
}
