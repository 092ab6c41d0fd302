using Raylib_cs;
using ThirtyOne.Engine;
using ThirtyOne.SceneSetup;

namespace ThirtyOne.Desktop;

/// The card art at the size a full card really has on screen, drawn again when the window
/// has settled at a clearly different scale. What was drawn last is kept in the cache (when
/// there is one), and a start at the same size takes it from there in its first frame.
internal sealed class CardTextures(CardArt art, ArtCache? cache, string build, ILog log) : IDisposable
{
    // Pictures are drawn at the largest size the table shows them, so they go out texel for
    // texel; the sound button's icon is the largest icon.
    private static readonly float CardWidth = GameScene.CardSize.X, CardHeight = GameScene.CardSize.Y;
    private const float IconSize = 120;
    private const float Tolerance = 0.1f;
    private const double SettleSeconds = 0.3;
    // Past an 8K window the art is scaled up rather than drawn larger: the atlas must stay
    // within the texture sizes graphics cards take.
    private const float MaxScale = 4;
    // While the first art is drawn, each frame spends about this much on it, so input goes on.
    private const double FrameBudgetSeconds = 0.012;

    private string? _identity;
    private float _renderedScale;
    private float _wantedScale;
    private double _resizedAt = double.NegativeInfinity;
    private bool _atOnce;
    private string _size = "";

    /// True while frames must keep coming for the art to be (re)drawn.
    public bool Pending => _renderedScale == 0 || art.Drawing || art.Lost || OffScale;

    private bool OffScale => MathF.Abs(_wantedScale / _renderedScale - 1) > Tolerance;

    /// Call once a frame, outside drawing; pixelScale = window pixels per canvas unit.
    public void Update(float pixelScale, bool resized, double now)
    {
        art.NextFrame();
        pixelScale = Math.Min(pixelScale, MaxScale);
        _wantedScale = pixelScale;
        if (resized) _resizedAt = now;
        bool settled = now - _resizedAt >= SettleSeconds;
        // The first art comes a few pictures a frame; at a size the window has since left (the
        // first start's size is set before the first frame, and the drawable follows a frame
        // later) it waits for the window to settle and starts over, rather than being finished
        // and then drawn again in one long frame.
        bool restart = art.Drawing && OffScale;
        if (restart && !settled) return;
        if (art.Drawing && !restart)
        {
            Continue();
            return;
        }
        if (!Pending || (_renderedScale > 0 && !settled)) return;
        int w = Math.Max(8, (int)MathF.Round(CardWidth * pixelScale));
        int h = Math.Max(8, (int)MathF.Round(CardHeight * pixelScale));
        int icon = Math.Max(8, (int)MathF.Round(IconSize * pixelScale));
        bool first = _renderedScale == 0 || restart;
        art.Resize(w, h, icon);
        _renderedScale = pixelScale;
        _size = $"{w}x{h} px";
        art.Keeping?.Dispose();
        art.Keeping = null;
        ArtCache.Layout? layout = null;
        if (cache != null)
        {
            layout = art.Layout(_identity ??= ArtIdentity.Find(build));
            StartSteps.Mark("art-key");
            // Kept from an earlier start: every picture in this very frame.
            if (first && art.Load(cache, layout))
            {
                log.Log($"card art at {_size} from {cache.Path}");
                return;
            }
        }
        if (layout != null) art.Keeping = cache!.Begin(layout);
        // A first start draws into slots; a new size all at once into a cell for every picture,
        // so the pictures on screen never wait for the file.
        art.Render(first ? cache : null, layout);
        StartSteps.Mark("art-blank");
        if (!art.Ready)
        {
            log.Warn($"card art at {_size} did not fit in a texture; cards stay blank");
            art.Keeping?.Dispose();
            art.Keeping = null;
            return;
        }
        // The first art comes a few pictures a frame (the menu's first), from the next frame on so
        // the window shows at once; a new size all at once, so the cards on screen never go blank.
        _atOnce = !first;
        if (!first) Continue();
    }

    private void Continue()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        art.DrawWanted();
        while (art.Drawing && (_atOnce || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < FrameBudgetSeconds)) art.DrawNext();
        if (art.Drawing) return;
        log.Log($"card art drawn at {_size}");
        art.FinishKeeping();
        NativeMemory.GiveBack();
    }

    public bool TryGet(int sprite, out Texture2D texture, out Rectangle source)
    {
        bool known = sprite is (>= 0 and <= CardArt.Back) or (>= CardArt.SoundOn and <= CardArt.Coin);
        source = default;
        texture = default;
        if (!known) return false;
        if (art.TryGet(sprite, out texture, out source)) return true;
        // A picture on screen before its turn is drawn first on the next frame.
        art.Want(sprite);
        return false;
    }

    public void Dispose()
    {
        art.Keeping?.Dispose();
        art.Dispose();
    }
}
