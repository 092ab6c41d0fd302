namespace ThirtyOne.Engine;

public interface ILog
{
    /// A debug line for the log file; never shown to the player.
    void Log(string line);
    /// A warning: also printed to the console once.
    void Warn(string line);
}

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, IPhonePlayer, Android, Headless }

public enum SystemLanguage { Other, English, Russian, Chinese, ChineseSimplified, ChineseTraditional }

/// Uniform integers; every draw of a run can follow one seed.
public sealed class GameRandom
{
    private readonly Random _random;
    private readonly bool _seeded;

    public GameRandom(int? seed)
    {
        _seeded = seed.HasValue;
        _random = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    /// Uniform integer in [a, b).
    public int Range(int a, int b) => b <= a ? a : _random.Next(a, b);

    /// A fresh seed for a generator of its own: from the run's seed when there is one.
    public int NewSeed() => _seeded ? _random.Next() : Guid.NewGuid().GetHashCode();
}

/// What the engine offers the game beyond the scene itself.
public sealed class EngineServices
{
    public required IPreferences Prefs { get; init; }
    public required AudioSystem Audio { get; init; }
    public required GameRandom Random { get; init; }
    public required ILog Log { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.LinuxPlayer;
    public SystemLanguage Language { get; init; } = SystemLanguage.English;
    public Action Quit { get; init; } = () => { };
    /// Shared by the stored files: whether the latest changes could be written.
    public SaveStatus Saving { get; init; } = new();
}

/// Reads the user's language from the locale variables, in the order the C library does.
public static class LocaleLanguage
{
    public static SystemLanguage FromEnvironment(Func<string, string?> getenv)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getenv(name);
            if (!string.IsNullOrWhiteSpace(value)) return Parse(value);
        }
        return SystemLanguage.Other;
    }

    /// "ru_RU.UTF-8" → Russian; "zh_TW" → traditional Chinese; "zh" alone → Chinese without a script.
    public static SystemLanguage Parse(string locale)
    {
        var name = locale.Split('.', '@')[0].Replace('-', '_');
        var parts = name.Split('_', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return SystemLanguage.Other;
        switch (parts[0].ToLowerInvariant())
        {
            case "ru": return SystemLanguage.Russian;
            case "en": return SystemLanguage.English;
            case "zh":
                foreach (var part in parts.Skip(1))
                {
                    switch (part.ToUpperInvariant())
                    {
                        case "HANS" or "CN" or "SG": return SystemLanguage.ChineseSimplified;
                        case "HANT" or "TW" or "HK" or "MO": return SystemLanguage.ChineseTraditional;
                    }
                }
                return SystemLanguage.Chinese;
            default: return SystemLanguage.Other;
        }
    }
}
