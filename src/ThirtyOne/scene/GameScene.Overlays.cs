/*
 * Builds the low rating, leaderboard and advert panels and the save notice, defines the templates
 * for cards, seats, messages and coins, and links the components to one another. The builders
 * store what Connect later hands out, so they must run before it. Connect does not call the
 * templates but passes them on as delegates, for their holders to call when they need a new
 * object. Many references run both ways, as between Handler and MoveCard, so the components must
 * all exist before any is linked.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// The panels above the screens, the templates, and every reference between components.
public sealed partial class GameScene
{
    public GameObject LowRatingPanel { get; private set; } = null!;
    public Button WatchAdButton { get; private set; } = null!;
    public Button LowRatingCloseButton { get; private set; } = null!;
    public GameObject BoardPanel { get; private set; } = null!;
    public Button BoardCloseButton { get; private set; } = null!;
    public GameObject AdPanel { get; private set; } = null!;
    public Button AdCloseButton { get; private set; } = null!;
    public SaveNotice SaveNotice { get; private set; } = null!;
    private GameObject _saveNoticePanel = null!;
    private Text _saveNoticeText = null!;

    /// <summary>
    /// The advert panel goes into adLayer, apart from the overlay that holds the other two. Each
    /// panel is switched off once filled, so none shows at the start.
    /// </summary>
    private void BuildOverlays(GameObject overlay, GameObject adLayer)
    {
        LowRatingPanel = W.Screen("LowRatingPanel", overlay, Palette.Shade);
        var box = W.Fill("Box", LowRatingPanel, Vector2.Zero, new Vector2(900, 460), Palette.Panel, Shape.RoundedRectangle);
        box.Outline = Palette.Gold;
        W.Translated("Notice", box.GameObject, new Vector2(0, 80), new Vector2(840, 200), TextId.LowRating, 44, Palette.Cream).Wrap = true;
        WatchAdButton = W.Button("WatchAd", box.GameObject, new Vector2(0, -120), new Vector2(200, 110), () => RewardedAdsButton.OnClickShowRewardedAds());
        // The button is given no text, so this triangle is its face. It takes no raycasts, and a
        // press on it reaches the button.
        var play = W.Fill("PlayIcon", WatchAdButton.GameObject, new Vector2(6, 0), new Vector2(50, 56), Palette.Ink, Shape.Triangle);
        play.RaycastTarget = false;
        LowRatingCloseButton = W.IconButton("Close", box.GameObject, new Vector2(415, 195), 64, "×", () =>
        {
            LowRatingPanel.SetActive(false);
            GameController.ReturnToMenuLowAds();
        }, Palette.Cream);
        LowRatingPanel.SetActive(false);

        BoardPanel = W.Screen("LeaderboardPanel", overlay, Palette.Shade);
        var board = W.Fill("Board", BoardPanel, Vector2.Zero, new Vector2(900, 820), Palette.Panel, Shape.RoundedRectangle);
        board.Outline = Palette.Gold;
        W.Translated("BoardTitle", board.GameObject, new Vector2(0, 350), new Vector2(700, 80), TextId.Rating, 52, Palette.Gold);
        var rows = BuildBoardRows(board.GameObject);
        BoardCloseButton = W.IconButton("Close", board.GameObject, new Vector2(410, 370), 64, "×", () => GameServices.CloseBoard(), Palette.Cream);
        BoardPanel.SetActive(false);

        AdPanel = W.Screen("AdPanel", adLayer, new Color(8, 12, 28));
        // As card ids these are the four aces, from clubs to diamonds: 35 is 3 * 9 + 8 and 8 is 0
        // * 9 + 8.
        int[] show = { 35, 26, 17, 8 };
        for (int i = 0; i < show.Length; i++)
        {
            // The centres fall at -330, -110, 110 and 330, so the row is centred; another number
            // of cards needs another start.
            var card = W.Fill("AdCard" + i, AdPanel, new Vector2(-330 + 220 * i, 120), CardSize, Color.White);
            card.Sprite = show[i];
            card.RaycastTarget = false;
        }
        var countdown = W.Label("Countdown", AdPanel, new Vector2(0, -250), new Vector2(300, 200), 150, Palette.Gold);
        AdCloseButton = W.IconButton("Close", AdPanel, new Vector2(870, 450), 90, "×", () => Ads.Close(), Palette.Cream);
        AdPanel.SetActive(false);
        // Keeps the two results that have no property of their own: Connect gives the countdown to
        // Ads and the rows to GameServices.
        _overlays = new OverlayObjects(countdown, rows);
        BuildOverlayInfo(box.GameObject);
    }

    /// A line at the top of every screen while changes are not saved; clicks go through it.
    private void BuildSaveNotice(GameObject root)
    {
        // The component sits on the root and not on the box, so it stays on an active object while
        // the box is switched off.
        SaveNotice = root.AddComponent<SaveNotice>();
        // The position is measured from the canvas corner, not from a centre as in the panels
        // above. With its centre 40 from the edge and a height of 56, the box leaves 12 units
        // free.
        var box = W.Fill("SaveNotice", root, new Vector2(CanvasWidth / 2f, CanvasHeight - 40), new Vector2(1100, 56), Palette.Panel, Shape.RoundedRectangle);
        box.Outline = Palette.Red;
        box.RaycastTarget = false;
        _saveNoticeText = W.Label("SaveNoticeText", box.GameObject, Vector2.Zero, new Vector2(1080, 50), 30, Palette.Cream);
        _saveNoticeText.RaycastTarget = false;
        _saveNoticePanel = box.GameObject;
        box.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a blank card: its id and place are left to the caller. CardPrefab has to be there,
    /// because Flop.CheckTrowFlop reads the ids through it and passes over children without one.
    /// </summary>
    private GameObject CardTemplate(Scene scene, GameObject? parent)
    {
        var card = scene.CreateObject("Card", parent);
        card.Tag = MoveCard.CardTag;
        card.Size = CardSize;
        card.AddComponent<Image>();
        card.AddComponent<CardPrefab>();
        MakeFocusable(card);
        return card;
    }

    private GameObject SeatTemplate(Scene scene, GameObject? parent)
    {
        var seat = scene.CreateObject("EnemySeat", parent);
        // Its bot's three cards and the one it takes in an exchange.
        seat.KeepRoomForChildren(4);
        // Room for three cards at half size: three half widths make 1.5 widths, and the two gaps
        // of 10 set below make the 20. A change of the spacing or the card count changes this sum.
        seat.Size = new Vector2(CardSize.X * 1.5f + 20, CardSize.Y * 0.5f);
        seat.AddComponent<RowLayout>().Spacing = 10;
        return seat;
    }

    private GameObject MessageTemplate(Scene scene, GameObject? parent)
    {
        // The banner is 20 narrower than the message area, 10 on each side, and its label another
        // 20 narrower, which keeps the text 10 clear of the banner's edges.
        var banner = W.Fill("Message", parent!, Vector2.Zero, new Vector2(TableLayout.MessagesSize.X - 20, MessageStrip.SlotHeight), new Color(10, 20, 16), Shape.RoundedRectangle);
        banner.RaycastTarget = false;
        W.Label("MessageText", banner.GameObject, new Vector2(0, 1), new Vector2(TableLayout.MessagesSize.X - 40, MessageStrip.SlotHeight), 28, Palette.Cream);
        return banner.GameObject;
    }

    private GameObject CoinTemplate(Scene scene, GameObject? parent)
    {
        var coin = W.Fill("Coin", parent!, Vector2.Zero, new Vector2(96, 96), Color.White);
        coin.Sprite = Sprites.Coin;
        coin.RaycastTarget = false;
        // The amount is a component of the coin itself, not a child as the message's label is. Its
        // string is left to the caller.
        var amount = coin.GameObject.AddComponent<Engine.Text>();
        amount.FontSize = 30;
        amount.Color = Palette.Ink;
        return coin.GameObject;
    }

    /// Every reference of every component, as each component's fields list them, and the values the
    /// scene gives them: the one place that sets them all (a test fails on any left unset).
    private void Connect()
    {
        var audio = AudioControl.GameObject;
        AudioControl._audioSource = Scene.CreateObject("Main", audio).AddComponent<AudioSource>();
        AudioControl._audioCoin = Scene.CreateObject("Coin", audio).AddComponent<AudioSource>();
        AudioControl._audioDrain = Scene.CreateObject("Drain", audio).AddComponent<AudioSource>();
        // Called only once all three audio sources are in place.
        AudioControl.SetClips();

        var sprites = SpritesOfCards.Standard();
        // This raycaster covers the game panel alone and serves Handler; button clicks go through
        // Scene.Raycaster. Ignoring the swap button keeps a press on it from counting as a press
        // on the table, which would clear the selection before the release clicks the button.
        var raycaster = new Raycaster(Scene, GamePanel);
        raycaster.Ignore(TableBackground);
        raycaster.Ignore(SwapButton.GameObject);

        Handler.m_Raycaster = raycaster;
        Handler.m_EventSystem = Scene;
        Handler._moveCard = MoveCard;
        Handler._prefabMessage = MessageTemplate;
        Handler._turn = Turn;
        Handler._flop = Flop;
        Handler._audioControl = AudioControl;
        Handler._parentOwnCard = _table.Hand;
        Handler._parentFlop = _table.Flop;
        Handler._parentCanvas = GamePanel;
        Handler._contentMessage = _table.Messages;

        MoveCard._prefabCard = CardTemplate;
        MoveCard._hadler = Handler;
        MoveCard._enemyBot = EnemyBot;
        MoveCard._flop = Flop;
        MoveCard._audioControl = AudioControl;
        MoveCard._enemyPositionPrefab = SeatTemplate;
        MoveCard._spritesCard = sprites;
        MoveCard._ownPosition = _table.Hand;
        MoveCard._flatPositon = _table.Flop;
        MoveCard._deckPosition = _table.Deck;
        MoveCard._oldDeckPosition = _table.OldDeck;
        MoveCard._contenEnemyPosition = _table.Seats;

        EnemyBot._turn = Turn;
        EnemyBot._computingPoints = CalculatePoints;
        EnemyBot._handler = Handler;
        EnemyBot._moveCard = MoveCard;
        EnemyBot._spritesCard = sprites;
        EnemyBot._flop = Flop;
        EnemyBot._audioControl = AudioControl;

        Turn._handler = Handler;
        Turn._enemyBot = EnemyBot;
        Turn._calculatePoints = CalculatePoints;
        Turn._moveCard = MoveCard;
        Turn._adsController = AdsController;
        Turn._buttonFinish = PassButton;
        Turn._buttonRestart = RestartButton;

        Flop._handle = Handler;
        Flop._moveCard = MoveCard;
        Flop._turn = Turn;
        Flop._audioControl = AudioControl;
        Flop._calculatePoints = CalculatePoints;
        // This must be the object that Handler._parentFlop and MoveCard._flatPositon also get.
        // CheckTrowFlop reads the flop from its children, so with another object it would judge
        // the wrong cards.
        Flop._flopObj = _table.Flop;

        CalculatePoints._handler = Handler;
        CalculatePoints._enemyBot = EnemyBot;
        CalculatePoints._turn = Turn;
        CalculatePoints._resultGame = ResultGame;

        ResultGame._prefabCoin = CoinTemplate;
        ResultGame._textpoints = _table.RatingText;
        ResultGame._textFlop = _table.PotText;
        ResultGame._audioControl = AudioControl;
        ResultGame._myPositionCoin = _table.MyCoin;
        ResultGame._flopPositionCoin = _table.PotCoin;
        ResultGame._enemyPositionCoin = _table.EnemyCoin;
        ResultGame._paneResult = _table.ResultPanel;
        // The same panel goes to RewardedAdsButton._panelAds below, so both components act on one
        // object.
        ResultGame._panelShowAds = LowRatingPanel;

        Settings._soundOn = Sprites.SoundOn;
        Settings._soundOff = Sprites.SoundOff;
        Settings._image = _settings.SoundIcon;
        Settings._gObjCountPlayer = _settings.CountButtons;

        GameController._menuPanel = MenuPanel;
        GameController._gamePanel = GamePanel;
        GameController._settingsPanel = SettingsPanel;
        GameController._enemyBot = EnemyBot;
        GameController._moveCard = MoveCard;
        GameController._turn = Turn;
        GameController._resultGame = ResultGame;
        GameController._startBtn = PlayButton.GameObject;
        GameController._resumeBtn = ResumeButton.GameObject;

        // One Ads instance stands behind both kinds of advert and the rewarded button.
        // AdsRevwarded and RewardedAdsButton also hold each other.
        AdsController._rewardedAdsButton = RewardedAdsButton;
        AdsIntersitial._ads = Ads;
        AdsRevwarded._ads = Ads;
        AdsRevwarded.rewardedAdsButton = RewardedAdsButton;
        RewardedAdsButton._ads = Ads;
        RewardedAdsButton._handler = Handler;
        RewardedAdsButton._resultGame = ResultGame;
        RewardedAdsButton._gameController = GameController;
        RewardedAdsButton.adsIntersitial = AdsIntersitial;
        RewardedAdsButton.adsRevwarded = AdsRevwarded;
        RewardedAdsButton._panelAds = LowRatingPanel;
        RaintingGoogle._services = GameServices;
        Leaderboard._services = GameServices;

        Ads._panel = AdPanel;
        Ads._countdown = _overlays.Countdown;
        Ads.Offline = _options.AdsOffline;
        // Durations are looked up by advert unit, so a new unit needs its own entry here.
        Ads.Durations[RewardedUnit] = 5;
        Ads.Durations[InterstitialUnit] = 3;
        GameServices._boardPanel = BoardPanel;
        GameServices._boardRows = _overlays.BoardRows;
        GameServices.SignInFails = _options.SignInFails;
        SaveNotice._panel = _saveNoticePanel;
        SaveNotice._text = _saveNoticeText;
        SaveNotice._table = GamePanel;
        TableNotes._saveNotice = SaveNotice;
        // Without a path GameServices keeps the _store it starts with. Unlike the statistics
        // store, this one is also told where the data was moved from.
        if (_options.LeaderboardPath != null) GameServices._store = new JsonStore(_options.LeaderboardPath, Scene.Log, "leaderboard", Scene.Services.Saving, _options.LeaderboardMovedFrom);
        ConnectTableInfo();
    }
}
