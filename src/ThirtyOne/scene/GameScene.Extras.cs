/*
 * Adds the hint, the statistics, the play speed and the rules overlay to the scene in three
 * stages. CreateExtraComponents makes the components, the Build methods make their controls and
 * panels, and ConnectExtras hands out the references. They must run in that order, as each stage
 * reads properties the one before has filled. Click handlers read those properties only when
 * clicked, so one may name a panel assigned after it.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// The hint control, the statistics screen, the play speed and the rules over the table.
public sealed partial class GameScene
{
    /// <summary>
    /// HintFrameTemplate's fill repeats these three numbers with an alpha of 70, so a change of hue
    /// belongs in both places.
    /// </summary>
    private static readonly Color HintGold = new(255, 214, 64);

    public Hint Hint { get; private set; } = null!;
    public Statistics Statistics { get; private set; } = null!;
    public Button HintButton { get; private set; } = null!;
    public Button StatisticsButton { get; private set; } = null!;
    public GameObject StatisticsPanel { get; private set; } = null!;
    public StatisticsScreen StatisticsScreen { get; private set; } = null!;
    public PlaySpeed PlaySpeed { get; private set; } = null!;
    public RulesOverlay RulesOverlay { get; private set; } = null!;
    public Button SpeedButton { get; private set; } = null!;
    public Button RulesButton { get; private set; } = null!;
    public Button RulesCloseButton { get; private set; } = null!;
    public Text RulesOverlayText { get; private set; } = null!;

    private void CreateExtraComponents(GameObject parent)
    {
        Statistics = Scene.CreateObject("Statistics", parent).AddComponent<Statistics>();
        Hint = Scene.CreateObject("Hint", parent).AddComponent<Hint>();
        PlaySpeed = Scene.CreateObject("PlaySpeed", parent).AddComponent<PlaySpeed>();
        RulesOverlay = Scene.CreateObject("RulesOverlay", parent).AddComponent<RulesOverlay>();
        // Without a path no store is made and Statistics keeps the _file it starts with. The store
        // shares Scene.Services.Saving with the leaderboard's.
        if (_options.StatisticsPath != null)
            Statistics._file = new StatisticsFile(new JsonStore(_options.StatisticsPath, Scene.Log, "statistics", Scene.Services.Saving));
    }

    /// The hint control belongs to the player's turn, as the pass button does.
    private void BuildHintControl()
    {
        // A child of the pass button, so it is hidden whenever that is, and its offset of 112
        // counts from there.
        HintButton = W.Button("Hint", PassButton.GameObject, new Vector2(0, 112), new Vector2(220, 76), () => Hint.ShowHint(), ExtraTexts.Hint, Palette.Cream, 34);
    }

    /// Beside the other settings: one control that steps through the three speeds.
    private void BuildSpeedControl()
    {
        // The parent is found through the back button, so the settings screen must be built first.
        var options = SettingsBackButton.GameObject.Parent!;
        SpeedButton = W.Button("Speed", options, new Vector2(0, -252), new Vector2(520, 68), () => PlaySpeed.Next(), -1, Palette.Cream);
        // The button itself gets -1 in place of a text id; its caption is this label, handed to
        // PlaySpeed.
        PlaySpeed._label = W.Label("SpeedLabel", SpeedButton.GameObject, Vector2.Zero, new Vector2(500, 62), 34, Palette.Ink);
    }

    /// The rules text of the settings screen, over the table, with its own close control.
    private void BuildRulesOverlay(GameObject overlay)
    {
        RulesButton = W.IconButton("RulesOpen", GamePanel, TableLayout.RulesButton, 64, "?", () => RulesOverlay.Open(), Palette.Cream);
        var panel = W.Screen("RulesOverlayPanel", overlay, Palette.Shade);
        var box = W.Fill("Box", panel, Vector2.Zero, new Vector2(1100, 960), Palette.Panel, Shape.RoundedRectangle);
        box.Outline = Palette.Gold;
        W.Translated("Caption", box.GameObject, new Vector2(0, 425), new Vector2(900, 70), 30, 46, Palette.Gold);
        // The text covers 820 units around -40, from -450 to 370, and the caption 70 around 425,
        // from 390 to 460, so 20 stay free between them.
        RulesOverlayText = W.Translated("Text", box.GameObject, new Vector2(0, -40), new Vector2(1020, 820), 31, 33, Palette.Cream, TextAlign.Left);
        RulesOverlayText.Wrap = true;
        RulesOverlayText.Clip = true;
        RulesOverlayText.RaycastTarget = true;
        RulesCloseButton = W.IconButton("Close", box.GameObject, new Vector2(510, 440), 64, "×", () => RulesOverlay.Close(), Palette.Cream);
        panel.SetActive(false);
        RulesOverlay._panel = panel;
        RulesOverlay._text = RulesOverlayText;
        RulesOverlay._speed = PlaySpeed;
    }

    private GameObject HintFrameTemplate(Scene scene, GameObject? parent)
    {
        var glow = W.Fill("HintFrame", parent!, Vector2.Zero, CardSize + new Vector2(16, 16), new Color(255, 214, 64, 70), Shape.RoundedRectangle);
        glow.Outline = HintGold;
        glow.RaycastTarget = false;
        var outer = W.Fill("HintFrameOuter", glow.GameObject, Vector2.Zero, CardSize + new Vector2(28, 28), Color.Clear, Shape.RoundedRectangle);
        outer.Outline = HintGold;
        outer.RaycastTarget = false;
        return glow.GameObject;
    }

    private void BuildStatistics(GameObject screens)
    {
        // Opening only moves the panel in front of its siblings; nothing is activated here.
        StatisticsButton = W.Button("StatisticsOpen", PlayButton.GameObject.Parent!, new Vector2(0, -200), new Vector2(460, 96),
            () => StatisticsPanel.SetAsLastSibling(), ExtraTexts.Statistics, fontSize: 46);
        StatisticsPanel = W.Screen("StatisticsPanel", screens, Palette.FeltDark);
        StatisticsScreen = new StatisticsScreenBuilder(W, StatisticsPanel).Build(() => GameController.ShowMenuPanel());
    }

    /// <summary>
    /// Connect must have run before, as it creates the raycaster the last step uses. Flop gets its
    /// Statistics here and not in Connect; without it TrowFlop would fail on a null reference.
    /// </summary>
    private void ConnectExtras()
    {
        Statistics._handler = Handler;
        Statistics._turn = Turn;
        Statistics._calculatePoints = CalculatePoints;
        Hint._handler = Handler;
        Hint._turn = Turn;
        Hint._statistics = Statistics;
        Hint._prefabFrame = HintFrameTemplate;
        ResultGame._statistics = Statistics;
        Flop._statistics = Statistics;
        Ads._statistics = Statistics;
        StatisticsScreen._statistics = Statistics;
        // A press on the rules control is no press on the table: the selection stays.
        Handler.m_Raycaster.Ignore(RulesButton.GameObject);
    }
}
