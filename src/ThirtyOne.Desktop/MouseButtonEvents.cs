using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// Every press and release of the primary button, in the order the window system sent them.
/// Raylib keeps only the button's latest state, so a press and its release that arrive in one
/// event poll (a quick click, a touchpad tap, a click while the loop sleeps for events) leave no
/// trace. The window library inside raylib calls a button callback per event; its setter is not
/// exported, so it is found in the library's symbol table and raylib's own callback is chained.
internal static unsafe class MouseButtonEvents
{
    private const int Capacity = 512;

    public readonly record struct Edge(bool Down, Vector2 Position);

    private static readonly Edge[] Queue = new Edge[Capacity];
    private static int _head, _count;
    private static delegate* unmanaged<nint, int, int, int, void> _raylibCallback;

    /// False where the callback could not be installed; the host then samples the button state.
    public static bool Installed { get; private set; }

    /// The window library's functions it needs, found in raylib's symbol table (a read of the whole
    /// library file, so done on a worker while the window opens); zeros when they cannot be found.
    public static (nint setter, nint current) Find() => NativeSymbols.Find("glfwSetMouseButtonCallback", "glfwGetCurrentContext");

    public static void Install((nint setter, nint current) found, ILog log)
    {
        var (setter, current) = found;
        if (setter == 0 || current == 0)
        {
            log.Log("button events unavailable; quick clicks may be missed");
            return;
        }
        nint window = ((delegate* unmanaged<nint>)current)();
        if (window == 0) return;
        _raylibCallback = ((delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter)(window, &OnButton);
        Installed = true;
    }

    /// The oldest edge not yet taken.
    public static bool TryTake(out Edge edge)
    {
        edge = default;
        if (_count == 0) return false;
        edge = Queue[_head];
        _head = (_head + 1) % Capacity;
        _count--;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
        // Button 0 is the primary one; on the desktop a touch screen reports its touch as it.
        if (button != 0 || action > 1 || _count == Capacity) return;
        Queue[(_head + _count++) % Capacity] = new Edge(action == 1, Raylib.GetMousePosition());
    }
}
