using ThirtyOne.Engine;

namespace ThirtyOne.Services;

/// Adverts of our own: a full-window panel with a countdown and a close control.
/// Closing before the countdown ends skips the advert. Callbacks come one frame later.
/// The countdown runs on real time: the play speed never shortens an advert.
public sealed partial class LocalAdvertising : Component, IAdvertising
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
        Later(Answering(Call.Initialized, "", listener));

    public void Load(string adUnitId, IAdsLoadListener listener) => Later(Answering(Call.Loaded, adUnitId, listener));

    private void Initialized(IAdsInitializationListener listener)
    {
        IsInitialized = true;
        listener.OnInitializationComplete();
    }

    private void Loaded(string adUnitId, IAdsLoadListener listener)
    {
        if (Offline) listener.OnAdsFailedToLoad(adUnitId, AdsLoadError.NETWORK_ERROR, "No internet connection");
        else if (!IsInitialized) listener.OnAdsFailedToLoad(adUnitId, AdsLoadError.INITIALIZE_FAILED, "Advertising is not initialized");
        else if (!Durations.ContainsKey(adUnitId)) listener.OnAdsFailedToLoad(adUnitId, AdsLoadError.INVALID_ARGUMENT, "Unknown ad unit");
        else
        {
            _loaded.Add(adUnitId);
            listener.OnAdsAdLoaded(adUnitId);
        }
    }

    public void Show(string adUnitId, IAdsShowListener listener)
    {
        if (_showing != null)
        {
            Later(Answering(Call.ShowFailed, adUnitId, listener).Failed(AdsShowError.ALREADY_SHOWING, "Another advert is showing"));
            return;
        }
        if (!_loaded.Remove(adUnitId))
        {
            Later(Answering(Call.ShowFailed, adUnitId, listener).Failed(AdsShowError.NOT_READY, "The ad unit is not loaded"));
            return;
        }
        _showing = adUnitId;
        _showListener = listener;
        _shownAt = Scene.Time.UnscaledNow;
        _panel.SetActive(true);
        _panel.SetAsLastSibling();
        StartCoroutine((_countdowns.TryPop(out var countdown) ? countdown : new Countdown(this, _countdowns)).Set(adUnitId));
        Later(Answering(Call.ShowStarted, adUnitId, listener));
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
        Later(Answering(Call.ShowCompleted, unit, listener).Completed(state));
    }
}
