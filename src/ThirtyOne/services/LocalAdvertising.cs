using System.Collections;
using ThirtyOne.Engine;

namespace ThirtyOne.Services;

/// Adverts of our own: a full-window panel with a countdown and a close control.
/// Closing before the countdown ends skips the advert. Callbacks come one frame later.
/// The countdown runs on real time: the play speed never shortens an advert.
public sealed class LocalAdvertising : Component, IAdvertising
{
    public bool Offline;
    public readonly Dictionary<string, float> Durations = new();
    public GameObject _panel = null!;
    public Text _countdown = null!;
    public Statistics _statistics = null!;
    private readonly HashSet<string> _loaded = new();
    private string? _showing;
    private IAdsShowListener? _showListener;
    private double _shownAt;

    public bool IsInitialized { get; private set; }

    /// The unit on screen, if any.
    public string? Showing => _showing;

    /// Seconds of the advert on screen still to run (0 when none is showing or it has run out).
    public double TimeLeft => _showing == null ? 0 : Math.Max(0, Durations[_showing] - (Scene.Time.Now - _shownAt));

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener) =>
        Later(() =>
        {
            IsInitialized = true;
            listener.OnInitializationComplete();
        });

    public void Load(string adUnitId, IAdsLoadListener listener) => Later(() =>
    {
        if (Offline) listener.OnAdsFailedToLoad(adUnitId, AdsLoadError.NETWORK_ERROR, "No internet connection");
        else if (!IsInitialized) listener.OnAdsFailedToLoad(adUnitId, AdsLoadError.INITIALIZE_FAILED, "Advertising is not initialized");
        else if (!Durations.ContainsKey(adUnitId)) listener.OnAdsFailedToLoad(adUnitId, AdsLoadError.INVALID_ARGUMENT, "Unknown ad unit");
        else
        {
            _loaded.Add(adUnitId);
            listener.OnAdsAdLoaded(adUnitId);
        }
    });

    public void Show(string adUnitId, IAdsShowListener listener)
    {
        if (_showing != null)
        {
            Later(() => listener.OnAdsShowFailure(adUnitId, AdsShowError.ALREADY_SHOWING, "Another advert is showing"));
            return;
        }
        if (!_loaded.Remove(adUnitId))
        {
            Later(() => listener.OnAdsShowFailure(adUnitId, AdsShowError.NOT_READY, "The ad unit is not loaded"));
            return;
        }
        _showing = adUnitId;
        _showListener = listener;
        _shownAt = Scene.Time.UnscaledNow;
        _panel.SetActive(true);
        _panel.SetAsLastSibling();
        StartCoroutine(Countdown(adUnitId));
        Later(() => listener.OnAdsShowStart(adUnitId));
    }

    /// The close control.
    public void Close()
    {
        if (_showing == null) return;
        var unit = _showing;
        var listener = _showListener!;
        var state = Scene.Time.UnscaledNow - _shownAt >= Durations[unit] - 1e-6 ? AdsShowCompletionState.COMPLETED : AdsShowCompletionState.SKIPPED;
        _showing = null;
        _showListener = null;
        _panel.SetActive(false);
        if (state == AdsShowCompletionState.COMPLETED) _statistics.AdvertWatched();
        Later(() => listener.OnAdsShowComplete(unit, state));
    }

    private IEnumerator Countdown(string unit)
    {
        while (_showing == unit)
        {
            double left = Durations[unit] - (Scene.Time.UnscaledNow - _shownAt);
            _countdown.Value = left > 0 ? Math.Ceiling(left - 1e-6).ToString("0") : "";
            if (left <= 0) yield break;
            yield return new WaitForSecondsRealtime((float)Math.Min(left, left - Math.Floor(left - 1e-6)));
        }
    }

    private void Later(Action callback) => StartCoroutine(NextFrame(callback));

    private static IEnumerator NextFrame(Action callback)
    {
        yield return null;
        callback();
    }
}
