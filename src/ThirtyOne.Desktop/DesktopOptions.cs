using System.Globalization;

namespace ThirtyOne.Desktop;

/// What the command line and the environment ask of this run.
/// Offline: adverts fail to load. SignedOut: the game-service sign-in fails.
public sealed record DesktopOptions(int? Seed, string PrefsPath, string LogPath, bool Offline, bool SignedOut, bool Help)
{
    public const string Usage = "usage: thirty-one [--seed N] [--prefs PATH] [--offline] [--signed-out] [--help] [--version]";

    /// The options, or null when an option is unknown or its value is missing or bad.
    public static DesktopOptions? Parse(IReadOnlyList<string> args, Func<string, string?> getenv)
    {
        int? seed = null;
        string? prefs = NonEmpty(getenv("THIRTYONE_PREFS"));
        bool offline = getenv("THIRTYONE_OFFLINE") == "1";
        bool signedOut = getenv("THIRTYONE_SIGNED_OUT") == "1";
        bool help = false, version = false;
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            switch (name)
            {
                case "--seed":
                    var text = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return null;
                    seed = n;
                    break;
                case "--prefs":
                    prefs = NonEmpty(inlineValue ?? (i + 1 < args.Count ? args[++i] : null));
                    if (prefs == null) return null;
                    break;
                case "--offline" when inlineValue == null: offline = true; break;
                case "--signed-out" when inlineValue == null: signedOut = true; break;
                case "--help" or "-h" when inlineValue == null: help = true; break;
                case "--version" when inlineValue == null: version = true; break;
                default: return null;
            }
        }
        prefs ??= Path.Combine(XdgDir(getenv, "XDG_CONFIG_HOME", ".config"), "thirty-one", "preferences.json");
        var logPath = Path.Combine(XdgDir(getenv, "XDG_STATE_HOME", Path.Combine(".local", "state")), "thirty-one", "thirty-one.log");
        return new DesktopOptions(seed, prefs, logPath, offline, signedOut, help) { Version = version };
    }

    /// Print the version and exit.
    public bool Version { get; init; }

    public string HelpText() => string.Join(Environment.NewLine,
        Usage,
        "  --seed N      every shuffle and bot choice follows seed N, so a run can be replayed",
        "  --prefs PATH  preferences file (or THIRTYONE_PREFS); now " + PrefsPath,
        "  --offline     adverts fail to load, as without a network (or THIRTYONE_OFFLINE=1)",
        "  --signed-out  game-service sign-in fails (or THIRTYONE_SIGNED_OUT=1)",
        "  --help        this text",
        "  --version     the version number",
        "Keys: Space or Enter pass, S swap, Escape menu, F11 fullscreen.",
        "Log file: " + LogPath,
        "");

    private static (string name, string? value) Split(string arg)
    {
        int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// An XDG base folder: the variable when it holds an absolute path, else the default under home.
    private static string XdgDir(Func<string, string?> getenv, string variable, string underHome)
    {
        var dir = getenv(variable);
        if (!string.IsNullOrEmpty(dir) && Path.IsPathRooted(dir)) return dir;
        var home = NonEmpty(getenv("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, underHome);
    }
}
