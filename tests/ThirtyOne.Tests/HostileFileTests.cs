/*
 * Puts one damaged, oversized or special file where the game keeps a stored file, then starts and
 * plays the game over it. Variants lists the cases for each Role, Good and Damaged supply the
 * text, and Make places it in a temporary config folder beside an outside folder that must stay as
 * it was. The test writes good files for the other roles, builds the scene on a worker under a
 * time limit and deals a game. Then it compares the outside folder, the warnings, the kept copies
 * and the values that survived.
 */
using System.Text;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Services;

namespace ThirtyOne.Tests;

/// Damaged and hostile variants of each stored file: the game starts and plays, nothing outside
/// the game's folder is touched, good values survive, and at most one warning per file, naming
/// the copy it kept.
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each row, so no row sees another's files. Config and
    /// Outside share this root, which lets one delete remove both.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("hostile").FullName;
    private string Config => Path.Combine(_root, "config");
    private string Outside => Path.Combine(_root, "outside");

    /// <summary>
    /// A recursive delete removes a link itself and does not follow it, so the links to devices and
    /// pipes are harmless here.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The switches below name the first two roles and let the default arm stand for Statistics, so
    /// a fourth role would silently get the statistics' text and name.
    /// </summary>
    public enum Role { Preferences, Leaderboard, Statistics }

    /// <summary>
    /// These are the values looked for at the end: Language 1, a rating of 900 and 7 games played.
    /// The 4321 points also cover the stake of 100 that the test pays.
    /// </summary>
    private static string Good(Role role) => role switch
    {
        Role.Preferences => "{\"Points\":4321,\"Language\":1,\"PlayerCount\":2}",
        Role.Leaderboard => "{\"entries\":[{\"board\":\"thirty-one-rating\",\"score\":900,\"date\":\"2024-01-02T03:04:05\"}]}",
        _ => "{\"overall\":{\"played\":7}}",
    };

    /// The variant's bytes (latin-1 for the bad bytes), or a kind of thing made at the path.
    private static string Damaged(Role role, string variant) => (role, variant) switch
    {
        (Role.Preferences, "bad bytes") => "{\"Points\":4321,\"NO_ADS\":\"\xff\xfe\"}",
        (Role.Leaderboard, "bad bytes") => "{\"entries\":[{\"board\":\"\xc3\x28\",\"score\":1,\"date\":\"2024-01-02T03:04:05\"}]}",
        (Role.Statistics, "bad bytes") => "{\"overall\":{\"played\":7},\"x\":\"\xff\"}",
        (Role.Preferences, "lone surrogate") => "{\"Points\":4321,\"Language\":1,\"NO_ADS\":\"\\ud800\"}",
        (Role.Leaderboard, "lone surrogate") => "{\"entries\":[{\"board\":\"thirty-one-rating\",\"score\":900,\"date\":\"2024-01-02T03:04:05\"},{\"board\":\"\\udc00\",\"score\":5,\"date\":\"2024-01-02T03:04:05\"}]}",
        (Role.Statistics, "lone surrogate") => "{\"overall\":{\"played\":7},\"\\ud800\":1}",
        (Role.Preferences, "bad value") => "{\"Points\":\"5000\",\"Language\":1,\"PlayerCount\":1e30}",
        (Role.Leaderboard, "bad value") => "{\"entries\":[{\"board\":\"thirty-one-rating\",\"score\":900,\"date\":\"2024-01-02T03:04:05\"},{\"board\":\"thirty-one-rating\",\"score\":\"lots\",\"date\":7}]}",
        (Role.Statistics, "bad value") => "{\"overall\":{\"played\":7,\"won\":\"many\"}}",
        (_, "empty") => "",
        (_, "wrong shape") => "[1,2,3]",
        (_, "deep") => new string('[', 200) + new string(']', 200),
        (_, "huge") => Good(role) + new string(' ', (int)JsonStore.MaxBytes),
        _ => Good(role),
    };

    // variant, what stays readable afterwards ("good": the good values; "none": defaults),
    // and whether a copy of the file must be kept (named in the one warning).
    public static TheoryData<Role, string, string, bool> Variants()
    {
        // Roles are crossed with variants, 16 rows each, so a new Role value is covered without
        // adding rows by hand.
        var data = new TheoryData<Role, string, string, bool>();
        foreach (var role in Enum.GetValues<Role>())
        {
            // A raw byte that is not UTF-8 costs the whole file, while the escaped surrogate of
            // the next row is plain ASCII on disk and costs one entry at most.
            data.Add(role, "bad bytes", "none", true);
            // In the statistics the surrogate sits in an extra property name beside good data, so
            // no copy is expected. In the other two it spoils a value.
            data.Add(role, "lone surrogate", "good", role != Role.Statistics);
            data.Add(role, "bad value", "good", true);
            data.Add(role, "bom", "good", false);
            data.Add(role, "empty", "none", true);
            data.Add(role, "wrong shape", "none", true);
            data.Add(role, "deep", "none", true);
            // The content is good JSON followed by MaxBytes spaces, so its size alone is what
            // makes it unreadable.
            data.Add(role, "huge", "none", true);
            // From here on the path holds no ordinary file with bytes of its own, so there is
            // nothing to copy and defaults are expected.
            data.Add(role, "fifo", "none", false);
            data.Add(role, "folder", "none", false);
            data.Add(role, "link to zero", "none", false);
            data.Add(role, "link to null", "none", false);
            data.Add(role, "link to outside fifo", "none", false);
            data.Add(role, "dangling link", "none", false);
            data.Add(role, "dangling link outside", "none", false);
            data.Add(role, "link loop", "none", false);
        }
        return data;
    }

    /// <summary>
    /// These names must match the paths handed to the game in the test, and they also pick out its
    /// warnings and the damaged copies.
    /// </summary>
    private static string NameOf(Role role) => role switch { Role.Preferences => "preferences.json", Role.Leaderboard => "leaderboard.json", _ => "statistics.json" };

    /// <summary>
    /// The folders must exist and the path must be free, since making a link or pipe over an
    /// existing entry fails. The variant "good" takes the default arm and ends in Good.
    /// </summary>
    private string Make(Role role, string variant)
    {
        var name = NameOf(role);
        var path = Path.Combine(Config, name);
        switch (variant)
        {
            // Opening a pipe to read waits until somebody opens it to write, which nobody does
            // here, so a careless read would hang.
            case "fifo": Assert.Equal(0, DesktopTests.Run("mkfifo", path).code); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Reading this device never reaches an end, whereas /dev/null in the next case ends at
            // once.
            case "link to zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to null": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "link to outside fifo":
                Assert.Equal(0, DesktopTests.Run("mkfifo", Path.Combine(Outside, "pipe")).code);
                File.CreateSymbolicLink(path, Path.Combine(Outside, "pipe"));
                break;
            // The target's folder exists, so a write that followed the link would create the
            // target. In the next case even the folder is missing.
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(Config, "not-yet-" + name)); break;
            case "dangling link outside": File.CreateSymbolicLink(path, Path.Combine(Outside, "no-such-folder", name)); break;
            case "link loop": File.CreateSymbolicLink(path, path); break;
            case "bom": File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Good(role))]); break;
            // Latin-1 turns each character up to 0xFF into one byte, so "\xff" lands as the single
            // byte FF. UTF-8 would write C3 BF, which is valid text and no damage.
            default: File.WriteAllBytes(path, Encoding.Latin1.GetBytes(Damaged(role, variant))); break;
        }
        return path;
    }

    /// Names, kinds, sizes and bytes of everything under a folder (links not followed).
    private static string Snapshot(string dir) => string.Join("\n",
        new DirectoryInfo(dir).EnumerateFileSystemInfos("*", SearchOption.AllDirectories).OrderBy(i => i.FullName, StringComparer.Ordinal)
            .Select(i => $"{i.FullName} {i.Attributes} {i.LinkTarget} " + (i is FileInfo f && f.LinkTarget == null && SafeFile.KindOf(f.FullName) == FileKind.Regular ? Convert.ToHexString(File.ReadAllBytes(f.FullName)) : "")));

    [Theory]
    [MemberData(nameof(Variants))]
    public async Task A_hostile_file_never_stops_the_game_nor_touches_anything_outside_its_folder(Role role, string variant, string survives, bool copyKept)
    {
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "precious.txt"), "not the game's");
        // Every other file is good, so what survives can be told apart.
        foreach (var other in Enum.GetValues<Role>().Where(r => r != role)) File.WriteAllText(Make(other, "good"), Good(other));
        Make(role, variant);
        // Taken after Make, because one variant puts a pipe into this folder itself.
        var outside = Snapshot(Outside);

        var log = new RecordingLog();
        // A pipe or a device must not hold the start: the game is built on a worker, as the desktop does.
        var start = Task.Run(() =>
        {
            var status = new SaveStatus();
            var prefs = new FilePreferences(new JsonStore(Path.Combine(Config, "preferences.json"), log, "preferences", status), GameScene.PreferenceSchema);
            // Supplies just the sound and the random source; the preferences come from the real
            // file.
            var memory = HeadlessHost.MemoryServices(3);
            return GameScene.Build(new EngineServices
            {
                Prefs = prefs, Audio = memory.Audio, Random = memory.Random, Log = log, Saving = status, Platform = RuntimePlatform.Headless,
            }, new GameOptions(AdsOffline: true, LeaderboardPath: Path.Combine(Config, "leaderboard.json"), StatisticsPath: Path.Combine(Config, "statistics.json")));
        });
        // WhenAny also returns when the build throws, and the await after it then raises that
        // exception instead of a timeout message.
        Assert.True(await Task.WhenAny(start, Task.Delay(10_000)) == start, "the start blocked");
        var game = await start;
        var host = new HeadlessHost(game.Scene);
        host.Frame();

        // It plays: a game is dealt and its stake stored; the rating is published.
        int before = game.Scene.Prefs.GetInt("Points");
        host.Tap(game.PlayButton.GameObject.Position.X, game.PlayButton.GameObject.Position.Y);
        // Waits while the turn is still 2 or cards are moving, for 600 frames at most, so a stuck
        // deal cannot hang the test.
        for (int i = 0; i < 600 && (game.Turn.GetTurn() == 2 || game.Handler._isMoving); i++) host.Frame();
        Assert.Equal(3, game.Handler._myCard.Count);
        Assert.Equal(before - 100, game.Scene.Prefs.GetInt("Points"));

        // Compared after the stake was stored, so writes through a link would show up as well as
        // reads at the start.
        Assert.Equal(outside, Snapshot(Outside));
        // If these were not devices on the machine running the test, the link rows would prove
        // nothing.
        Assert.True(SafeFile.KindOf("/dev/null") == FileKind.Device && SafeFile.KindOf("/dev/zero") == FileKind.Device);
        var name = NameOf(role);
        var mine = log.Warnings.Where(w => w.Contains(name)).ToList();
        // The two counts must be equal, so a warning about one of the good files fails the row
        // too.
        Assert.True(log.Warnings.Count <= 1 && mine.Count == log.Warnings.Count, "warnings: " + string.Join(" | ", log.Warnings));
        var copies = Directory.GetFiles(Config, name + ".damaged-*");
        if (copyKept)
        {
            var copy = Assert.Single(copies);
            // GetFiles returns full paths here, so the warning has to give the copy's full path
            // and not just its name.
            Assert.Contains(copy, Assert.Single(mine));
            if (variant != "bom") Assert.Equal(Encoding.Latin1.GetBytes(Damaged(role, variant)), File.ReadAllBytes(copy));
        }
        else Assert.Empty(copies);
        if (variant == "bom") Assert.Empty(log.Warnings);

        // What the game holds now, read again as the next start would.
        if (survives == "good")
        {
            // Points cannot serve as the surviving value, as the stake has already been taken from
            // it. The language is read twice, from memory and afresh from disk.
            switch (role)
            {
                case Role.Preferences:
                    Assert.Equal(1, game.Scene.Prefs.GetInt("Language"));
                    Assert.Equal(1, new FilePreferences(Path.Combine(Config, "preferences.json"), GameScene.PreferenceSchema, new RecordingLog()).GetInt("Language"));
                    break;
                case Role.Leaderboard:
                    Assert.Contains(game.GameServices.Entries, e => e.Score == 900);
                    break;
                case Role.Statistics:
                    // The game just dealt is still being played, so the count must be the stored
                    // 7.
                    Assert.Equal(7, game.Statistics.Data.Overall[Stat.Played]);
                    break;
            }
        }
    }
}
