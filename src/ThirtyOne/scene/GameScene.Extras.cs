using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// The hint control and the statistics screen with their components.
public sealed partial class GameScene
{
    public static readonly Color HintGold = new(255, 214, 64);

    public Hint Hint { get; private set; } = null!;
    public Statistics Statistics { get; private set; } = null!;
    public Button HintButton { get; private set; } = null!;
    public Button StatisticsButton { get; private set; } = null!;
    public GameObject StatisticsPanel { get; private set; } = null!;
    public StatisticsScreen StatisticsScreen { get; private set; } = null!;

    private void CreateExtraComponents(GameObject parent)
    {
        Statistics = Scene.CreateObject("Statistics", parent).AddComponent<Statistics>();
        Hint = Scene.CreateObject("Hint", parent).AddComponent<Hint>();
        if (_options.StatisticsPath != null)
            Statistics._file = new StatisticsFile(new JsonStore(_options.StatisticsPath, Scene.Log, "statistics", Scene.Services.Saving));
    }

    /// The hint control belongs to the player's turn, as the pass button does.
    private void BuildHintControl()
    {
        HintButton = W.Button("Hint", PassButton.gameObject, new Vector2(0, 112), new Vector2(220, 76), () => Hint.ShowHint(), ExtraTexts.Hint, Palette.Cream, 34);
    }

    private GameObject HintFrameTemplate(Scene scene, GameObject? parent)
    {
        var glow = W.Fill("HintFrame", parent!, Vector2.Zero, CardSize + new Vector2(16, 16), new Color(255, 214, 64, 70), Shape.RoundedRectangle);
        glow.Outline = HintGold;
        glow.RaycastTarget = false;
        var outer = W.Fill("HintFrameOuter", glow.gameObject, Vector2.Zero, CardSize + new Vector2(28, 28), Color.Clear, Shape.RoundedRectangle);
        outer.Outline = HintGold;
        outer.RaycastTarget = false;
        return glow.gameObject;
    }

    private void BuildStatistics(GameObject screens)
    {
        StatisticsButton = W.Button("StatisticsOpen", PlayButton.gameObject.Parent!, new Vector2(0, -230), new Vector2(460, 96),
            () => StatisticsPanel.SetAsLastSibling(), ExtraTexts.Statistics, fontSize: 46);
        StatisticsPanel = W.Screen("StatisticsPanel", screens, Palette.FeltDark);
        StatisticsScreen = new StatisticsScreenBuilder(W, StatisticsPanel).Build(() => GameController.ShowMenuPanel());
    }

    private void ConnectExtras()
    {
        Statistics._handler = Handler;
        Statistics._enemyBot = EnemyBot;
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
    }
}
