using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Services;

namespace ThirtyOne.Ui;

/// The statistics screen: a table of the counters (all games, then by number of opponents),
/// a bar chart of the rating after each of the last games, and a reset that asks first.
public sealed class StatisticsScreen : Component
{
    public Statistics _statistics = null!;
    /// Cells by row, then column: all games, one to five opponents.
    public Text[][] _cells = null!;
    public Image[] _bars = null!;
    public Text _chartTop = null!;
    public Text _chartBottom = null!;
    public GameObject _chartArea = null!;
    public GameObject _confirm = null!;
    private int _shown = -1;

    /// What each row shows, in row order; the caption text ids follow the same order.
    public static readonly (int textId, Func<StatCounters, string> value)[] Rows = BuildRows();

    private static (int, Func<StatCounters, string>)[] BuildRows()
    {
        var rows = new List<(int, Func<StatCounters, string>)>();
        foreach (var stat in Enum.GetValues<Stat>())
        {
            rows.Add((ExtraTexts.FirstStat + (int)stat, c => c[stat].ToString()));
            if (stat == Stat.Drawn) rows.Add((ExtraTexts.WinRate, c => c[Stat.Played] == 0 ? "–" : c.WinRate + "%"));
        }
        return rows.ToArray();
    }

    public override void Update()
    {
        // The counters change at the end of every game, behind the table: their texts are made
        // only once the screen is in front.
        if (_shown == _statistics.Revision || !InFront) return;
        _shown = _statistics.Revision;
        Refresh();
    }

    private bool InFront => GameObject.Parent is not { } screens || screens.GetChild(screens.ChildCount - 1) == GameObject;

    public void AskReset()
    {
        _confirm.SetActive(true);
        _confirm.SetAsLastSibling();
    }

    public void ConfirmReset()
    {
        _confirm.SetActive(false);
        _statistics.Reset();
    }

    public void CancelReset() => _confirm.SetActive(false);

    private void Refresh()
    {
        var data = _statistics.Data;
        for (int r = 0; r < Rows.Length; r++)
        {
            _cells[r][0].Value = Rows[r].value(data.Overall);
            for (int n = 1; n <= StatisticsData.MaxOpponents; n++) _cells[r][n].Value = Rows[r].value(data.For(n));
        }
        DrawChart(data.Ratings);
    }

    /// One bar per game, the newest on the right; heights span the lowest to the highest rating shown.
    private void DrawChart(List<int> ratings)
    {
        int min = ratings.Count == 0 ? 0 : ratings.Min(), max = ratings.Count == 0 ? 0 : ratings.Max();
        _chartTop.Value = ratings.Count == 0 ? "" : max.ToString();
        _chartBottom.Value = ratings.Count == 0 ? "" : min.ToString();
        var area = _chartArea.Size;
        float width = area.X / _bars.Length;
        int offset = _bars.Length - ratings.Count;
        for (int i = 0; i < _bars.Length; i++)
        {
            var bar = _bars[i].GameObject;
            bool used = i >= offset;
            bar.SetActive(used);
            if (!used) continue;
            int rating = ratings[i - offset];
            // A flat history still shows: bars at half height.
            float share = max == min ? 0.5f : (rating - min) / (float)(max - min);
            float height = 4 + share * (area.Y - 4);
            bar.Size = new Vector2(width * 0.7f, height);
            bar.LocalPosition = new Vector3(-area.X / 2 + width * (i + 0.5f), -area.Y / 2 + height / 2, 0);
        }
    }
}
