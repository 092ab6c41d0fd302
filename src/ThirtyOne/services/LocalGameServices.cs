/*
 * Keeps scores in a list that lives in a JsonStore and draws the best of them on a panel, behind
 * the sign-in and leaderboard interfaces. Awake fills the list from the store; ReportScore appends
 * to it, trims and saves it; ShowLeaderboardUI only reads it. The list stays in the order of
 * reporting, in memory and in the file, because the last entry for a board is taken as the rating
 * now. ReportScore refuses until Authenticate has set Authenticated, and every callback comes
 * through Later, one frame after the call.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using ThirtyOne.Engine;

namespace ThirtyOne.Services;

/// One row of the board: its backdrop (lit for the rating now), rank, points and date.
public sealed record BoardRow(GameObject Row, Image Mark, Text Rank, Text Points, Text Date);

/// Game services of our own: a local profile and a leaderboard kept in a file.
public sealed class LocalGameServices : Component, IGameServices, ISocial, ILocalUser
{
    public const int KeptPerBoard = 100;
    public const int Shown = 10;

    /// <summary>
    /// Read when the delayed answer runs, not when Authenticate is called, so a change within that
    /// frame still counts.
    /// </summary>
    public bool SignInFails;
    /// <summary>
    /// With no store nothing is loaded or saved, and the scores last only as long as this
    /// component.
    /// </summary>
    public JsonStore? _store;
    public GameObject _boardPanel = null!;
    public List<BoardRow> _boardRows = null!;
    public Text _playerName = null!;
    private readonly List<Entry> _entries = new();

    public readonly record struct Entry(string Board, long Score, DateTime Date);

    public bool DebugLogEnabled { get; set; }
    public bool Authenticated { get; private set; }
    public ISocial Social => this;
    public ILocalUser LocalUser => this;
    public IReadOnlyList<Entry> Entries => _entries;

    /// The local player, as the system account names them.
    public static string UserName => Environment.UserName;

    /// The board's rows as shown, one line each: rank, points and date.
    public string BoardText => string.Join("\n", _boardRows.Where(r => r.Row.ActiveSelf).Select(r => $"{r.Rank.Value} {r.Points.Value} {r.Date.Value}"));

    public override void Awake() => Load();

    public void Activate() => Log("game services active");

    public void Authenticate(Action<bool> callback) => Later(() =>
    {
        // Only this overload changes Authenticated; the SignInStatus one just reports an outcome.
        // A later failed sign-in also signs the player out.
        Authenticated = !SignInFails;
        Log(Authenticated ? "signed in" : "sign-in failed");
        callback(Authenticated);
    });

    public void Authenticate(Action<SignInStatus> callback) =>
        Later(() => callback(SignInFails ? SignInStatus.InternalError : SignInStatus.Success));

    public void ReportScore(long score, string board, Action<bool> callback)
    {
        if (!Authenticated)
        {
            Later(() => callback(false));
            return;
        }
        // The same rating reported again is the same result: one row for it, not one per opening.
        int last = _entries.FindLastIndex(e => e.Board == board);
        // Compared with the last entry for this board only, so a rating that returns after another
        // gets a new row: 500, 500, 700, 500 leaves 500, 700, 500.
        if (last < 0 || _entries[last].Score != score)
        {
            _entries.Add(new Entry(board, score, DateTime.Now));
            Trim(board);
            Save();
        }
        Log($"reported {score} to {board}");
        Later(() => callback(true));
    }

    /// Shows the board's best scores, best first, with their dates; the rating reported last (the
    /// player's rating now) is marked.
    public void ShowLeaderboardUI(string leaderboardId)
    {
        // Equal scores go by date, the earlier one higher.
        var best = _entries.Where(e => e.Board == leaderboardId)
            .OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(Shown).ToList();
        int newest = _entries.FindLastIndex(e => e.Board == leaderboardId);
        // Entries are compared by value. When the newest is not among the best, for example ranked
        // 12th, IndexOf gives -1 and no row is lit.
        int marked = newest < 0 ? -1 : best.IndexOf(_entries[newest]);
        _playerName.Value = UserName;
        for (int i = 0; i < _boardRows.Count; i++)
        {
            var row = _boardRows[i];
            // Rows past the last score are hidden and keep their old texts; BoardText leaves them
            // out by their active state.
            row.Row.SetActive(i < best.Count);
            if (i >= best.Count) continue;
            row.Rank.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
            row.Points.Value = best[i].Score.ToString(CultureInfo.InvariantCulture);
            row.Date.Value = best[i].Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            row.Mark.Color = i == marked ? MarkColor : RowColor;
        }
        _boardPanel.SetActive(true);
        _boardPanel.SetAsLastSibling();
    }

    public static readonly Color MarkColor = new(70, 56, 18);
    public static readonly Color RowColor = new(16, 40, 30);

    public void CloseBoard() => _boardPanel.SetActive(false);

    private void Trim(string board)
    {
        // The sort is stable, so among equal scores the later reported go first. Other boards'
        // entries are untouched, and RemoveAll keeps the rest in reporting order.
        var worst = _entries.Where(e => e.Board == board).OrderByDescending(e => e.Score).Skip(KeptPerBoard).ToHashSet();
        _entries.RemoveAll(worst.Contains);
    }

    private void Load()
    {
        var doc = _store?.Load();
        if (doc == null) return;
        // The object check must come first: TryGetProperty throws on any other kind of element.
        if (doc.Value.ValueKind != JsonValueKind.Object || !doc.Value.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            _store!.SetAside("it is not a leaderboard");
            return;
        }
        int damaged = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The kind checks guard the Try calls, which throw on the wrong kind of value instead
            // of returning false. One bad field drops its whole entry, and reading goes on with
            // the next.
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("board", out var b) && JsonStore.TryText(b, out var board)
                && item.TryGetProperty("score", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt64(out var score)
                && item.TryGetProperty("date", out var d) && d.ValueKind == JsonValueKind.String && d.TryGetDateTime(out var date))
                _entries.Add(new Entry(board, score, date));
            else damaged++;
        }
        // The good entries go on in the next save; the file as it was is kept first.
        if (damaged > 0) _store!.KeepCopy(damaged == 1 ? "an entry is damaged" : $"{damaged} entries are damaged");
    }

    /// <summary>
    /// The property names must match those Load looks for. The date is written in ISO 8601 form,
    /// which TryGetDateTime reads back.
    /// </summary>
    private void Save() => _store?.Save(_entries, static (writer, entries) =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("entries");
        foreach (var e in entries)
        {
            writer.WriteStartObject();
            writer.WriteString("board", e.Board);
            writer.WriteNumber("score", e.Score);
            writer.WriteString("date", e.Date);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    private void Log(string line)
    {
        if (DebugLogEnabled) Scene.Log.Log("game services: " + line);
    }

    private void Later(Action callback) => StartCoroutine(NextFrame(callback));

    private static IEnumerator NextFrame(Action callback)
    {
        // Without this wait the callback would run inside the caller's own call, before it had
        // finished.
        yield return null;
        callback();
    }
}
