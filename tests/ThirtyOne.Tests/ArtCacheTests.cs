/*
 * Checks an art cache that keeps the pixel pieces of one layout in a single file, against a real
 * temporary folder and a recording log. Keep writes an entry through Begin, Put and Finish, and
 * Load reads it back whole; several tests drive the writer or Reload directly to stop halfway or
 * fetch one piece. Between those steps the tests alter the file on disk, then look at the returned
 * pixels, the log lines and the folder's contents. State passes from one cache object to the next
 * only through the folder and the shared log.
 */
using System.Buffers;
using ThirtyOne.Engine;

namespace ThirtyOne.Tests;

/// The kept card art: what comes back, what a damaged or foreign file does, and that the folder
/// never holds more than the one current entry.
public sealed class ArtCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("artcache").FullName;
    private readonly RecordingLog _log = new();
    // Two pieces of one size, so swapping them is a damage the checksum must see.
    private static readonly ArtCache.Layout Small = new("build 1; cards 3x2", [(3, 2), (3, 2), (5, 1)]);

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's folder or log. The
    /// delete is recursive because some cases leave a folder where the entry was.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A new cache on every use, so what Load returns after Keep must come from the file and not
    /// from memory. A test that needs one cache to live on holds it in a local.
    /// </summary>
    private ArtCache Cache => new(_dir, _log);

    /// <summary>
    /// Four bytes a pixel, with values that tell the pieces apart: in Small, piece 0 is 0 to 23,
    /// piece 1 is 50 to 73 and piece 2 is 100 to 119.
    /// </summary>
    private static byte[] Pixels(int piece, ArtCache.Layout layout) =>
        Enumerable.Range(0, layout.Pieces[piece].Width * layout.Pieces[piece].Height * 4).Select(i => (byte)(piece * 50 + i)).ToArray();

    private void Keep(ArtCache.Layout layout, params int[] order)
    {
        using var writer = Cache.Begin(layout);
        Assert.NotNull(writer);
        // The order is the caller's, so a test can put pieces out of sequence; Load still expects
        // them by index.
        foreach (int piece in order) writer.Put(piece, Pixels(piece, layout));
        // Waits for the entry to be complete, since callers read or damage the file straight
        // after.
        writer.Finish().Wait();
    }

    private (bool whole, List<byte[]> pieces) Load(ArtCache.Layout layout)
    {
        var pieces = new List<byte[]>();
        bool whole = Cache.Load(layout, (pixels, piece) =>
        {
            // Pieces must arrive as 0, 1, 2 with none skipped or repeated: the count so far is the
            // index due next.
            Assert.Equal(pieces.Count, piece);
            // The span is only good during the callback, so the bytes are copied.
            pieces.Add(pixels.ToArray());
        });
        return (whole, pieces);
    }

    /// <summary>
    /// Lists folders as well as files, so any leftover shows; sorted because the file system
    /// promises no order.
    /// </summary>
    private string[] Files() => Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Every_piece_comes_back_as_it_was_put_in_whatever_order_it_was_drawn()
    {
        Keep(Small, 2, 0, 1);
        var (whole, pieces) = Load(Small);
        Assert.True(whole);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => Pixels(i, Small)), pieces);
        Assert.Equal([ArtCache.FileName], Files());
    }

    /// <summary>
    /// Magic, key length, key and checksum: 8 + 4 + 18 + 8 = 38 bytes before the first pixel.
    /// Static fields are set in textual order, so this must stay below Small.
    /// </summary>
    private static readonly int HeaderSize = "TOCARDS\n".Length + 4 + Small.Key.Length + 8;

    public static TheoryData<string> Damages => new()
    {
        "empty", "one byte short", "one byte more", "a pixel changed", "two pieces swapped",
        "the checksum changed", "another magic", "another key", "a key of another length", "a folder",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_or_foreign_entry_is_never_taken_gives_one_line_and_the_next_drawing_replaces_it(string damage)
    {
        Keep(Small, 0, 1, 2);
        var path = Path.Combine(_dir, ArtCache.FileName);
        var bytes = File.ReadAllBytes(path);
        int piece = Small.Pieces[0].Width * Small.Pieces[0].Height * 4;
        var layout = Small;
        switch (damage)
        {
            case "empty": bytes = []; break;
            case "one byte short": bytes = bytes[..^1]; break;
            case "one byte more": bytes = [.. bytes, 0]; break;
            case "a pixel changed": bytes[^3] ^= 1; break;
            case "two pieces swapped":
                // Exchanges bytes 38 to 61 with 62 to 85. Length, key and the set of bytes stay
                // the same, so only a checksum that depends on order can tell.
                bytes = [.. bytes[..HeaderSize], .. bytes[(HeaderSize + piece)..(HeaderSize + 2 * piece)], .. bytes[HeaderSize..(HeaderSize + piece)], .. bytes[(HeaderSize + 2 * piece)..]];
                break;
            case "the checksum changed": bytes[HeaderSize - 1] ^= 0x80; break;
            case "another magic": bytes[0] = (byte)'X'; break;
            // The file stays as it was and the layout asked for changes instead; both keys are 18
            // characters, so only their content differs.
            case "another key": layout = Small with { Key = "build 2; cards 3x2" }; break;
            // One character longer than the stored key, so the pixels would be expected one byte
            // further on.
            case "a key of another length": layout = Small with { Key = "build 10; cards 3x2" }; break;
        }
        if (damage == "a folder")
        {
            File.Delete(path);
            Directory.CreateDirectory(path);
        }
        else File.WriteAllBytes(path, bytes);

        var (whole, _) = Load(layout);
        Assert.False(whole);
        Assert.Contains(path, Assert.Single(_log.Lines, l => l.Contains("drawing the art")));
        if (damage == "a folder")
        {
            // Nothing but a file is ever replaced: no entry, no leftovers.
            Assert.Null(Cache.Begin(layout));
            Assert.Equal([ArtCache.FileName], Files());
            return;
        }
        // Uses the layout that was refused, so for the two key cases the new entry takes the place
        // of one with a different key.
        Keep(layout, 1, 2, 0);
        Assert.True(Load(layout).whole);
        Assert.Equal([ArtCache.FileName], Files());
    }

    public static TheoryData<string> ChangesSinceLoad => new() { "none", "a pixel changed", "replaced by an entry of another key", "gone", "a folder" };

    [Theory]
    [MemberData(nameof(ChangesSinceLoad))]
    public void A_piece_read_again_is_the_one_load_gave_or_none_with_one_line(string change)
    {
        Keep(Small, 0, 1, 2);
        var sums = new ulong[Small.Pieces.Count];
        var cache = Cache;
        // Fills sums with one checksum per piece, which Reload later needs to recognise the same
        // pixels.
        Assert.True(cache.Load(Small, static (_, _) => { }, sums));
        var path = Path.Combine(_dir, ArtCache.FileName);
        // Read once already, as in a game: the file changes while the cache holds it open.
        Assert.True(cache.Reload(Small, 0, sums[0], static (_, _) => { }));
        switch (change)
        {
            case "a pixel changed":
                var bytes = File.ReadAllBytes(path);
                // The file is 38 + 24 + 24 + 20 = 106 bytes, so this is byte 103, inside piece 2.
                bytes[^3] ^= 1;
                File.WriteAllBytes(path, bytes);
                break;
            case "replaced by an entry of another key": Keep(Small with { Key = "build 10; cards 3x2" }, 0, 1, 2); break;
            // On Unix a deleted file can still be read through an open handle, yet the pieces must
            // no longer be given.
            case "gone": File.Delete(path); break;
            case "a folder":
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
        }
        // Drops the lines from the first load, so that only the reloads below are counted.
        _log.Lines.Clear();
        for (int piece = 0; piece < Small.Pieces.Count; piece++)
        {
            byte[]? got = null;
            bool found = cache.Reload(Small, piece, sums[piece], (pixels, i) =>
            {
                Assert.Equal(piece, i);
                got = pixels.ToArray();
            });
            // The last piece holds the changed pixel; a new key moves every piece.
            bool intact = change == "none" || (change == "a pixel changed" && piece < 2);
            Assert.Equal(intact, found);
            Assert.Equal(intact ? Pixels(piece, Small) : null, got);
        }
        // One line for each piece refused: only piece 2 after a changed pixel, all three when the
        // entry is replaced, gone or a folder.
        Assert.Equal(change == "none" ? 0 : change == "a pixel changed" ? 1 : 3, _log.Lines.Count(l => l.Contains(path) && l.Contains("drawing the art")));
    }

    [Fact]
    public async Task A_piece_being_kept_comes_back_before_the_entry_is_finished_and_from_the_file_after()
    {
        using var writer = Cache.Begin(Small)!;
        byte[]? got = null;
        ReadOnlySpanAction<byte, int> take = (pixels, _) => got = pixels.ToArray();
        Assert.True(writer.Put(1, Pixels(1, Small)));
        // Piece 0 has not been put yet, so there is nothing to give.
        Assert.False(writer.Reload(0, take));
        Assert.True(writer.Reload(1, take));
        Assert.Equal(Pixels(1, Small), got);
        // A piece of the wrong size stops the entry: nothing more is kept or read back.
        Assert.False(writer.Put(0, Pixels(2, Small)));
        Assert.False(writer.Reload(1, take));
        // The right size this time, but the earlier mismatch (20 bytes where 24 were due) has
        // already ended this writer.
        Assert.False(writer.Put(0, Pixels(0, Small)));

        // Begun while the first writer is still undisposed: a stopped drawing must not block the
        // next.
        using var second = Cache.Begin(Small)!;
        foreach (int piece in new[] { 2, 0, 1 }) Assert.True(second.Put(piece, Pixels(piece, Small)));
        var sums = Enumerable.Range(0, 3).Select(second.Sum).ToArray();
        await second.Finish();
        got = null;
        // A new cache that never ran Load: the writer's own checksum is enough to fetch the piece
        // from the file.
        Assert.True(Cache.Reload(Small, 0, sums[0], take));
        Assert.Equal(Pixels(0, Small), got);
    }

    [Fact]
    public async Task A_drawing_left_unfinished_or_with_a_wrong_piece_keeps_the_old_entry_and_leaves_nothing_behind()
    {
        Keep(Small, 0, 1, 2);
        var kept = File.ReadAllBytes(Path.Combine(_dir, ArtCache.FileName));
        var other = Small with { Key = "build 2; cards 3x2" };
        // Piece 1 is missing when Finish is called.
        using (var writer = Cache.Begin(other)!)
        {
            writer.Put(0, Pixels(0, other));
            writer.Put(2, Pixels(2, other));
            await writer.Finish();
        }
        // Every index is put, but piece 1 gets 20 bytes instead of 24; the valid piece after it
        // must not rescue the entry.
        using (var writer = Cache.Begin(other)!)
        {
            writer.Put(0, Pixels(0, other));
            writer.Put(1, Pixels(2, other));
            writer.Put(2, Pixels(2, other));
            await writer.Finish();
        }
        // Never finished: disposing alone has to clean up.
        using (var writer = Cache.Begin(other)!) writer.Put(0, Pixels(0, other));
        Assert.Equal([ArtCache.FileName], Files());
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(_dir, ArtCache.FileName)));
        Assert.True(Load(Small).whole);
    }

    [Fact]
    public void Temporary_files_a_killed_game_left_go_at_the_next_drawing_and_a_running_one_keeps_its_own()
    {
        string old = Path.Combine(_dir, ArtCache.FileName + ".0123456789ab.tmp"), fresh = Path.Combine(_dir, ArtCache.FileName + ".ba9876543210.tmp");
        File.WriteAllText(old, "");
        // Age decides which temporary file goes: an hour old counts as abandoned, while one just
        // written may belong to a game still drawing.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(fresh, "");
        Keep(Small, 0, 1, 2);
        Assert.Equal([ArtCache.FileName, Path.GetFileName(fresh)], Files());
    }

    [Fact]
    public void Without_an_entry_it_says_so_once_and_takes_nothing()
    {
        var (whole, pieces) = Load(Small);
        Assert.False(whole);
        Assert.Empty(pieces);
        Assert.Single(_log.Lines);
        // A missing entry is an ordinary first start, so it is logged but not as a warning.
        Assert.Empty(_log.Warnings);
    }
}
