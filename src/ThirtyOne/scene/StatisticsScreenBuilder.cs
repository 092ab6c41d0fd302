/*
 * Lays out the statistics screen: a table of figures, a bar chart, notes, and a reset button with
 * its confirmation box. Build adds the StatisticsScreen component to the panel and passes it to
 * the helper methods, which store in its fields the widgets that change later. No figures are read
 * here; cells, bars and scale labels are created without values. Positions are relative to the
 * parent's centre, with y pointing up.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Services;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// Lays out the statistics screen on its panel.
internal sealed class StatisticsScreenBuilder(Widgets w, GameObject panel)
{
    /// <summary>
    /// Row r is centred at TopRow - r * RowHeight: row 0 at 330, row 1 at 286. The table is 900
    /// high, so its lower edge is at -450 and 18 rows fit; the last of them is centred at -418 and
    /// ends at -440.
    /// </summary>
    private const float RowHeight = 44;
    private const float TopRow = 330;
    // Value columns on the table: all games, then one to five opponents.
    private static readonly float[] Columns = [-15, 80, 175, 270, 365, 460];

    public StatisticsScreen Build(Action back)
    {
        // The component comes first because the buttons below take its methods as click handlers
        // and the helpers fill its fields.
        var screen = panel.AddComponent<StatisticsScreen>();
        w.Translated("Title", panel, new Vector2(0, 470), new Vector2(900, 80), ExtraTexts.Statistics, 58, Palette.Gold);
        var table = w.Fill("Table", panel, new Vector2(-420, -20), new Vector2(1040, 900), Palette.Panel, Shape.RoundedRectangle);
        table.Outline = Palette.GoldDark;
        BuildTable(screen, table.GameObject);
        BuildChart(screen);
        w.Translated("Notes", panel, new Vector2(560, -250), new Vector2(680, 200), ExtraTexts.StatisticsNotes, 26, Palette.Cream, TextAlign.Left).Wrap = true;
        w.Button("ResetStatistics", panel, new Vector2(440, -420), new Vector2(440, 90), screen.AskReset, ExtraTexts.ResetStatistics, Palette.Cream, 36);
        w.Button("Back", panel, new Vector2(800, -420), new Vector2(220, 90), back, TextId.Continue, fontSize: 36)
            .GameObject.GetComponent<Focusable>()!.Cancels = true; // Escape leaves as Continue does
        // Built last, so that its shade follows the table, chart and buttons among the panel's
        // children and covers them.
        screen._confirm = BuildConfirm(screen);
        return screen;
    }

    private void BuildTable(StatisticsScreen screen, GameObject table)
    {
        // Columns has indices 0 to 5 and the loops below run up to MaxOpponents, so a maximum
        // above 5 needs more columns first.
        static float Col(int i) => Columns[i];
        // Centred over the opponent columns: (80 + 460) / 2 = 270, the x of column 3.
        w.Translated("OpponentsCaption", table, new Vector2((Col(1) + Col(5)) / 2, 416), new Vector2(400, 40), ExtraTexts.Opponents, 28, Palette.Gold);
        w.Translated("AllCaption", table, new Vector2(Col(0), 376), new Vector2(120, 40), ExtraTexts.All, 30, Palette.Gold);
        for (int n = 1; n <= StatisticsData.MaxOpponents; n++)
            w.Label("Count" + n, table, new Vector2(Col(n), 376), new Vector2(90, 40), 30, Palette.Gold).Value = n.ToString();
        var rows = StatisticsScreen.Rows;
        // Indexed by row, then by number of opponents, with index 0 for all games; hence
        // MaxOpponents + 1 cells in a row.
        screen._cells = new Text[rows.Length][];
        for (int r = 0; r < rows.Length; r++)
        {
            float y = TopRow - r * RowHeight;
            // Rows 0, 2, 4 and so on get a faint stripe, made before the row's caption and cells
            // so that they are drawn over it.
            if (r % 2 == 0) w.Fill("Stripe" + r, table, new Vector2(0, y), new Vector2(1010, RowHeight), new Color(255, 255, 255, 14)).RaycastTarget = false;
            w.Translated("Caption" + r, table, new Vector2(-270, y), new Vector2(460, RowHeight), rows[r].textId, 27, Palette.Cream, TextAlign.Left);
            screen._cells[r] = new Text[StatisticsData.MaxOpponents + 1];
            for (int c = 0; c <= StatisticsData.MaxOpponents; c++)
                screen._cells[r][c] = w.Label($"Cell{r}-{c}", table, new Vector2(Col(c), y), new Vector2(90, RowHeight), 27, c == 0 ? Palette.Gold : Palette.Cream);
        }
    }

    private void BuildChart(StatisticsScreen screen)
    {
        w.Translated("ChartCaption", panel, new Vector2(560, 380), new Vector2(700, 50), ExtraTexts.Chart, 32, Palette.Gold);
        var frame = w.Fill("Chart", panel, new Vector2(560, 120), new Vector2(700, 420), Palette.Panel, Shape.RoundedRectangle);
        frame.Outline = Palette.GoldDark;
        // The area spans x -270 to 330 in a frame reaching from -350 to 350, which leaves the left
        // side to the scale labels. Its top and bottom, at 180 and -180, line up with the outer
        // edges of those labels.
        var area = w.Rect("Bars", frame.GameObject, new Vector2(30, 0), new Vector2(600, 360));
        screen._chartArea = area;
        screen._bars = new Image[StatisticsData.ChartGames];
        for (int i = 0; i < screen._bars.Length; i++)
        {
            // Each bar starts as an inactive 4 by 4 square, so the chart shows none until they are
            // sized and activated. Only the highest index is cream.
            screen._bars[i] = w.Fill("Bar" + i, area, Vector2.Zero, new Vector2(4, 4), i == screen._bars.Length - 1 ? Palette.Cream : Palette.Gold);
            screen._bars[i].RaycastTarget = false;
            screen._bars[i].GameObject.SetActive(false);
        }
        screen._chartTop = w.Label("ChartTop", frame.GameObject, new Vector2(-305, 165), new Vector2(80, 30), 22, Palette.Cream, TextAlign.Right);
        screen._chartBottom = w.Label("ChartBottom", frame.GameObject, new Vector2(-305, -165), new Vector2(80, 30), 22, Palette.Cream, TextAlign.Right);
    }

    /// Escape clicks it, as it does the other screens' way back.
    private static void Cancels(Button button) => button.GameObject.GetComponent<Focusable>()!.Cancels = true;

    private GameObject BuildConfirm(StatisticsScreen screen)
    {
        var shade = w.Screen("ResetConfirm", panel, Palette.Shade);
        // Screen places its panel at the canvas centre, (960, 540), which suits a parent whose
        // origin is the canvas corner. This parent has its origin at its own centre, so the offset
        // is cleared.
        shade.LocalPosition = Vector3.Zero;
        var box = w.Fill("Box", shade, Vector2.Zero, new Vector2(820, 380), Palette.Panel, Shape.RoundedRectangle);
        box.Outline = Palette.Gold;
        w.Translated("Question", box.GameObject, new Vector2(0, 70), new Vector2(760, 160), ExtraTexts.ResetQuestion, 40, Palette.Cream).Wrap = true;
        w.Button("Reset", box.GameObject, new Vector2(-180, -110), new Vector2(300, 90), screen.ConfirmReset, ExtraTexts.Reset, Palette.Red, 38);
        // While the box is up, both this button and Back can be marked for Escape; CancelControl
        // keeps the last one reached, so Escape closes the box and not the screen.
        w.Button("Cancel", box.GameObject, new Vector2(180, -110), new Vector2(300, 90), screen.CancelReset, ExtraTexts.Cancel, fontSize: 38)
            .GameObject.GetComponent<Focusable>()!.Cancels = true;
        shade.SetActive(false);
        return shade;
    }
}
