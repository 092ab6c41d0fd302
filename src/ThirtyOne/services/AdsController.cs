/*
 * Decides when an interstitial is due and runs the two advert units against IAdvertising.
 * SetFinishGame keeps its count in the preferences, so it carries on across runs, and starts the
 * interstitial when the count is full. Both units take the same path: LoadAd passes the component
 * as listener, the loaded callback calls ShowAd, and failures are logged. Only the rewarded unit
 * reports back, calling FinishAds on its button after a completed show or a failed load.
 */
using ThirtyOne.Engine;

namespace ThirtyOne.Services;

/// Counts finished games and asks for an interstitial every so often.
public sealed class AdsController : Component
{
    /// <summary>
    /// With 10, the first ten finished games raise the count to 10 and the eleventh asks for the
    /// advert and sets it to 0, so one comes every eleven games.
    /// </summary>
    public int _countOfRestart = 10;
    public RewardedAdsButton _rewardedAdsButton = null!;

    public void SetFinishGame()
    {
        var prefs = Scene.Prefs;
        // No stored count means this is the first game counted, so it starts at 1.
        if (!prefs.HasKey(PrefKeys.CountRestart))
        {
            prefs.SetInt(PrefKeys.CountRestart, 1);
            return;
        }
        int c = prefs.GetInt(PrefKeys.CountRestart);
        if (c < _countOfRestart) prefs.SetInt(PrefKeys.CountRestart, c + 1);
        else
        {
            // The count returns to 0 without waiting for the load's outcome, so after a failed
            // load the next attempt comes a full round later.
            _rewardedAdsButton.adsIntersitial.LoadAd();
            prefs.SetInt(PrefKeys.CountRestart, 0);
        }
    }
}

/// The interstitial unit: shown as soon as it has loaded.
public sealed class AdsIntersitial : Component, IAdsLoadListener, IAdsShowListener
{
    public string _androidAdUnitId = "video";
    public string _iOsAdUnitId = "video";
    public string _adUnitId = "";
    public IAdvertising _ads = null!;
    // Written once: the advert comes back game after game.
    private string _loadingLine = "", _showingLine = "";

    public override void Awake()
    {
        // The iPhone gets its own id and every other platform the Android one. The log lines are
        // built from the id here, so changing it later would leave them out of date.
        _adUnitId = Scene.Services.Platform == RuntimePlatform.IPhonePlayer ? _iOsAdUnitId : _androidAdUnitId;
        _loadingLine = "Loading Ad: " + _adUnitId;
        _showingLine = "Showing Ad: " + _adUnitId;
    }

    public void LoadAd()
    {
        Scene.Log.Log(_loadingLine);
        _ads.Load(_adUnitId, this);
    }

    public void ShowAd()
    {
        Scene.Log.Log(_showingLine);
        _ads.Show(_adUnitId, this);
    }

    public void OnAdsAdLoaded(string adUnitId) => ShowAd();

    public void OnAdsFailedToLoad(string adUnitId, AdsLoadError kind, string message) =>
        Scene.Log.Log($"Error loading Ad Unit: {adUnitId} - {kind} - {message}");

    public void OnAdsShowFailure(string adUnitId, AdsShowError kind, string message) =>
        Scene.Log.Log($"Error showing Ad Unit {adUnitId}: {kind} - {message}");

    public void OnAdsShowStart(string adUnitId) { }
    public void OnAdsShowClick(string adUnitId) { }
    public void OnAdsShowComplete(string adUnitId, AdsShowCompletionState showCompletionState) { }
}

/// The rewarded unit: a completed advert pays the reward.
public sealed class AdsRevwarded : Component, IAdsLoadListener, IAdsShowListener
{
    public string _androidAdUnitId = "rewardedVideo";
    public string _iOSAdUnitId = "rewardedVideo";
    public string _adUnitId = "";
    public RewardedAdsButton rewardedAdsButton = null!;
    public IAdvertising _ads = null!;

    public override void Awake() => _adUnitId = _androidAdUnitId;

    public void LoadAd()
    {
        Scene.Log.Log("Loading Ad: " + _adUnitId);
        _ads.Load(_adUnitId, this);
    }

    public void ShowAd() => _ads.Show(_adUnitId, this);

    public void OnAdsAdLoaded(string adUnitId) => ShowAd();

    public void OnAdsFailedToLoad(string adUnitId, AdsLoadError kind, string message)
    {
        Scene.Log.Log($"Error loading Ad Unit {adUnitId}: {kind} - {message}");
        rewardedAdsButton.FinishAds();
    }

    public void OnAdsShowFailure(string adUnitId, AdsShowError kind, string message) =>
        Scene.Log.Log($"Error showing Ad Unit {adUnitId}: {kind} - {message}");

    public void OnAdsShowStart(string adUnitId) { }
    public void OnAdsShowClick(string adUnitId) { }

    public void OnAdsShowComplete(string adUnitId, AdsShowCompletionState showCompletionState)
    {
        // Callbacks for another unit and adverts that were skipped or ended in an unknown state
        // stop here, so closing the advert early does not reach FinishAds.
        if (adUnitId != _adUnitId || showCompletionState != AdsShowCompletionState.COMPLETED) return;
        Scene.Log.Log("Rewarded Ad Completed");
        rewardedAdsButton.FinishAds();
    }
}
