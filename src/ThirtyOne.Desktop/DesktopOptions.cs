using System.Globalization;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// What the command line and the environment ask of this run.
/// Offline: adverts fail to load. SignedOut: the game-service sign-in fails.
/// Files: where the game's files live, or null (then NoFiles says why and nothing is saved).
public sealed record DesktopOptions(int? Seed, GameFiles? Files, string? NoFiles, bool Offline, bool SignedOut, bool Help)
{
    public const string Usage = "usage: thirty-one [--seed N] [--prefs PATH] [--offline] [--signed-out] [--help] [--version]";

    /// The options, or null with error saying which option or value is wrong.
    public static DesktopOptions? Parse(IReadOnlyList<string> args, Func<string, string?> getenv, Func<string?> accountHome, out string? error)
    {
        error = null;
        int? seed = null;
        string? prefs = NonEmpty(getenv("THIRTYONE_PREFS"));
        bool offline = getenv("THIRTYONE_OFFLINE") == "1";
        bool signedOut = getenv("THIRTYONE_SIGNED_OUT") == "1";
        bool help = false, version = false;
        for (int i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            string? Value() => inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
            switch (name)
            {
                case "--seed":
                    var text = Value();
                    if (text == null) { error = "--seed needs a value (a whole number)"; return null; }
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                    {
                        error = $"--seed \"{Printable(text)}\" is not allowed: the seed is a whole number from {int.MinValue} to {int.MaxValue}";
                        return null;
                    }
                    seed = n;
                    break;
                case "--prefs":
                    prefs = NonEmpty(Value());
                    if (prefs == null) { error = "--prefs needs a value (the path of the preferences file)"; return null; }
                    break;
                case "--offline" when inlineValue == null: offline = true; break;
                case "--signed-out" when inlineValue == null: signedOut = true; break;
                case "--help" or "-h" when inlineValue == null: help = true; break;
                case "--version" when inlineValue == null: version = true; break;
                default:
                    error = inlineValue != null && name is "--offline" or "--signed-out" or "--help" or "--version"
                        ? $"{name} takes no value"
                        : $"unknown option \"{Printable(args[i])}\"";
                    return null;
            }
        }
        string? noFiles = null;
        var files = prefs != null
            ? GameFiles.Beside(prefs)
            : GameFiles.Resolve(getenv, OperatingSystem.IsWindows(), accountHome, out noFiles);
        return new DesktopOptions(seed, files, noFiles, offline, signedOut, help) { Version = version };
    }

    /// Print the version and exit.
    public bool Version { get; init; }

    /// The account's home folder as the system knows it (asked when HOME is not set).
    public static string? AccountHome() => NonEmpty(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public string HelpText() => string.Join(Environment.NewLine,
        Usage,
        "  --seed N      every shuffle and bot choice follows seed N, so a run can be replayed",
        "  --prefs PATH  preferences file (or THIRTYONE_PREFS), the other files beside it; now " + (Files?.Preferences ?? "none"),
        "  --offline     adverts fail to load, as without a network (or THIRTYONE_OFFLINE=1)",
        "  --signed-out  game-service sign-in fails (or THIRTYONE_SIGNED_OUT=1)",
        "  --help        this text",
        "  --version     the version number",
        "Keys: Space or Enter pass, S swap, H hint, F1 rules, Escape menu, F11 fullscreen.",
        "Log file: " + (Files?.Log ?? "none"),
        "Statistics file: " + (Files?.Statistics ?? "none"),
        "");

    private static (string name, string? value) Split(string arg)
    {
        int eq = arg.StartsWith("--", StringComparison.Ordinal) ? arg.IndexOf('=') : -1;
        return eq < 0 ? (arg, null) : (arg[..eq], arg[(eq + 1)..]);
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    // A value is echoed back without control characters, so it cannot move the terminal about.
    private static string Printable(string s) => new(s.Take(60).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
