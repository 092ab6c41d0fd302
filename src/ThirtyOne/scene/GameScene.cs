/*
 * Creates the game's object tree and returns a GameScene through which callers reach its
 * components. Build is the way in: it makes the scene, resets the translator and hands BuildAll to
 * the scene as its build callback. BuildAll makes the long-lived components first, then the
 * screens and overlays, and connects them only at the end, when the references they need exist.
 * Objects that the screen builders make for components travel to Connect in three private records.
 */
using System.Numerics;
using ThirtyOne.Bots;
using ThirtyOne.Engine;
using ThirtyOne.Match;
using ThirtyOne.Rules;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// Settings of a run that are not preferences.
/// LeaderboardMovedFrom: where an older version kept the leaderboard, moved in at the first start.
public sealed record GameOptions(bool AdsOffline = false, bool SignInFails = false, string? LeaderboardPath = null, string? LeaderboardMovedFrom = null,
    string? StatisticsPath = null);

/// The whole game scene: builds every object and connects every component.
public sealed partial class GameScene
{
    public const int CanvasWidth = 1920;
    public const int CanvasHeight = 1080;
    public static readonly Vector2 CardSize = new(180, 261);
    /// <summary>
    /// These two strings equal the default unit ids in AdsRevwarded and AdsIntersitial, so a
    /// renamed unit has to be changed there as well.
    /// </summary>
    public const string RewardedUnit = "rewardedVideo";
    public const string InterstitialUnit = "video";

    /// The type each stored key must have; a value of another type counts as missing.
    public static readonly IReadOnlyDictionary<string, Type> PreferenceSchema = new Dictionary<string, Type>
    {
        [PrefKeys.Points] = typeof(int),
        [PrefKeys.PlayerCount] = typeof(int),
        [PrefKeys.Language] = typeof(int),
        [PrefKeys.Sound] = typeof(int),
        [PrefKeys.CountRestart] = typeof(int),
        [PrefKeys.NoAds] = typeof(string),
        [PrefKeys.Speed] = typeof(int),
    };

    private readonly GameOptions _options;

    // What the screens' builders made for the components to refer to; Connect hands it out.
    private sealed record TableObjects(GameObject Hand, GameObject Flop, GameObject Deck, GameObject OldDeck, GameObject Seats,
        GameObject Messages, Text RatingText, Text PotText, GameObject MyCoin, GameObject PotCoin, GameObject EnemyCoin, GameObject ResultPanel);
    private sealed record SettingsObjects(Image SoundIcon, GameObject CountButtons);
    private sealed record OverlayObjects(Text Countdown, List<BoardRow> BoardRows);

    /// <summary>
    /// The null! on these three silences the compiler, so it gives no warning if a step reads a
    /// record before its builder has assigned it. Connect must therefore stay after the screen
    /// builders.
    /// </summary>
    private TableObjects _table = null!;
    private SettingsObjects _settings = null!;
    private OverlayObjects _overlays = null!;

    /// <summary>
    /// Only stores its arguments; the component properties stay null until BuildAll has run, which
    /// is why the constructor is private and Build is used instead.
    /// </summary>
    private GameScene(Scene scene, GameOptions options)
    {
        Scene = scene;
        _options = options;
    }

    public Scene Scene { get; }

    /// <summary>
    /// CreateComponents assigns the properties from here to GameServices, except Settings, which it
    /// does not set.
    /// </summary>
    public GameController GameController { get; private set; } = null!;
    public Turn Turn { get; private set; } = null!;
    public Handler Handler { get; private set; } = null!;
    public MoveCard MoveCard { get; private set; } = null!;
    public EnemyBot EnemyBot { get; private set; } = null!;
    public ResultGame ResultGame { get; private set; } = null!;
    public CalculatePoints CalculatePoints { get; private set; } = null!;
    public Flop Flop { get; private set; } = null!;
    public AudioControl AudioControl { get; private set; } = null!;
    public Settings Settings { get; private set; } = null!;
    public LanguageControl LanguageControl { get; private set; } = null!;
    public AdsController AdsController { get; private set; } = null!;
    public RewardedAdsButton RewardedAdsButton { get; private set; } = null!;
    public AdsIntersitial AdsIntersitial { get; private set; } = null!;
    public AdsRevwarded AdsRevwarded { get; private set; } = null!;
    public RaintingGoogle RaintingGoogle { get; private set; } = null!;
    public Leaderboard Leaderboard { get; private set; } = null!;
    public LocalAdvertising Ads { get; private set; } = null!;
    public LocalGameServices GameServices { get; private set; } = null!;

    public static GameScene Build(EngineServices services, GameOptions? options = null)
    {
        var game = new GameScene(new Scene(services), options ?? new GameOptions());
        // Translator is reached statically and so outlives a single scene; resetting it before the
        // tree is built keeps the state of an earlier scene out of this one.
        Translator.Reset();
        game.Scene.Build(game.BuildAll);
        return game;
    }

    private void BuildAll()
    {
        // The order of these roots matters: KeyboardFocus.CancelControl takes the last control met
        // in the scene walk as the topmost, so what covers the screens has to come after them.
        var controllers = Scene.CreateObject("Controllers");
        var screens = Scene.CreateObject("Screens");
        var overlay = Scene.CreateObject("Overlay");
        var adLayer = Scene.CreateObject("Adverts");
        CreateComponents(controllers);
        CreateExtraComponents(controllers);
        BuildMenu(screens);
        BuildTable(screens);
        BuildHintControl();
        BuildSettings(screens);
        BuildStatistics(screens);
        BuildSpeedControl();
        BuildOverlays(overlay, adLayer);
        // The notices get a root created after the overlay's and the adverts'. The rules overlay,
        // though built next, hangs under the earlier overlay root.
        BuildSaveNotice(Scene.CreateObject("Notices"));
        BuildRulesOverlay(overlay);
        Connect();
        ConnectExtras();
        ConnectKeys(controllers);
    }

    /// Each component on an object of its own, as the scene's long-lived parts.
    private void CreateComponents(GameObject parent)
    {
        T Make<T>(string name) where T : Component, new() => Scene.CreateObject(name, parent).AddComponent<T>();
        AudioControl = Make<AudioControl>("AudioControl");
        // Handler does not go through Make, which gives a component a fresh object to itself: this
        // object also carries a CardPrefab, added and filled in before Handler joins it.
        var handlerObj = Scene.CreateObject("Handler", parent);
        var marker = handlerObj.AddComponent<CardPrefab>();
        marker._name = Handler.NoCardName;
        // The swap control runs the exchange with nothing grabbed; this makes it the hand form.
        marker._playerId = Owner.my;
        Handler = handlerObj.AddComponent<Handler>();
        MoveCard = Make<MoveCard>("MoveCard");
        EnemyBot = Make<EnemyBot>("EnemyBot");
        Turn = Make<Turn>("Turn");
        Flop = Make<Flop>("Flop");
        CalculatePoints = Make<CalculatePoints>("CalculatePoints");
        ResultGame = Make<ResultGame>("ResultGame");
        GameController = Make<GameController>("GameController");
        LanguageControl = Make<LanguageControl>("LanguageControl");
        // Kept here under its concrete type, while the advert components hold their service as
        // IAdvertising.
        Ads = Make<LocalAdvertising>("Advertising");
        GameServices = Make<LocalGameServices>("GameServices");
        RewardedAdsButton = Make<RewardedAdsButton>("RewardedAdsButton");
        AdsController = Make<AdsController>("AdsController");
        AdsIntersitial = Make<AdsIntersitial>("AdsIntersitial");
        AdsRevwarded = Make<AdsRevwarded>("AdsRevwarded");
        RaintingGoogle = Make<RaintingGoogle>("RaintingGoogle");
        Leaderboard = Make<Leaderboard>("Leaderboard");
        // The result is not kept in a property, so this component is reachable only through the
        // scene's tree.
        Make<AppTransperentsy>("AppTransperentsy");
    }
}
