using System.Text.Json;
using ThirtyOne.Engine;

namespace ThirtyOne.Desktop;

/// The window's size and fullscreen switch between runs, in window.json (GameFiles.Window).
/// Written atomically whenever they settle on new values; a damaged file is kept aside with one
/// warning and the window opens at the defaults.
internal sealed class WindowPlacement
{
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    public const int MinWidth = 480, MinHeight = 270;
    private const int MaxSide = 16384;

    private readonly JsonStore? _store;
    private (int width, int height, bool fullscreen) _saved;

    private WindowPlacement(JsonStore? store) => _store = store;

    /// The windowed size (kept while fullscreen, so leaving fullscreen goes back to it).
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    public bool Fullscreen { get; private set; }

    /// False at the first start (no usable stored size): the window then opens at a size of its own.
    public bool Stored { get; private set; }

    /// store: null when the run keeps no files.
    public static WindowPlacement Load(JsonStore? store)
    {
        var placement = new WindowPlacement(store);
        if (store?.Load() is { } root)
        {
            if (Read(root) is { } stored)
            {
                (placement.Width, placement.Height, placement.Fullscreen) = stored;
                placement.Stored = true;
            }
            else
                store.SetAside("it does not hold a window size");
        }
        placement._saved = (placement.Width, placement.Height, placement.Fullscreen);
        return placement;
    }

    private static (int, int, bool)? Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return null;
        if (!Int(root, nameof(Width), out int width) || !Int(root, nameof(Height), out int height)) return null;
        if (width < MinWidth || height < MinHeight || width > MaxSide || height > MaxSide) return null;
        bool fullscreen = false;
        if (root.TryGetProperty(nameof(Fullscreen), out var f))
        {
            if (f.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
            fullscreen = f.GetBoolean();
        }
        return (width, height, fullscreen);
    }

    private static bool Int(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// Takes the window as it is now; the size only counts while windowed.
    public void Update(int width, int height, bool fullscreen)
    {
        Fullscreen = fullscreen;
        if (fullscreen || width < MinWidth || height < MinHeight) return;
        Width = Math.Min(width, MaxSide);
        Height = Math.Min(height, MaxSide);
    }

    /// Writes the file when something changed since it was read or last written.
    public void Save()
    {
        var now = (Width, Height, Fullscreen);
        if (now == _saved) return;
        _store?.Save(now, static (writer, size) =>
        {
            writer.WriteStartObject();
            writer.WriteNumber(nameof(Width), size.Width);
            writer.WriteNumber(nameof(Height), size.Height);
            writer.WriteBoolean(nameof(Fullscreen), size.Fullscreen);
            writer.WriteEndObject();
        });
        _saved = now;
    }
}
