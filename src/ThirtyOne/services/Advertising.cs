/*
 * Declares what the game needs from advertising, social and game-services platforms, so that
 * components depend on interfaces and not on one provider. Initialize, Load and Show return
 * nothing and report through the listener they are given, each with an interface of its own, so a
 * component implements only the callbacks of the steps it starts. Sign-in and score reports answer
 * through a delegate instead.
 */
namespace ThirtyOne.Services;

public enum AdsInitializationError { UNKNOWN, INTERNAL_ERROR, INVALID_ARGUMENT }
public enum AdsLoadError { UNKNOWN, INITIALIZE_FAILED, INTERNAL_ERROR, INVALID_ARGUMENT, NO_FILL, TIMEOUT, NETWORK_ERROR }
public enum AdsShowError { UNKNOWN, NOT_INITIALIZED, NOT_READY, INVALID_ARGUMENT, ALREADY_SHOWING, INTERNAL_ERROR }
public enum AdsShowCompletionState { SKIPPED, COMPLETED, UNKNOWN }

public interface IAdsInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(AdsInitializationError kind, string message);
}

public interface IAdsLoadListener
{
    void OnAdsAdLoaded(string adUnitId);
    void OnAdsFailedToLoad(string adUnitId, AdsLoadError kind, string message);
}

public interface IAdsShowListener
{
    void OnAdsShowFailure(string adUnitId, AdsShowError kind, string message);
    void OnAdsShowStart(string adUnitId);
    void OnAdsShowClick(string adUnitId);
    /// <summary>
    /// Also reports skipped adverts, so an implementer has to check the state before paying a
    /// reward.
    /// </summary>
    void OnAdsShowComplete(string adUnitId, AdsShowCompletionState showCompletionState);
}

/// What the game asks of an advertising service; every callback arrives on the frame loop.
public interface IAdvertising
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);
    void Load(string adUnitId, IAdsLoadListener listener);
    void Show(string adUnitId, IAdsShowListener listener);
}

public enum SignInStatus { Success, Canceled, InternalError }

/// The player as the social interface knows them.
public interface ILocalUser
{
    bool Authenticated { get; }
    void Authenticate(Action<bool> callback);
}

public interface ISocial
{
    ILocalUser LocalUser { get; }
    void ReportScore(long score, string board, Action<bool> callback);
}

/// What the game asks of a game-services platform.
public interface IGameServices
{
    bool DebugLogEnabled { get; set; }
    void Activate();
    ISocial Social { get; }
    /// <summary>
    /// Gives a status where ILocalUser.Authenticate gives only a bool, so the caller can tell a
    /// cancelled sign-in from an internal error.
    /// </summary>
    void Authenticate(Action<SignInStatus> callback);
    void ShowLeaderboardUI(string leaderboardId);
}
