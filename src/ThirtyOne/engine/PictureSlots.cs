namespace ThirtyOne.Engine;

/// Which picture each slot of an atlas holds when the atlas has fewer slots than there are
/// pictures: one coming in takes a free slot, else the slot drawn longest ago, but never one
/// drawn in the current frame.
public sealed class PictureSlots
{
    private readonly int[] _slotOf;
    private int[] _holder = [];
    private long[] _drawn = [];
    private long _frame;

    public PictureSlots(int pictures, int slots)
    {
        _slotOf = new int[pictures];
        Array.Fill(_slotOf, -1);
        Grow(slots);
    }

    public int Count => _holder.Length;

    /// The picture in the slot, or -1 for a free slot.
    public int Holder(int slot) => _holder[slot];

    public void NextFrame() => _frame++;

    /// The picture's slot, marked drawn in this frame; -1 when the picture is not in.
    public int Draw(int picture)
    {
        int slot = _slotOf[picture];
        if (slot >= 0) _drawn[slot] = _frame;
        return slot;
    }

    /// A slot for a picture not in yet, marked drawn in this frame; the picture it held is out.
    /// -1 when every slot has been drawn in this frame.
    public int Take(int picture)
    {
        int best = -1;
        for (int slot = 0; slot < _holder.Length; slot++)
        {
            if (_drawn[slot] == _frame) continue;
            if (_holder[slot] < 0)
            {
                best = slot;
                break;
            }
            if (best < 0 || _drawn[slot] < _drawn[best]) best = slot;
        }
        if (best < 0) return -1;
        if (_holder[best] >= 0) _slotOf[_holder[best]] = -1;
        _holder[best] = picture;
        _slotOf[picture] = best;
        _drawn[best] = _frame;
        return best;
    }

    /// More slots, all free; the pictures in keep theirs.
    public void Grow(int slots)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slots, _holder.Length);
        int old = _holder.Length;
        Array.Resize(ref _holder, slots);
        Array.Resize(ref _drawn, slots);
        Array.Fill(_holder, -1, old, slots - old);
        Array.Fill(_drawn, long.MinValue, old, slots - old);
    }
}
