/*
 * Exercises the file layer below preferences, statistics and the leaderboard on real files in a
 * temporary folder. Tests put something awkward at a path, such as a pipe, a link, bad bytes or a
 * damaged value, then open a store, change a value and read it back through a new store. Many also
 * count warnings and folder entries, which shows that no temporary file stays behind. Others check
 * where GameFiles puts each file for a given environment. The last class builds a whole scene
 * around a SaveStatus and checks the notice shown when saving fails or is turned off.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.Tests;

/// The safe file layer under every stored file: what it reads, what it never touches, how it writes.
public sealed class StoredFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stored").FullName;
    /// <summary>
    /// Shared by the stores of one test, so an assertion on its warnings covers reading and writing
    /// together.
    /// </summary>
    private readonly RecordingLog _log = new();
    /// <summary>
    /// Gives the expected type for each known key. A key outside it is still read and kept, as the
    /// tests with PlayerCount and single-letter keys show.
    /// </summary>
    private static readonly Dictionary<string, Type> Schema = new() { ["Points"] = typeof(int), ["NO_ADS"] = typeof(string) };

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Runs the mkfifo command and requires exit code 0, so the pipe case needs a Unix system.
    /// </summary>
    private static void MakeFifo(string path) => Assert.Equal(0, DesktopTests.Run("mkfifo", path).code);

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("link to device")]
    [InlineData("link to zero")]
    public async Task Only_a_regular_file_is_read_or_replaced_and_anything_else_gives_one_line(string what)
    {
        var path = At("preferences.json");
        switch (what)
        {
            case "fifo": MakeFifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
            // Points the store at the device itself, so the temporary folder stays empty in this
            // case.
            case "device": path = "/dev/null"; break;
            case "link to device": File.CreateSymbolicLink(path, "/dev/null"); break;
            case "link to zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
        }
        // Opening a pipe that has no writer can block for good, so the store is built on another
        // thread and the test gives it five seconds.
        var read = Task.Run(() => new FilePreferences(path, Schema, _log));
        // A pipe must not hold the start, nor a device grow the process.
        Assert.True(await Task.WhenAny(read, Task.Delay(5000)) == read, "reading blocked");
        var prefs = await read;
        // The setting works in memory although it cannot be stored. The save that it triggers must
        // not add a second warning to the one from reading.
        prefs.SetInt("Points", 1200);
        Assert.Equal(1200, prefs.GetInt("Points"));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains("not a file", warning);
        // Nothing was moved, renamed or written: the thing at the path is as it was.
        if (what == "device") Assert.True(File.Exists("/dev/null"));
        else Assert.Equal(["preferences.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
        // Replacing the path with a new file would have turned the link into a plain file, so the
        // link must still have a target.
        if (what.StartsWith("link")) Assert.NotNull(new FileInfo(path).LinkTarget);
    }

    /// <summary>
    /// The first two rows break the encoding itself, so the whole file is unreadable. The last two
    /// hold lone surrogates as JSON escapes: the bytes are valid, and only the entry with the bad
    /// name or value is lost.
    /// </summary>
    [Theory]
    [InlineData("{\"Points\":5000,\"NO_ADS\":\"\xff\xfe\"}", "not UTF-8")]
    [InlineData("{\"Points\":5000,\"\xc3\x28\":1}", "not UTF-8")]
    [InlineData("{\"Points\":5000,\"NO_ADS\":\"\\ud800\"}", "\"NO_ADS\"")]
    [InlineData("{\"Points\":5000,\"\\udc00x\":\"yes\"}", "a name that is not text")]
    public void Bad_bytes_or_lone_surrogates_never_stop_the_start(string latin1, string named)
    {
        var path = At("preferences.json");
        // Latin-1 turns each character into one byte of the same number, so the rows can spell raw
        // bytes. For example C3 followed by 28 is invalid UTF-8, because C3 needs a continuation
        // byte after it.
        var bytes = Encoding.Latin1.GetBytes(latin1);
        File.WriteAllBytes(path, bytes);
        var prefs = new FilePreferences(path, Schema, _log);
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(named, warning);
        var kept = Assert.Single(Directory.GetFiles(_dir, "preferences.json.damaged-*"));
        // The warning must name the copy, so that the player can find the data that was set aside.
        Assert.Contains(kept, warning);
        // The copy is compared byte by byte, since decoding and writing the text again would alter
        // the bad bytes.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        // Escaped surrogates are valid UTF-8: the good value stays.
        if (named != "not UTF-8") Assert.Equal(5000, prefs.GetInt("Points"));
        // Damage must not block later saves: a new store has to read the value written now.
        prefs.SetInt("Points", 10);
        Assert.Equal(10, new FilePreferences(path, Schema, new RecordingLog()).GetInt("Points"));
    }

    /// <summary>
    /// None of these is accepted as an int: a quoted number, a number with a fraction part, one far
    /// out of range, and 2147483648, which is one more than int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("\"5000\"")]
    [InlineData("5000.0")]
    [InlineData("1e30")]
    [InlineData("2147483648")]
    public void A_damaged_value_costs_only_itself_and_the_file_is_copied_before_the_first_write(string points)
    {
        var path = At("preferences.json");
        var content = "{\"Points\":" + points + ",\"NO_ADS\":\"yes\",\"PlayerCount\":3}";
        File.WriteAllText(path, content);
        var prefs = new FilePreferences(path, Schema, _log);
        // The bad entry is absent rather than 0, so a caller can tell it from a stored zero.
        Assert.False(prefs.HasKey("Points"));
        Assert.Equal("yes", prefs.GetString("NO_ADS"));
        Assert.Equal(3, prefs.GetInt("PlayerCount"));
        var warning = Assert.Single(_log.Warnings);
        // The copy already exists here, before any value is set, so the first save cannot destroy
        // the only record of the bad value.
        var kept = Assert.Single(Directory.GetFiles(_dir, "preferences.json.damaged-*"));
        Assert.Contains(kept, warning);
        Assert.Equal(content, File.ReadAllText(kept));
        prefs.SetInt("Points", 1000);
        var again = new FilePreferences(path, Schema, new RecordingLog());
        Assert.Equal("yes", again.GetString("NO_ADS"));
        // The save above rewrote preferences.json but must leave the copy alone.
        Assert.Equal(content, File.ReadAllText(kept));
    }

    /// <summary>
    /// Some editors put the bytes EF BB BF before UTF-8 text. They are not damage, so there is no
    /// warning and no copy beside the file.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_is_read_through()
    {
        var path = At("preferences.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Points\":4321}")]);
        Assert.Equal(4321, new FilePreferences(path, Schema, _log).GetInt("Points"));
        Assert.Empty(_log.Warnings);
        Assert.Single(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// A save that opened a temporary file under one of these names would write through the link
    /// into the victim. Five entries must remain at the end: three links, the victim and
    /// preferences.json.
    /// </summary>
    [Fact]
    public void A_link_planted_where_a_temporary_file_could_be_is_never_followed()
    {
        var path = At("preferences.json");
        var victim = At("victim.txt");
        File.WriteAllText(victim, "precious");
        // Every name the old fixed scheme used, and a few random-looking ones.
        foreach (var name in new[] { "preferences.json.tmp", ".preferences.json.tmp", "preferences.json.000000000000.tmp" })
            File.CreateSymbolicLink(At(name), victim);
        var prefs = new FilePreferences(path, Schema, _log);
        // Many saves in a row give the temporary names many chances to collide; the last value
        // written is 19.
        for (int i = 0; i < 20; i++) prefs.SetInt("Points", i);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(19, new FilePreferences(path, Schema, _log).GetInt("Points"));
        Assert.Empty(_log.Warnings);
        // No temporary file of ours is left beside the planted links.
        Assert.Equal(5, Directory.GetFileSystemEntries(_dir).Length);
    }

    /// <summary>
    /// A player may keep the settings elsewhere and link to them. Replacing the link itself would
    /// cut that tie, so the save must land in the target's folder, even when the target does not
    /// exist yet.
    /// </summary>
    [Theory]
    [InlineData("dangling")]
    [InlineData("good target")]
    public void A_linked_file_is_written_beside_its_target_and_the_link_survives(string what)
    {
        var path = At("preferences.json");
        var real = Path.Combine(_dir, "dotfiles", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        if (what == "good target") File.WriteAllText(real, "{\"Points\":1700}");
        File.CreateSymbolicLink(path, real);
        var prefs = new FilePreferences(path, Schema, _log);
        // A dangling link reads as a missing file: the value is 0 and no warning is given.
        Assert.Equal(what == "good target" ? 1700 : 0, prefs.GetInt("Points"));
        prefs.SetInt("Points", 1800);
        Assert.Empty(_log.Warnings);
        // The path must still resolve to the same target after the save.
        Assert.Equal(real, new FileInfo(path).ResolveLinkTarget(true)!.FullName);
        Assert.Equal(1800, new FilePreferences(path, Schema, _log).GetInt("Points"));
        // Only the target may remain in its folder, so the temporary file written next to it is
        // gone.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(real)!));
    }

    /// The names a store keeps from save to save belong to the place it wrote last: once the link
    /// points elsewhere, or is replaced by a file, the next save lands at the new place.
    [Theory]
    [InlineData("relinked to another folder")]
    [InlineData("link replaced by a file")]
    public void Saves_follow_a_link_that_changed_between_them(string change)
    {
        var path = At("preferences.json");
        string first = Path.Combine(_dir, "a", "prefs.json"), second = Path.Combine(_dir, "b", "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(first)!);
        Directory.CreateDirectory(Path.GetDirectoryName(second)!);
        File.CreateSymbolicLink(path, first);
        var prefs = new FilePreferences(path, Schema, _log);
        // This save makes the store settle on the first folder; the same instance is then used
        // after the link has changed.
        prefs.SetInt("Points", 1);
        File.Delete(path);
        if (change == "relinked to another folder") File.CreateSymbolicLink(path, second);
        else File.WriteAllText(path, "{}");
        prefs.SetInt("Points", 2);
        // Two saves follow the change: the first has to notice the new place, and the second must
        // keep to it.
        prefs.SetInt("Points", 3);
        Assert.Empty(_log.Warnings);
        // The old target still holds 1, so neither later save went there.
        Assert.Equal(1, new FilePreferences(first, Schema, _log).GetInt("Points"));
        Assert.Equal(3, new FilePreferences(path, Schema, _log).GetInt("Points"));
        if (change == "relinked to another folder") Assert.NotNull(new FileInfo(path).LinkTarget);
        // Nothing of ours is left in any of the three folders.
        Assert.Equal(["a", "b", "preferences.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order());
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(first)!));
        // The second folder gets the file only when the link leads to it; in the other case the
        // save replaced the plain file at the path.
        Assert.Equal(change == "relinked to another folder" ? 1 : 0, Directory.GetFileSystemEntries(Path.GetDirectoryName(second)!).Length);
    }

    /// <summary>
    /// The rows make the content shrink, grow and stay equal. If a kept buffer were written at its
    /// old length, a shorter save would carry the tail of the longer one.
    /// </summary>
    [Theory]
    [InlineData("a long value that fills the buffer first", "short", "")]
    [InlineData("", "grows", "grows much longer than it was")]
    [InlineData("same", "same", "x")]
    public void Each_save_writes_exactly_the_latest_values_whatever_was_written_before(string first, string second, string third)
    {
        var path = At("preferences.json");
        var prefs = new FilePreferences(path, Schema, _log);
        int points = 0;
        foreach (var value in new[] { first, second, third })
        {
            prefs.SetInt("Points", ++points);
            prefs.SetString("NO_ADS", value);
            // The parser rejects anything after the closing brace, so leftover bytes from a longer
            // save would fail here.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            Assert.Equal(points, doc.RootElement.GetProperty("Points").GetInt32());
            Assert.Equal(value, doc.RootElement.GetProperty("NO_ADS").GetString());
        }
        Assert.Empty(_log.Warnings);
    }

    /// The rating and the statistics are saved at every game: once the first saves are made, a
    /// save leaves no garbage behind for the collector (Linux writes through the descriptor itself).
    [Fact]
    public void Warm_saves_allocate_nothing_on_linux()
    {
        // The promise of no allocation is made for Linux only, so the test passes at once
        // elsewhere.
        if (!OperatingSystem.IsLinux()) return;
        var prefs = new FilePreferences(At("preferences.json"), Schema, _log);
        var stats = new StatisticsFile(new JsonStore(At("statistics.json"), _log, "statistics"));
        var data = stats.Load();
        // The first rounds may allocate for buffers, names and code that runs for the first time;
        // only what follows them is measured.
        for (int i = 0; i < 3; i++)
        {
            prefs.SetInt("Points", i);
            data.Overall.Add(Stat.Played, 1);
            stats.Save(data);
        }
        // The counter covers the current thread alone, and the test has no await, so the measured
        // calls run on the thread that is counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        prefs.SetInt("Points", 1234);
        data.Overall.Add(Stat.Played, 1);
        stats.Save(data);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1234, new FilePreferences(At("preferences.json"), Schema, _log).GetInt("Points"));
        // Three warm rounds and the measured one add up to 4, which shows that the measured save
        // did reach the disk.
        Assert.Equal(4, new StatisticsFile(new JsonStore(At("statistics.json"), _log, "statistics")).Load().Overall[Stat.Played]);
        Assert.Empty(_log.Warnings);
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir).Length);
    }

    /// Writes of a key change its value where it stands in the file, an int written over an int
    /// as much as one that replaces a text; each read gives the latest value.
    [Theory]
    [InlineData(null, "a=1 b=2 a=3", "a:3 b:2")]
    [InlineData(null, "a=1 a=x a=4 b=y", "a:4 b:y")]
    [InlineData("{\"b\":\"s\",\"a\":7}", "a=8 b=9 a=8", "b:9 a:8")]
    public void Keys_keep_their_place_in_the_file_whatever_is_written_to_them(string? before, string writes, string file)
    {
        var path = At("preferences.json");
        if (before != null) File.WriteAllText(path, before);
        var prefs = new FilePreferences(path, new Dictionary<string, Type>(), _log);
        // Reads the number before any write, so the next writes change an entry that came from the
        // file and not one made in memory.
        if (before != null) Assert.Equal(7, prefs.GetInt("a"));
        foreach (var write in writes.Split(' '))
        {
            // Keys are one letter long: "a=3" splits into the key "a" and, past the equals sign,
            // the value "3".
            var (key, value) = (write[..1], write[2..]);
            if (int.TryParse(value, out var number))
            {
                prefs.SetInt(key, number);
                Assert.Equal(number, prefs.GetInt(key));
            }
            else
            {
                prefs.SetString(key, value);
                Assert.Equal(value, prefs.GetString(key));
                // Text written over a number must not leave the old number readable under the same
                // key.
                Assert.False(prefs.TryGetInt(key, out _));
            }
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // EnumerateObject follows the order in the file. In the last row b stands before a, and
        // writing b=9 over its text must not move it behind, so the result is "b:9 a:8".
        Assert.Equal(file, string.Join(' ', doc.RootElement.EnumerateObject().Select(p => $"{p.Name}:{(p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetInt32().ToString() : p.Value.GetString())}")));
        Assert.Empty(_log.Warnings);
    }

    /// <summary>
    /// A plain file under the folder's name makes each save fail until it is deleted, whatever
    /// rights the test runs with.
    /// </summary>
    [Fact]
    public void A_failed_save_is_reported_tried_again_and_cleared_when_it_succeeds()
    {
        var folder = At("sub");
        File.WriteAllText(folder, "a file where the folder should be");
        var status = new SaveStatus();
        var prefs = new FilePreferences(new JsonStore(Path.Combine(folder, "preferences.json"), _log, "preferences", status), Schema);
        prefs.SetInt("Points", 1);
        Assert.True(status.Failing);
        prefs.SetInt("Points", 2);
        // The second failed save stays silent, so a lasting fault does not fill the log.
        Assert.Single(_log.Warnings);
        File.Delete(folder);
        // The retry has to write the value held now, which is 2, and not the one from the first
        // failed save.
        status.RetryAll();
        Assert.False(status.Failing);
        Assert.Equal(2, new FilePreferences(Path.Combine(folder, "preferences.json"), Schema, _log).GetInt("Points"));
    }

    /// <summary>
    /// The second entry has a lone surrogate as its board name, so it cannot be kept as text, while
    /// the first must survive both this start and the next.
    /// </summary>
    [Fact]
    public void A_bad_leaderboard_entry_costs_only_itself_and_the_good_ones_survive_the_next_start()
    {
        var path = At("leaderboard.json");
        var content = "{\"entries\": [{\"board\": \"thirty-one-rating\", \"score\": 900, \"date\": \"2024-01-02T03:04:05\"},"
            + "{\"board\": \"\\ud800\", \"score\": 5, \"date\": \"2024-01-02T03:04:05\"}]}";
        File.WriteAllText(path, content);
        // Points is set to 1500 so that the score sent by the rating button differs from the 900
        // already in the file.
        var first = new TestGame(prefs: SvcFixture.Prefs(("Points", 1500)), options: new GameOptions(LeaderboardPath: path));
        var warning = Assert.Single(first.Host.Log.Warnings);
        var kept = Assert.Single(Directory.GetFiles(_dir, "leaderboard.json.damaged-*"));
        Assert.Contains(kept, warning);
        first.Host.Step(0.2f);
        // Opening the rating adds the current score and so rewrites the file, this time without
        // the bad entry.
        first.Click(first.Game.RatingButton);
        var second = new TestGame(options: new GameOptions(LeaderboardPath: path));
        Assert.Equal([900L, 1500L], second.Game.GameServices.Entries.Select(e => e.Score).Order());
        // No warning at the second start means that the rewritten file was read whole.
        Assert.Empty(second.Host.Log.Warnings);
    }

    /// <summary>
    /// The file is moved only when it can be read. A damaged one stays in the old folder as a copy
    /// under another name, and nothing appears at the new path.
    /// </summary>
    [Theory]
    [InlineData("good")]
    [InlineData("damaged")]
    public void A_file_kept_in_the_old_place_moves_in_without_loss(string what)
    {
        var old = At("old/leaderboard.json");
        var path = At("new/leaderboard.json");
        Directory.CreateDirectory(Path.GetDirectoryName(old)!);
        var content = what == "good" ? "{\"entries\": [{\"board\": \"thirty-one-rating\", \"score\": 900, \"date\": \"2024-01-02T03:04:05\"}]}" : "{oops";
        File.WriteAllText(old, content);
        var t = new TestGame(options: new GameOptions(LeaderboardPath: path, LeaderboardMovedFrom: old));
        if (what == "good")
        {
            Assert.Equal(900, Assert.Single(t.Game.GameServices.Entries).Score);
            // The text is the same to the letter, so the move did not parse the file and write it
            // anew.
            Assert.Equal(content, File.ReadAllText(path));
            Assert.False(File.Exists(old));
            Assert.Empty(t.Host.Log.Warnings);
        }
        else
        {
            // Set aside where it was, as any damaged file.
            Assert.Contains("damaged", Assert.Single(t.Host.Log.Warnings));
            Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(old)!, "leaderboard.json.damaged-*"))));
            Assert.False(File.Exists(path));
        }
    }

    /// <summary>
    /// A folder variable counts only when it is absolute: XDG_DATA_HOME=relative falls back to the
    /// path under HOME, and a relative HOME gives no files at all. Three absolute XDG variables are
    /// enough without HOME. On Windows the XDG variables are ignored, and config and data share the
    /// roaming folder.
    /// </summary>
    public static TheoryData<string, bool, string[], string?, string?, string?> Places => new()
    {
        // variables (name=value), Windows, then config, data, state folder (null: no files at all)
        { "HOME=/home/p", false, [], "/home/p/.config/thirty-one", "/home/p/.local/share/thirty-one", "/home/p/.local/state/thirty-one" },
        { "HOME=/home/p", false, ["XDG_CONFIG_HOME=/c", "XDG_DATA_HOME=/d", "XDG_STATE_HOME=/s"], "/c/thirty-one", "/d/thirty-one", "/s/thirty-one" },
        { "HOME=/home/p", false, ["XDG_DATA_HOME=relative"], "/home/p/.config/thirty-one", "/home/p/.local/share/thirty-one", "/home/p/.local/state/thirty-one" },
        { "", false, [], null, null, null },
        { "HOME=relative", false, [], null, null, null },
        { "", false, ["XDG_CONFIG_HOME=/c", "XDG_DATA_HOME=/d", "XDG_STATE_HOME=/s"], "/c/thirty-one", "/d/thirty-one", "/s/thirty-one" },
        { "USERPROFILE=/u", true, ["APPDATA=/r", "LOCALAPPDATA=/l", "XDG_CONFIG_HOME=/c"], "/r/thirty-one", "/r/thirty-one", "/l/thirty-one" },
        { "USERPROFILE=/u", true, [], "/u/AppData/Roaming/thirty-one", "/u/AppData/Roaming/thirty-one", "/u/AppData/Local/thirty-one" },
        { "", true, [], null, null, null },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Each_file_lives_where_the_platform_keeps_it(string home, bool windows, string[] vars, string? config, string? data, string? state)
    {
        // Turns "name=value" strings into a lookup. Empty strings are dropped first, because a row
        // without a home passes "" and splitting that would give no value part.
        var env = vars.Append(home).Where(v => v.Length > 0).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        // The environment and the platform are passed in, so the Windows rows run on any system
        // without touching its real variables.
        var files = GameFiles.Resolve(n => env.GetValueOrDefault(n), windows, () => null, out var problem);
        if (config == null)
        {
            // No folder at all gives null together with a stated problem, so the caller has
            // something to report.
            Assert.Null(files);
            Assert.NotNull(problem);
            return;
        }
        Assert.NotNull(files);
        Assert.Equal(Path.Combine(config, "preferences.json"), files.Preferences);
        Assert.Equal(Path.Combine(data!, "leaderboard.json"), files.Leaderboard);
        Assert.Equal(Path.Combine(data!, "statistics.json"), files.Statistics);
        Assert.Equal(Path.Combine(state!, "window.json"), files.Window);
        Assert.Equal(Path.Combine(state!, "thirty-one.log"), files.Log);
        Assert.Equal(Path.Combine(config, "thirty-one.lock"), files.Lock);
        // Outside Windows the leaderboard's old place was the config folder, which is where a file
        // to be moved in is looked for.
        if (!windows) Assert.Equal(Path.Combine(config, "leaderboard.json"), files.OldPathOf(files.Leaderboard));
    }

    /// <summary>
    /// The fourth row has folders for the other files but none for the cache: Cache is null and the
    /// rest still resolve. On Windows the cache is a subfolder of the local folder, and
    /// XDG_CACHE_HOME has no effect.
    /// </summary>
    [Theory]
    [InlineData("HOME=/home/p", false, "", "/home/p/.cache/thirty-one")]
    [InlineData("HOME=/home/p", false, "XDG_CACHE_HOME=/k", "/k/thirty-one")]
    [InlineData("HOME=/home/p", false, "XDG_CACHE_HOME=relative", "/home/p/.cache/thirty-one")]
    [InlineData("", false, "XDG_CONFIG_HOME=/c XDG_DATA_HOME=/d XDG_STATE_HOME=/s", null)]
    [InlineData("USERPROFILE=/u", true, "LOCALAPPDATA=/l XDG_CACHE_HOME=/k", "/l/thirty-one/cache")]
    [InlineData("USERPROFILE=/u", true, "", "/u/AppData/Local/thirty-one/cache")]
    public void The_card_art_cache_lives_in_the_platforms_cache_folder_and_its_absence_costs_no_other_file(string home, bool windows, string vars, string? cache)
    {
        var env = vars.Split(' ').Append(home).Where(v => v.Length > 0).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var files = GameFiles.Resolve(n => env.GetValueOrDefault(n), windows, () => null, out _);
        Assert.NotNull(files);
        Assert.Equal(cache, files.Cache);
        // With files kept beside a given preferences file, the cache is that same folder.
        Assert.Equal(_dir, GameFiles.Beside(Path.Combine(_dir, "prefs.json")).Cache);
    }
}

/// The player hears of changes that are not saved, in the window, without being stopped.
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("notice").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds a scene by hand instead of through TestGame, because the preferences must write to a
    /// real path that a test can block.
    /// </summary>
    private static (GameScene game, HeadlessHost host, SaveStatus status) Game(string prefsPath, int language = 0)
    {
        // The store reports failures to this object and the scene reads it, so both must get the
        // same instance.
        var status = new SaveStatus();
        var log = new RecordingLog();
        var prefs = new FilePreferences(new JsonStore(prefsPath, log, "preferences", status), GameScene.PreferenceSchema);
        // Chooses the language and is also the first save, so with a blocked path the status is
        // failing before the scene exists.
        prefs.SetInt("Language", language);
        var services = HeadlessHost.MemoryServices(1);
        var game = GameScene.Build(new EngineServices
        {
            Prefs = prefs, Audio = services.Audio, Random = services.Random, Log = log, Saving = status,
            Platform = RuntimePlatform.Headless,
        });
        var host = new HeadlessHost(game.Scene);
        // Runs one frame so that the notice reflects the status before a test looks at it.
        host.Frame();
        return (game, host, status);
    }

    [Theory]
    [InlineData(0, "Could not save. Trying again at the next change.")]
    [InlineData(1, "Не удалось сохранить. Повторим при следующем изменении.")]
    [InlineData(2, "无法保存。将在下次更改时重试。")]
    public void A_change_that_cannot_be_saved_shows_a_notice_until_a_save_succeeds(int language, string said)
    {
        // The preferences path leads through this name as if it were a folder, so no save can
        // succeed while a plain file stands there.
        var blocked = Path.Combine(_dir, "full");
        File.WriteAllText(blocked, "stands where the folder should be, as a full disk refuses the write");
        var (game, host, _) = Game(Path.Combine(blocked, "preferences.json"), language);
        Assert.True(game.SaveNotice._panel.ActiveSelf);
        Assert.Equal(said, game.SaveNotice._text.Value);
        // The notice takes no click: Play under it still works.
        game.PlayButton.GameObject.SetActive(true);
        var hits = new List<RaycastResult>();
        // Casts at the middle of the panel, where a notice that caught clicks would be among the
        // hits.
        new Raycaster(game.Scene).Raycast(new System.Numerics.Vector2(game.SaveNotice._panel.Position.X, game.SaveNotice._panel.Position.Y), hits);
        Assert.DoesNotContain(hits, h => h.GameObject == game.SaveNotice._panel || h.GameObject.Parent == game.SaveNotice._panel);

        File.Delete(blocked);
        // Any changed preference starts a save; with the path free again it succeeds, and the next
        // frame hides the notice.
        game.Scene.Prefs.SetInt("CountRestart", 12345);
        host.Frame();
        Assert.False(game.SaveNotice._panel.ActiveSelf);
    }

    [Fact]
    public void A_second_window_says_it_does_not_save()
    {
        var (game, host, status) = Game(Path.Combine(_dir, "preferences.json"));
        Assert.False(game.SaveNotice._panel.ActiveSelf);
        // Turned off on purpose is not the same as failing: the flag selects the text about
        // another window instead of the one about trying again.
        status.TurnOff("another window", anotherWindow: true);
        host.Frame();
        Assert.True(game.SaveNotice._panel.ActiveSelf);
        Assert.Equal("Another window of the game is open: this one does not save.", game.SaveNotice._text.Value);
    }

    /// The seats fill the table's top edge: there the notice stands on the note line under the
    /// messages, gives way to a refusal's reason for its time, and is back at the top on the menu.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void On_the_table_the_notice_stands_on_the_note_line_clear_of_the_seats(int bots)
    {
        // Subtracts one because the preference counts from zero: five bots are stored as 4.
        var t = TestGame.WithPrefs(("PlayerCount", bots - 1));
        var g = t.Game;
        g.Scene.Services.Saving.TurnOff("another window", anotherWindow: true);
        t.Host.Frame();
        const string said = "Another window of the game is open: this one does not save.";
        Assert.True(g.SaveNotice._panel.ActiveSelf);
        t.Click(g.PlayButton);
        // Waits until the player may act, since the swap click below needs an open turn to be
        // refused for its own reason.
        t.RunUntil(() => t.Dealt && g.Turn.GetTurn() == 0 && g.PassButton.GameObject.ActiveInHierarchy, 120);
        t.Host.Step(0.5f);
        // During play the panel at the top is hidden and the same text moves to the note line.
        Assert.False(g.SaveNotice._panel.ActiveSelf);
        Assert.Equal(said, g.TableNotes.Shown);
        TableLayoutTests.Check(g, 1280, "second window");

        // Swapping with no hand card chosen is refused, and the reason takes the place of the save
        // notice for a while.
        t.Click(g.SwapButton);
        t.Host.Frame();
        Assert.Equal(Translator.GetWord(TableTexts.ReasonFor(TextId.NoHandCards)), g.TableNotes.Shown);
        // Steps just past the time a reason is shown, after which the save notice must return by
        // itself.
        t.Host.Step(TableNotes.ReasonSeconds + 0.2f);
        Assert.Equal(said, g.TableNotes.Shown);

        t.Click(g.TableMenuButton);
        t.Host.Frame();
        Assert.True(g.SaveNotice._panel.ActiveSelf);
        Assert.Equal(said, g.SaveNotice._text.Value);
    }
}
