/*
 * Plays scripted frames of picture draws against a small PictureSlots table and checks which slots
 * the pictures end up in. The theory takes the renderer's part: NextFrame, then Draw for each
 * picture, Take when Draw answers below zero, and Grow with a second Take when no slot gives way.
 * The fact makes the same calls one by one and pins the exact slot numbers.
 */
using ThirtyOne.Engine;

namespace ThirtyOne.Tests;

/// The atlas slots as the renderer uses them: every picture of a frame is in at the frame's end,
/// each in a slot of its own, and a picture comes in again only after it gave way.
public sealed class PictureSlotsTests
{
    // Frames are pictures drawn one after the other; "|" starts the next frame.
    public static TheoryData<string, int, string, int, int> Cases => new()
    {
        { "pictures that fit come in once", 3, "0 1 2 | 2 1 0 | 0 1 2", 3, 3 },
        { "the picture drawn longest ago gives way", 3, "0 1 2 | 0 1 | 3 | 0 1", 4, 3 },
        { "a free slot goes before a held one", 3, "0 | 1 | 2 | 0 1 2", 3, 3 },
        { "a frame with more pictures than slots gets more", 2, "0 1 2", 3, 3 },
        { "a picture drawn twice in a frame holds one slot", 1, "0 0 1 0", 2, 2 },
        { "pictures in before more slots came keep theirs", 2, "0 1 | 0 1 2 3 | 3 2 1 0", 4, 4 },
        { "a picture that gave way comes in again", 2, "0 1 | 2 3 | 0 1", 6, 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_picture_of_a_frame_is_in_at_its_end_in_a_slot_of_its_own(string why, int slots, string frames, int fetches, int finalSlots)
    {
        var table = new PictureSlots(8, slots);
        int fetched = 0;
        foreach (var frame in frames.Split('|'))
        {
            table.NextFrame();
            var drawn = frame.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            foreach (int picture in drawn)
            {
                // Drawing a picture that is in also holds its slot for this frame, so a later Take
                // cannot hand that slot on.
                if (table.Draw(picture) >= 0) continue;
                int slot = table.Take(picture);
                if (slot < 0)
                {
                    // Growing by one at a time makes the final count show the need of the fullest
                    // frame: "0 1 2" on 2 slots ends at 3.
                    table.Grow(table.Count + 1);
                    slot = table.Take(picture);
                }
                Assert.True(slot >= 0, why);
                fetched++;
            }
            // Repeats share a slot, so they are dropped before slots are compared: "0 0 1 0"
            // leaves two pictures and must give two slots.
            var held = drawn.Distinct().Select(p => table.Draw(p)).ToArray();
            Assert.All(held, s => Assert.True(s >= 0, why));
            Assert.Equal(held.Length, held.Distinct().Count());
            Assert.All(drawn, p => Assert.Equal(p, table.Holder(table.Draw(p))));
        }
        Assert.Equal((fetches, finalSlots), (fetched, table.Count));
    }

    [Fact]
    public void No_slot_drawn_in_the_frame_gives_way_and_one_from_the_last_frame_does()
    {
        var table = new PictureSlots(4, 2);
        table.NextFrame();
        Assert.Equal(0, table.Take(0));
        Assert.Equal(1, table.Take(1));
        Assert.Equal(-1, table.Take(2));
        table.NextFrame();
        // Both slots date from the last frame; drawing 1 again leaves only slot 0 to give way.
        Assert.Equal(1, table.Draw(1));
        Assert.Equal(0, table.Take(2));
        Assert.Equal(-1, table.Draw(0));
        Assert.Equal(2, table.Holder(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Grow(1));
    }
}
