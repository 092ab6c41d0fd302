namespace ThirtyOne.Engine;

/// Where the game keeps each of its files on this platform.
/// Linux (and other Unix): preferences in $XDG_CONFIG_HOME/thirty-one (else ~/.config/thirty-one),
/// leaderboard and statistics in $XDG_DATA_HOME/thirty-one (else ~/.local/share/thirty-one),
/// window and log in $XDG_STATE_HOME/thirty-one (else ~/.local/state/thirty-one).
/// Windows: %APPDATA%\thirty-one for preferences, leaderboard and statistics, %LOCALAPPDATA%\thirty-one
/// for window and log. A preferences path given on the command line keeps every file beside it.
public sealed class GameFiles
{
    public const string Folder = "thirty-one";

    public required string Preferences { get; init; }
    public required string Leaderboard { get; init; }
    public required string Statistics { get; init; }
    public required string Window { get; init; }
    public required string Log { get; init; }
    /// Held by the running game, so a second window on the same files knows of the first.
    public required string Lock { get; init; }
    /// The folder for what the game can make again (the drawn card art; deleting it is safe),
    /// or null when there is no place for one.
    public string? Cache { get; init; }
    /// Where older versions kept each moved file (null when it never moved), keyed by the new path.
    public IReadOnlyDictionary<string, string> MovedFrom { get; init; } = new Dictionary<string, string>();

    /// The place an older version kept this file, to move it in at the first load.
    public string? OldPathOf(string path) => MovedFrom.TryGetValue(path, out var old) ? old : null;

    /// Every file beside the given preferences file (a test's or a player's own choice of place).
    public static GameFiles Beside(string preferences)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(preferences))!;
        return new GameFiles
        {
            Preferences = preferences,
            Leaderboard = Path.Combine(dir, "leaderboard.json"),
            Statistics = Path.Combine(dir, "statistics.json"),
            Window = Path.Combine(dir, "window.json"),
            Log = Path.Combine(dir, "thirty-one.log"),
            Lock = Path.Combine(dir, "thirty-one.lock"),
            Cache = dir,
        };
    }

    /// The platform's places, or null with the reason when there is no usable absolute base folder.
    /// accountHome: the account's home folder from the system, asked only when HOME is not set.
    public static GameFiles? Resolve(Func<string, string?> getenv, bool windows, Func<string?> accountHome, out string? problem)
    {
        problem = null;
        string? home = Absolute(getenv(windows ? "USERPROFILE" : "HOME")) ?? Absolute(accountHome());
        string? config, data, state, cache;
        if (windows)
        {
            config = data = Absolute(getenv("APPDATA")) ?? Under(home, "AppData", "Roaming");
            state = Absolute(getenv("LOCALAPPDATA")) ?? Under(home, "AppData", "Local");
            cache = state == null ? null : Path.Combine(state, Folder, "cache");
        }
        else
        {
            config = Absolute(getenv("XDG_CONFIG_HOME")) ?? Under(home, ".config");
            data = Absolute(getenv("XDG_DATA_HOME")) ?? Under(home, ".local", "share");
            state = Absolute(getenv("XDG_STATE_HOME")) ?? Under(home, ".local", "state");
            cache = (Absolute(getenv("XDG_CACHE_HOME")) ?? Under(home, ".cache")) is { } c ? Path.Combine(c, Folder) : null;
        }
        if (config == null || data == null || state == null)
        {
            problem = windows
                ? "no folder for the game's files (APPDATA, LOCALAPPDATA and USERPROFILE are not set)"
                : "no home folder for the game's files (HOME is not set and the account has none)";
            return null;
        }
        config = Path.Combine(config, Folder);
        data = Path.Combine(data, Folder);
        state = Path.Combine(state, Folder);
        var files = new GameFiles
        {
            Preferences = Path.Combine(config, "preferences.json"),
            Leaderboard = Path.Combine(data, "leaderboard.json"),
            Statistics = Path.Combine(data, "statistics.json"),
            Window = Path.Combine(state, "window.json"),
            Log = Path.Combine(state, "thirty-one.log"),
            Lock = Path.Combine(config, "thirty-one.lock"),
            Cache = cache,
        };
        // Older versions kept everything in the config folder (on Windows under .config in the profile).
        var old = windows ? Under(home, ".config", Folder) : config;
        if (old == null) return files;
        var moved = new Dictionary<string, string>();
        foreach (var path in new[] { files.Preferences, files.Leaderboard, files.Window })
        {
            var oldPath = Path.Combine(old, Path.GetFileName(path));
            if (oldPath != path) moved[path] = oldPath;
        }
        return new GameFiles
        {
            Preferences = files.Preferences, Leaderboard = files.Leaderboard, Statistics = files.Statistics,
            Window = files.Window, Log = files.Log, Lock = files.Lock, Cache = files.Cache, MovedFrom = moved,
        };
    }

    private static string? Absolute(string? dir) => !string.IsNullOrEmpty(dir) && Path.IsPathFullyQualified(dir) ? dir : null;

    private static string? Under(string? home, params string[] parts) => home == null ? null : Path.Combine([home, .. parts]);
}
