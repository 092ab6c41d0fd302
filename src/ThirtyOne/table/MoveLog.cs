using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// One line of the move log: who did what, with the cards taken and given when there are any.
public sealed record LogLine(string Who, string Verb, int Took = -1, string Verb2 = "", int Gave = -1)
{
    public bool IsExchange => Took >= 0;

    public string Text => IsExchange
        ? $"{Who} {Verb} {CardChip.Name(Took)}, {Verb2} {CardChip.Name(Gave)}"
        : Who.Length == 0 ? Verb : $"{Who} {Verb}";
}

/// The rows a log line is drawn with: a plain line, or who, the two verbs and their cards.
public sealed record LogRow(GameObject Row, Text Plain, Text Who, Text Verb, CardChip Took, Text Verb2, CardChip Gave)
{
    /// A plain line shows its text, given by the caller so that it is composed only once.
    public void Show(LogLine? line, string? text)
    {
        Row.SetActive(line != null);
        if (line == null) return;
        bool exchange = line.IsExchange;
        Plain.GameObject.SetActive(!exchange);
        Who.GameObject.SetActive(exchange);
        Verb.GameObject.SetActive(exchange);
        Verb2.GameObject.SetActive(exchange);
        if (!exchange)
        {
            Plain.Value = text ?? line.Text;
            Took.Show(-1);
            Gave.Show(-1);
            return;
        }
        Who.Value = line.Who;
        Verb.Value = line.Verb;
        Verb2.Value = line.Verb2;
        Took.Show(line.Took);
        Gave.Show(line.Gave);
    }
}

/// This game's moves in order, in a panel the player can fold away; the newest at the bottom.
public sealed class MoveLog : Component
{
    public GameObject _panel = null!;
    public readonly List<LogRow> _rows = new();
    private readonly List<LogLine> _lines = new();
    // Each line's text once it has been shown: every new line moves all the others up a row.
    private readonly List<string?> _texts = new();

    public IReadOnlyList<LogLine> Lines => _lines;
    public bool Open => _panel.ActiveSelf;

    public void SetOpen(bool open)
    {
        _panel.SetActive(open);
        Refresh();
    }

    public void Toggle() => SetOpen(!Open);

    public void Clear()
    {
        _lines.Clear();
        _texts.Clear();
        Refresh();
    }

    public void Add(LogLine line)
    {
        _lines.Add(line);
        _texts.Add(null);
        Refresh();
    }

    public static string You => Translator.GetWord(TableTexts.You);

    private void Refresh()
    {
        if (!Open) return;
        int first = Math.Max(0, _lines.Count - _rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            int n = first + i;
            if (n >= _lines.Count) _rows[i].Show(null, null);
            else _rows[i].Show(_lines[n], _lines[n].IsExchange ? null : _texts[n] ??= _lines[n].Text);
        }
    }
}
