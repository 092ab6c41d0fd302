using ThirtyOne.Engine;
using ThirtyOne.Ui;

namespace ThirtyOne.Table;

/// One line of the move log: who did what, with the cards taken and given when there are any.
/// The log fills its lines of earlier games again (see MoveLog.Add).
public sealed class LogLine
{
    // "Who verb" of the plain lines, each made once: a few names times a few verbs per language.
    private static readonly Dictionary<(string, string), string> Joined = new(64);

    public string Who { get; private set; } = "";
    public string Verb { get; private set; } = "";
    public int Took { get; private set; } = -1;
    public string Verb2 { get; private set; } = "";
    public int Gave { get; private set; } = -1;

    internal LogLine Set(string who, string verb, int took, string verb2, int gave)
    {
        (Who, Verb, Took, Verb2, Gave) = (who, verb, took, verb2, gave);
        return this;
    }

    public bool IsExchange => Took >= 0;

    public string Text => IsExchange
        ? $"{Who} {Verb} {CardChip.Name(Took)}, {Verb2} {CardChip.Name(Gave)}"
        : Who.Length == 0 ? Verb : Join(Who, Verb);

    internal static string Join(string who, string verb)
    {
        if (!Joined.TryGetValue((who, verb), out var text)) Joined[(who, verb)] = text = $"{who} {verb}";
        return text;
    }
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
    // The lines of a long game are made at the start: a longer one makes the rest as it goes.
    private const int LongGame = 64;
    private readonly List<LogLine> _lines = new(LongGame);
    // Lines of earlier games: nothing else keeps a line, so Add fills these again.
    private readonly Stack<LogLine> _spare = new(LongGame);
    // Each line's text once it has been shown: every new line moves all the others up a row.
    private readonly List<string?> _texts = new(LongGame);

    public override void Awake()
    {
        for (int i = 0; i < LongGame; i++) _spare.Push(new LogLine());
    }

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
        foreach (var line in _lines) _spare.Push(line);
        _lines.Clear();
        _texts.Clear();
        Refresh();
    }

    public void Add(string who, string verb, int took = -1, string verb2 = "", int gave = -1)
    {
        _lines.Add((_spare.TryPop(out var line) ? line : new LogLine()).Set(who, verb, took, verb2, gave));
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
