/*
 * Builds the menu, table and settings screens in code, each as a panel under the given screens
 * object, and keeps the pieces that other code needs in properties. The builders create their
 * widgets through one lazily made Widgets instance. Button actions are lambdas, so the objects
 * they name are looked up at the click, not during building. BuildTable finishes by storing its
 * parts in _table and calling BuildTableInfo, which depends on both _table and GamePanel.
 * BuildSettings attaches the Settings component and keeps the sound icon and count group in
 * _settings. Flags draws the language buttons' pictures from plain coloured shapes.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Rules;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// The menu, the table and the settings screen.
public sealed partial class GameScene
{
    /// <summary>
    /// The properties from here down hold null, despite their non-nullable types, until the builder
    /// that assigns them has run. Reading one earlier gets no compiler warning and fails only when
    /// it is used.
    /// </summary>
    public GameObject MenuPanel { get; private set; } = null!;
    public GameObject GamePanel { get; private set; } = null!;
    public GameObject SettingsPanel { get; private set; } = null!;
    public Button PlayButton { get; private set; } = null!;
    public Button ResumeButton { get; private set; } = null!;
    public Button RatingButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button ExitButton { get; private set; } = null!;
    public Button PassButton { get; private set; } = null!;
    public Button SwapButton { get; private set; } = null!;
    public Button RestartButton { get; private set; } = null!;
    public Button TableMenuButton { get; private set; } = null!;
    public Button ResultCloseButton { get; private set; } = null!;
    public Button SoundButton { get; private set; } = null!;
    /// <summary>
    /// The index is the language number handed to LanguageControl.LanguageChange, so the order of
    /// this array must not be changed on its own.
    /// </summary>
    public Button[] LanguageButtons { get; private set; } = null!;
    /// <summary>
    /// Index i carries the digit i + 1: the button showing "3" is element 2.
    /// </summary>
    public Button[] CountButtons { get; private set; } = null!;
    public Button SettingsBackButton { get; private set; } = null!;
    public Text VersionText { get; private set; } = null!;
    public Text RulesText { get; private set; } = null!;
    public GameObject TableBackground { get; private set; } = null!;

    private Widgets? _widgets;
    /// <summary>
    /// Created on first use and then shared, so Scene must be set before any builder touches W.
    /// AudioControl goes in as a lambda and may therefore be assigned later than the widgets are
    /// made.
    /// </summary>
    private Widgets W => _widgets ??= new Widgets(Scene, () => AudioControl);

    /// <summary>
    /// Children are placed relative to their parent's centre with y pointing up, which is why the
    /// title at 60 stands above the button group at -230.
    /// </summary>
    private void BuildMenu(GameObject screens)
    {
        MenuPanel = W.Screen("MenuPanel", screens, Palette.FeltDark);
        W.Fill("Glow", MenuPanel, new Vector2(0, -20), new Vector2(1500, 1000), new Color(30, 110, 70, 120), Shape.Circle);
        // A fan of three cards that makes 31: ace, king and queen of hearts.
        int[] fan = { 15, 16, 17 };
        // The outer cards hang 25 lower than the middle one: x runs -150, 0, 150 while y runs 255,
        // 280, 255.
        for (int i = 0; i < fan.Length; i++)
        {
            var card = W.Fill("FanCard" + i, MenuPanel, new Vector2(-150 + 150 * i, 280 - Math.Abs(i - 1) * 25), CardSize * 0.8f, Color.White);
            card.Sprite = fan[i];
            card.RaycastTarget = false;
        }
        var title = W.Label("Title", MenuPanel, new Vector2(0, 60), new Vector2(600, 160), 150, Palette.GoldLight);
        title.Value = "31";
        var buttons = W.Rect("Buttons", MenuPanel, new Vector2(0, -230), new Vector2(520, 400));
        PlayButton = W.Button("Play", buttons, new Vector2(0, 130), new Vector2(460, 96), () => GameController.StartGame(), TextId.Play, fontSize: 46);
        // Resume takes exactly the same place as Play, so only one of the two may be active at a
        // time. Building leaves Play showing and Resume hidden.
        ResumeButton = W.Button("Resume", buttons, new Vector2(0, 130), new Vector2(460, 96), () => GameController.ShowGamePanel(), TextId.Resume, fontSize: 46);
        ResumeButton.GameObject.SetActive(false);
        RatingButton = W.Button("Rating", buttons, new Vector2(0, 20), new Vector2(460, 96), () => Leaderboard.ShowLiderbords(), TextId.Rating, fontSize: 46);
        SettingsButton = W.Button("Settings", buttons, new Vector2(0, -90), new Vector2(460, 96), () => GameController.ShowSettingsPanel(), TextId.Settings, fontSize: 46);
        ExitButton = W.IconButton("Exit", MenuPanel, new Vector2(880, 460), 90, "×", () => GameController.Exit(), Palette.Cream);
    }

    /// <summary>
    /// Creation order matters here, because children added later to GamePanel lie above earlier
    /// ones. BuildTableInfo, called last, then moves some of them back down to just above the felt.
    /// </summary>
    private void BuildTable(GameObject screens)
    {
        // Half the canvas size puts the panel's centre at the canvas centre, so the table's
        // positions below can be written as offsets from the middle, with Vector2.Zero as the
        // centre.
        GamePanel = W.Rect("GamePanel", screens, new Vector2(CanvasWidth / 2f, CanvasHeight / 2f), new Vector2(CanvasWidth, CanvasHeight));
        TableBackground = W.Fill("TableBackground", GamePanel, Vector2.Zero, GamePanel.Size, Palette.Felt).GameObject;
        // The felt is kept in a variable because its sibling index is what BuildTableInfo counts
        // from when it places the backdrops.
        var felt = W.Fill("FeltCentre", GamePanel, Vector2.Zero, TableLayout.FeltSize, TableLayout.FeltColor, Shape.RoundedRectangle);
        felt.RaycastTarget = false;
        felt.Outline = new Color(200, 170, 90, 120);

        var seats = W.Rect("EnemySeats", GamePanel, new Vector2(0, TableLayout.SeatY), new Vector2(1800, 160));
        seats.AddComponent<RowLayout>().Spacing = 36;
        // Both piles are drawn at half card size. Their bases are 12 larger in each direction,
        // which leaves a rim of 6 showing around a centred card.
        var deck = W.Rect("Deck", GamePanel, new Vector2(-TableLayout.PileX, 0), CardSize * 0.5f);
        W.Fill("DeckBase", deck, Vector2.Zero, CardSize * 0.5f + new Vector2(12, 12), new Color(0, 0, 0, 60), Shape.RoundedRectangle).RaycastTarget = false;
        var oldDeck = W.Rect("OldDeck", GamePanel, new Vector2(TableLayout.PileX, 0), CardSize * 0.5f);
        W.Fill("OldDeckBase", oldDeck, Vector2.Zero, CardSize * 0.5f + new Vector2(12, 12), new Color(0, 0, 0, 60), Shape.RoundedRectangle).RaycastTarget = false;
        var flop = W.Rect("Flop", GamePanel, new Vector2(0, TableLayout.FlopY), new Vector2(580, CardSize.Y));
        flop.AddComponent<RowLayout>().Spacing = 20;
        var hand = W.Rect("Hand", GamePanel, new Vector2(0, TableLayout.HandY), new Vector2(580, CardSize.Y));
        hand.AddComponent<RowLayout>().Spacing = 20;

        // The purse: the player's coins and rating, bottom left.
        var purse = W.Plate("Purse", GamePanel, TableLayout.Purse, TableLayout.PurseSize).GameObject;
        W.Translated("RatingCaption", purse, new Vector2(0, 40), new Vector2(360, 36), TextId.Rating, 30, Palette.Cream);
        var points = W.Label("RatingPoints", purse, new Vector2(30, -22), new Vector2(240, 60), 48, Palette.Gold);
        // The offset (-120, -22) is repeated for MyCoin below. Move both together, or flying coins
        // will start or land beside the icon.
        W.Fill("MyCoinIcon", purse, new Vector2(-120, -22), new Vector2(60, 60), Color.White).Sprite = Sprites.Coin;
        // The pot, right of the discard pile.
        var pot = W.Plate("Pot", GamePanel, TableLayout.Pot, TableLayout.PotSize).GameObject;
        W.Fill("PotIcon", pot, new Vector2(0, 35), new Vector2(90, 90), Color.White).Sprite = Sprites.Coin;
        var potText = W.Label("PotPoints", pot, new Vector2(0, -55), new Vector2(200, 50), 44, Palette.Gold);
        potText.Value = "0";
        // The three coin points share a layer above the table, so flying coins pass over everything.
        var coins = W.Rect("Coins", GamePanel, Vector2.Zero, Vector2.Zero);
        // These points have a different parent from the icons they match, so each adds the plate's
        // position to the icon's offset inside that plate. The layer sits at GamePanel's centre
        // with no offset of its own, which makes the sums line up.
        var myCoin = W.Rect("MyCoin", coins, TableLayout.Purse + new Vector2(-120, -22), new Vector2(60, 60));
        var potCoin = W.Rect("PotCoin", coins, TableLayout.Pot + new Vector2(0, 35), new Vector2(90, 90));
        var enemyCoin = W.Rect("EnemyCoin", coins, new Vector2(0, 505), new Vector2(70, 70));

        var messages = W.Rect("Messages", GamePanel, TableLayout.Messages, TableLayout.MessagesSize);
        // ConnectTableInfo fetches this component again from _table.Messages and relies on it
        // being there.
        messages.AddComponent<MessageStrip>();

        TableMenuButton = W.IconButton("TableMenu", GamePanel, TableLayout.MenuButton, 64, "‹", () => GameController.ReturnToMenu(), Palette.Cream);
        // No text id is passed, since the wording changes from turn to turn and is held by the
        // separate PassLabel child.
        PassButton = W.Button("Pass", GamePanel, TableLayout.PassButton, new Vector2(320, 90), () => Turn.FinishTurn());
        // Its label is "Skip" or "Open up", written by the turn each time the player's turn begins.
        W.Label("PassLabel", PassButton.GameObject, Vector2.Zero, new Vector2(304, 88), 42, Palette.Ink);
        PassButton.GameObject.SetActive(false);
        // Shown and hidden with the pass button: both belong to the player's turn.
        SwapButton = W.Button("Swap", PassButton.GameObject, new Vector2(0, -110), new Vector2(320, 90), () => Handler.ChangeCard(), TextId.Swap, Palette.Cream, 42);
        // Stands where the pass button stands, so the two must not be active together. A click
        // hides it through Turn before the new round begins, so the restart does not run with the
        // button still up.
        RestartButton = W.Button("Restart", GamePanel, TableLayout.PassButton, new Vector2(360, 90), () =>
        {
            Turn.HideRestartBtn();
            GameController.RestartGame();
        }, TextId.Continue, fontSize: 42);
        RestartButton.GameObject.SetActive(false);

        // Built active and switched off at the end. The close button only deactivates the panel,
        // so its contents remain for the next showing.
        var result = W.Fill("ResultPanel", GamePanel, TableLayout.Result, TableLayout.ResultSize, Palette.Panel, Shape.RoundedRectangle);
        result.Outline = Palette.Gold;
        W.Label("ResultText", result.GameObject, new Vector2(0, -28), new Vector2(380, 170), 31, Palette.Cream).Wrap = true;
        ResultCloseButton = W.IconButton("ResultClose", result.GameObject, new Vector2(170, 95), 48, "×", () => ResultGame._paneResult.SetActive(false), Palette.Cream);
        result.GameObject.SetActive(false);

        // Must come before BuildTableInfo, which reads the message strip and result panel from
        // _table. Several neighbouring arguments are plain GameObjects, so swapping two of them,
        // such as hand and flop, would still compile.
        _table = new TableObjects(hand, flop, deck, oldDeck, seats, messages, points, potText, myCoin, potCoin, enemyCoin, result.GameObject);
        BuildTableInfo(felt.GameObject);
    }

    private void BuildSettings(GameObject screens)
    {
        SettingsPanel = W.Screen("SettingsPanel", screens, Palette.FeltDark);
        var left = W.Rect("Options", SettingsPanel, new Vector2(-470, 0), new Vector2(820, 1000));
        var sound = W.Rect("SoundRow", left, new Vector2(0, 370), new Vector2(800, 120));
        W.Translated("SoundLabel", sound, new Vector2(-170, 0), new Vector2(340, 80), TextId.Sound, 44, Palette.Cream, TextAlign.Right);
        // Settings is assigned only at the end of this method. The lambda reads it at the click,
        // by which time it exists; passing the method directly would bind to null here.
        SoundButton = W.Button("SoundButton", sound, new Vector2(70, 0), new Vector2(120, 120), () => Settings.SwitchSound(), -1, Palette.Cream);
        var icon = W.Fill("SoundIcon", SoundButton.GameObject, Vector2.Zero, new Vector2(90, 90), Color.White);
        // The icon covers most of the button, so it must not catch the pointer itself; clicks are
        // meant for the button beneath.
        icon.RaycastTarget = false;

        var language = W.Rect("LanguageRow", left, new Vector2(0, 160), new Vector2(800, 200));
        W.Translated("LanguageLabel", language, new Vector2(0, 55), new Vector2(800, 70), TextId.Language, 44, Palette.Cream);
        LanguageButtons = new Button[LanguageControl.Languages];
        for (int i = 0; i < LanguageButtons.Length; i++)
        {
            // A copy for each pass of the loop. Capturing i itself would make every button send
            // the loop's final value, LanguageButtons.Length.
            int id = i;
            // The step of 220 is centred for three buttons: x is -220, 0 and 220. Another count of
            // languages would need a different starting x.
            LanguageButtons[i] = W.Button("Language" + i, language, new Vector2(-220 + 220 * i, -40), new Vector2(180, 110), () => LanguageControl.LanguageChange(id), -1, Palette.Cream);
            Flags.Draw(W, LanguageButtons[i].GameObject, i);
        }

        var count = W.Rect("CountRow", left, new Vector2(0, -80), new Vector2(800, 200));
        W.Translated("CountLabel", count, new Vector2(0, 55), new Vector2(800, 70), TextId.NumberOfPlayers, 44, Palette.Cream);
        var group = W.Rect("CountButtons", count, new Vector2(0, -40), new Vector2(760, 110));
        CountButtons = new Button[5];
        for (int i = 0; i < CountButtons.Length; i++)
        {
            // Copied for the same reason as the language id. SetPlayerCount receives this
            // zero-based index, not the digit on the button: clicking "4" sends 3.
            int index = i;
            // Five buttons 150 apart run from -300 to 300, centred in the group. Changing the
            // array's length means changing the starting x as well.
            CountButtons[i] = W.Button("Count" + i, group, new Vector2(-300 + 150 * i, 0), new Vector2(110, 100), () => Settings.SetPlayerCount(index));
            W.Label("CountDigit", CountButtons[i].GameObject, new Vector2(0, 2), new Vector2(110, 100), 52, Palette.Ink).Value = (i + 1).ToString();
        }
        SettingsBackButton = W.Button("Back", left, new Vector2(0, -380), new Vector2(420, 96), () => GameController.ShowMenuPanel(), TextId.Continue, fontSize: 44);

        var rules = W.Fill("RulesPanel", SettingsPanel, new Vector2(450, 0), new Vector2(900, 1000), Palette.Panel, Shape.RoundedRectangle);
        rules.Outline = Palette.GoldDark;
        W.Translated("RulesCaption", rules.GameObject, new Vector2(0, 445), new Vector2(860, 70), TextId.Rules, 46, Palette.Gold);
        RulesText = W.Translated("RulesText", rules.GameObject, new Vector2(0, -40), new Vector2(840, 860), TextId.RulesText, 31, Palette.Cream, TextAlign.Left);
        RulesText.Wrap = true;
        RulesText.Clip = true;
        // Set to true explicitly, unlike the decorative images around it, so the rules text itself
        // receives pointer input.
        RulesText.RaycastTarget = true;
        // The build's version, small in the bottom corner, for bug reports.
        VersionText = W.Label("Version", SettingsPanel, new Vector2(850, -522), new Vector2(200, 32), 24, new Color(250, 244, 228, 150), TextAlign.Right);
        VersionText.Value = "v" + GameVersion.Text;

        // Added once the widgets exist. The icon and the count group are kept in _settings so that
        // they can be reached after this method returns.
        Settings = SettingsPanel.AddComponent<Settings>();
        _settings = new SettingsObjects(icon, group);
    }
}

/// Sprite indices of the host's images besides the cards.
public static class Sprites
{
    /// <summary>
    /// These share one index space with the cards, whose indices include the menu fan's 15 to 17,
    /// so a new image needs a number no card uses.
    /// </summary>
    public const int SoundOn = 40;
    public const int SoundOff = 41;
    public const int Coin = 42;
}

/// The language buttons show flags, so they need no words.
internal static class Flags
{
    /// <summary>
    /// Shapes are added back to front, since later children cover earlier ones. None of them is a
    /// raycast target, so the button below still gets the click. Languages other than 0 and 1 get
    /// the default flag.
    /// </summary>
    public static void Draw(Widgets w, GameObject button, int language)
    {
        var size = new Vector2(140, 84);
        switch (language)
        {
            case 0:
                // Stripes and a starred canton: read at a glance as English.
                for (int i = 0; i < 7; i++)
                    w.Fill("Stripe" + i, button, new Vector2(0, 36 - 12 * i), new Vector2(140, 12), i % 2 == 0 ? new Color(178, 34, 52) : Color.White).RaycastTarget = false;
                // Covers the top left corner: from -70 to -6 across and from 42 down to -6,
                // exactly the height of four stripes of 12.
                w.Fill("Canton", button, new Vector2(-38, 18), new Vector2(64, 48), new Color(60, 59, 110)).RaycastTarget = false;
                // Twelve stars in three rows of four: i % 4 picks the column and i / 4 the row.
                // Star 5 lands in column 1, row 1, at (-46, 18).
                for (int i = 0; i < 12; i++)
                    w.Fill("Star" + i, button, new Vector2(-62 + 16 * (i % 4), 34 - 16 * (i / 4)), new Vector2(6, 6), Color.White, Shape.Circle).RaycastTarget = false;
                break;
            case 1:
                // Three bands of 28 centred at 28, 0 and -28 fill the full height of 84 without a
                // gap.
                w.Fill("White", button, new Vector2(0, 28), new Vector2(140, 28), Color.White).RaycastTarget = false;
                w.Fill("Blue", button, Vector2.Zero, new Vector2(140, 28), new Color(0, 57, 166)).RaycastTarget = false;
                w.Fill("Red", button, new Vector2(0, -28), new Vector2(140, 28), new Color(213, 43, 30)).RaycastTarget = false;
                break;
            default:
                w.Fill("Field", button, Vector2.Zero, size, new Color(222, 41, 16)).RaycastTarget = false;
                w.Fill("Star", button, new Vector2(-42, 18), new Vector2(26, 26), new Color(255, 222, 0), Shape.Circle).RaycastTarget = false;
                // x alternates between -14 and -8 while y falls by 12 each time, giving a zigzag
                // column beside the large star.
                for (int i = 0; i < 4; i++)
                    w.Fill("Small" + i, button, new Vector2(-14 + 6 * (i % 2), 34 - 12 * i), new Vector2(9, 9), new Color(255, 222, 0), Shape.Circle).RaycastTarget = false;
                break;
        }
    }
}
