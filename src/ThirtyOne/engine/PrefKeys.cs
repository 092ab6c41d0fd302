namespace ThirtyOne.Engine;

/// The keys of the preferences store, one for each value the game keeps.
public static class PrefKeys
{
    public const string Points = "Points";
    public const string PlayerCount = "PlayerCount";
    public const string Language = "Language";
    public const string Sound = "Sound";
    public const string CountRestart = "CountRestart";
    public const string NoAds = "NO_ADS";
    /// The play speed: 0 normal, 1 fast, 2 fastest; absent means normal.
    public const string Speed = "Speed";
}
