/*
 * Asks the advertising service to initialize when the scene wakes, then turns button clicks into
 * advert loads or straight into the reward. Initialization answers through the two listener
 * methods, which only write to the log. FinishAds is where the reward is paid: it hands over the
 * points, shows the message, starts a game and hides the panel.
 */
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.Services;

/// Starts the advertising service and pays the reward of the low-rating panel's advert.
public sealed class RewardedAdsButton : Component, IAdsInitializationListener
{
    public const int Reward = 500;

    public Handler _handler = null!;
    public ResultGame _resultGame = null!;
    public GameController _gameController = null!;
    public AdsIntersitial adsIntersitial = null!;
    public AdsRevwarded adsRevwarded = null!;
    public GameObject _panelAds = null!;
    public string gameId = "thirty-one-desktop";
    public IAdvertising _ads = null!;

    public override void Awake()
    {
        if (!_ads.IsInitialized) _ads.Initialize(gameId, false, this);
    }

    public void OnInitializationComplete() => Scene.Log.Log("Ads initialization complete.");

    public void OnInitializationFailed(AdsInitializationError kind, string message) =>
        Scene.Log.Log($"OnInitializationFailed is not implemented ({kind} - {message})");

    public void OnClickShowRewardedAds()
    {
        // A player whose NoAds preference is exactly "yes" gets the reward at once, with no advert
        // loaded; any other value, or none, loads the rewarded one.
        if (Scene.Prefs.GetString(PrefKeys.NoAds) == "yes") FinishAds();
        else adsRevwarded.LoadAd();
    }

    public void FinishAds()
    {
        _resultGame.SetPoints(Reward);
        _handler.MessageText(Translator.GetWord(TextId.Reward));
        _gameController.StartGame();
        _panelAds.SetActive(false);
        Scene.Log.Log("FinishAds");
    }

    public void ShowRewardedVideo() => adsRevwarded.LoadAd();
    public void ShowNoNRewardedVideo() => adsIntersitial.LoadAd();
}
