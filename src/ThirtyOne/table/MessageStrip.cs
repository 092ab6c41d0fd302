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
    // The most messages a game shows at once: their banners are made with the table.
    private const int Banners = 8;
    // Each banner's image and text with their full colours and the time it goes, found once when
    // it arrives; a handful at most, so a walk by reference beats a hashed lookup.
    private readonly List<(GameObject banner, Look look)> _colors = new(Banners);
    private readonly record struct Look(Image Image, Color Banner, Text Text, Color TextColor, float Fade, double? Gone);
    private Vector2 _arrangedSize;
    // Banners whose time is up, for the next messages: nothing but the strip holds a banner.
    private readonly Spares _spare = new();
    private Action<GameObject>? _keep;

    /// Makes the banners of the template's that the messages will be shown in.
    public void MakeBanners(Template template)
    {
        for (int i = 0; i < Banners; i++) Scene.Retire(Scene.Instantiate(template, GameObject), 0, _keep ??= Keep);
    }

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
        int at = IndexOf(banner);
        if (at >= 0)
        {
            var look = _colors[at].look;
            _colors.RemoveAt(at);
            look.Image.Color = look.Banner;
            look.Text.Color = look.TextColor;
        }
        _spare.Keep(banner);
    }

    /// Height left for the messages above the note line.
    private float MessageHeight => GameObject.Size.Y - NoteHeight - Gap;

    // The tree marks the strip when banners come, go or change places; otherwise only a fade or
    // a new size of the strip moves anything, and a still strip is not arranged again.
    public override void Update()
    {
        if (GameObject.Size != _arrangedSize || (Scene.Time.Now >= _fadesFrom && Fading())) SetDirty();
    }

    private bool Fading()
    {
        for (int i = 0; i < _colors.Count; i++)
            if (Share(_colors[i].look) != 1) return true;
        return false;
    }

    // No banner can have begun to fade before this time: a hundredth more than its fade before
    // it goes leaves room for any rounding of the share.
    private double _fadesFrom = double.PositiveInfinity;

    private void FadesFrom()
    {
        _fadesFrom = double.PositiveInfinity;
        for (int i = 0; i < _colors.Count; i++)
            if (_colors[i].look is { Gone: { } gone, Fade: var fade }) _fadesFrom = Math.Min(_fadesFrom, gone - fade * 1.01);
    }

    protected override void Arrange()
    {
        var children = GameObject.Children;
        int n = 0;
        for (int k = 0; k < children.Count; k++)
            if (children[k].ActiveSelf && !children[k].Destroyed) n++;
        _arrangedSize = GameObject.Size;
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
            int at = IndexOf(c);
            if (at < 0) Fade(Arrived(c), arrived: true);
            else Fade(_colors[at].look, arrived: false);
        }
        FadesFrom();
    }

    private int IndexOf(GameObject banner)
    {
        for (int i = 0; i < _colors.Count; i++)
            if (_colors[i].banner == banner) return i;
        return -1;
    }

    private void Forget() => _colors.RemoveAll(static c => c.banner.Destroyed);

    private Look Arrived(GameObject banner)
    {
        var text = banner.GetComponentInChildren<Text>()!;
        // A short message fades over the last part of its life only, so it is read at full strength first.
        float life = (float)(Scene.TimeToDestroy(banner) ?? FadeSeconds);
        var image = banner.GetComponent<Image>()!;
        var look = new Look(image, image.Color, text, text.Color, MathF.Min(FadeSeconds, life * 0.4f), Scene.DestroyTime(banner));
        _colors.Add((banner, look));
        _notes.MessageShown(text.Value);
        _watch.MessageShown(text.Value);
        return look;
    }

    private float Share(in Look look)
    {
        var left = look.Gone - Scene.Time.Now;
        return left == null ? 1 : Math.Clamp((float)left.Value / look.Fade, 0, 1);
    }

    private void Fade(in Look look, bool arrived)
    {
        float share = Share(look);
        // Until its fade begins a banner keeps the full colours it was given when it arrived.
        if (share == 1 && !arrived) return;
        var (image, bannerColor, text, textColor, _, _) = look;
        image.Color = bannerColor with { A = (byte)(bannerColor.A * share) };
        text.Color = textColor with { A = (byte)(textColor.A * share) };
    }
}
