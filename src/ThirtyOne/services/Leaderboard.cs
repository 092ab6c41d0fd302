using ThirtyOne.Engine;

namespace ThirtyOne.Services;

/// Signs the player in to the game services when the scene starts.
public sealed class RaintingGoogle : Component
{
    public bool _successeful;
    public IGameServices _services = null!;

    public override void Start()
    {
        _services.DebugLogEnabled = true;
        _services.Activate();
        if (!_successeful) _services.Social.LocalUser.Authenticate(success => _successeful = success);
        _services.Authenticate(_ => { });
    }
}

/// The rating button: publishes the stored rating and opens the board.
public sealed class Leaderboard : Component
{
    public string _leaderboardId = "thirty-one-rating";
    public IGameServices _services = null!;

    public void ShowLiderbords()
    {
        if (!_services.Social.LocalUser.Authenticated) return;
        ReportScore();
        _services.ShowLeaderboardUI(_leaderboardId);
    }

    public void ReportScore()
    {
        if (!_services.Social.LocalUser.Authenticated) return;
        _services.Social.ReportScore(Scene.Prefs.GetInt(PrefKeys.Points), _leaderboardId, _ => { });
    }
}

/// No tracking-consent request is needed on a desktop.
public sealed class AppTransperentsy : Component
{
    public override void Start() { }
}
