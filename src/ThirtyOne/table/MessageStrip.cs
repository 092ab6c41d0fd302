using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// The table messages in a strip of their own above the note line: the newest always in the
/// lowest slot, older ones above it, each fading out over the end of its life.
public sealed class MessageStrip : LayoutGroup
{
    public const float SlotHeight = 38;
    public const float Gap = 3;
    public const float NoteHeight = 28;
    public const float FadeSeconds = 0.3f;

    public TableNotes _notes = null!;
    public TableWatch _watch = null!;
    // Each banner's image and text with their full colours, found once when it arrives.
    private readonly Dictionary<GameObject, Look> _colors = new();
    private readonly record struct Look(Image Image, Color Banner, Text Text, Color TextColor, float Fade);
    private readonly List<GameObject> _gone = new();
    private int _lastCount;
    // Banners whose time is up, for the next messages: nothing but the strip holds a banner.
    private readonly Spares _spare = new();
    private Action<GameObject>? _keep;

    /// Shows a message for its life in seconds in a banner of the template's.
    public void Show(Template template, string message, float life)
    {
        var banner = _spare.Take(template, GameObject);
        banner.GetComponentInChildren<Text>()!.Value = message;
        Scene.Retire(banner, life, _keep ??= Keep);
    }

    /// A banner out of the strip goes back to the template's colours.
    private void Keep(GameObject banner)
    {
        if (_colors.Remove(banner, out var look))
        {
            look.Image.Color = look.Banner;
            look.Text.Color = look.TextColor;
        }
        _spare.Keep(banner);
    }

    /// Height left for the messages above the note line.
    private float MessageHeight => GameObject.Size.Y - NoteHeight - Gap;

    public override void Update()
    {
        if (GameObject.ChildCount > 0 || _lastCount > 0) SetDirty();
    }

    protected override void Arrange()
    {
        var children = GameObject.Children;
        int n = 0;
        for (int k = 0; k < children.Count; k++)
            if (children[k].ActiveSelf && !children[k].Destroyed) n++;
        _lastCount = n;
        if (_colors.Count > n) Forget();
        if (n == 0) return;
        float h = MathF.Min(SlotHeight, (MessageHeight - Gap * (n - 1)) / n);
        float scale = h / SlotHeight;
        float bottom = -GameObject.Size.Y / 2 + NoteHeight + Gap;
        int i = 0;
        for (int k = 0; k < children.Count; k++)
        {
            var c = children[k];
            if (!c.ActiveSelf || c.Destroyed) continue;
            int fromNewest = n - 1 - i++;
            c.LocalPosition = new Vector3(0, bottom + h / 2 + fromNewest * (h + Gap), 0);
            c.LocalScale = new Vector3(scale, scale, 1);
            if (!_colors.TryGetValue(c, out var look)) look = Arrived(c);
            Fade(c, look);
        }
    }

    private void Forget()
    {
        foreach (var (banner, _) in _colors)
            if (banner.Destroyed) _gone.Add(banner);
        foreach (var banner in _gone) _colors.Remove(banner);
        _gone.Clear();
    }

    private Look Arrived(GameObject banner)
    {
        var text = banner.GetComponentInChildren<Text>()!;
        // A short message fades over the last part of its life only, so it is read at full strength first.
        float life = (float)(Scene.TimeToDestroy(banner) ?? FadeSeconds);
        var image = banner.GetComponent<Image>()!;
        var look = new Look(image, image.Color, text, text.Color, MathF.Min(FadeSeconds, life * 0.4f));
        _colors[banner] = look;
        _notes.MessageShown(text.Value);
        _watch.MessageShown(text.Value);
        return look;
    }

    private void Fade(GameObject banner, Look look)
    {
        var left = Scene.TimeToDestroy(banner);
        var (image, bannerColor, text, textColor, fade) = look;
        float share = left == null ? 1 : Math.Clamp((float)left.Value / fade, 0, 1);
        image.Color = bannerColor with { A = (byte)(bannerColor.A * share) };
        text.Color = textColor with { A = (byte)(textColor.A * share) };
    }
}
