using System.Collections;
using System.Globalization;
using System.Text.Json;
using ThirtyOne.Engine;

namespace ThirtyOne.Services;

/// Game services of our own: a local profile and a leaderboard kept in a file.
public sealed class LocalGameServices : Component, IGameServices, ISocial, ILocalUser
{
    public const int KeptPerBoard = 100;
    public const int Shown = 10;
    private const float BoardTop = 280;
    private const float RowSpacing = 1.35f;

    public bool SignInFails;
    public JsonStore? _store;
    public GameObject _boardPanel = null!;
    public Text _boardText = null!;
    private readonly List<Entry> _entries = new();

    public readonly record struct Entry(string Board, long Score, DateTime Date);

    public bool DebugLogEnabled { get; set; }
    public bool authenticated { get; private set; }
    public ISocial Social => this;
    public ILocalUser localUser => this;
    public IReadOnlyList<Entry> Entries => _entries;

    public override void Awake() => Load();

    public void Activate() => Log("game services active");

    public void Authenticate(Action<bool> callback) => Later(() =>
    {
        authenticated = !SignInFails;
        Log(authenticated ? "signed in" : "sign-in failed");
        callback(authenticated);
    });

    public void Authenticate(Action<SignInStatus> callback) =>
        Later(() => callback(SignInFails ? SignInStatus.InternalError : SignInStatus.Success));

    public void ReportScore(long score, string board, Action<bool> callback)
    {
        if (!authenticated)
        {
            Later(() => callback(false));
            return;
        }
        _entries.Add(new Entry(board, score, DateTime.Now));
        Trim(board);
        Save();
        Log($"reported {score} to {board}");
        Later(() => callback(true));
    }

    /// Shows the board's best scores, best first, with their dates.
    public void ShowLeaderboardUI(string leaderboardId)
    {
        var lines = _entries.Where(e => e.Board == leaderboardId)
            .OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(Shown)
            .Select((e, i) => string.Create(CultureInfo.InvariantCulture, $"{i + 1,2}.   {e.Score,10}   {e.Date:yyyy-MM-dd HH:mm}"));
        _boardText.text = string.Join("\n", lines);
        // Rows hang from the top of the board rather than gather in its middle.
        var rows = _boardText.gameObject;
        float height = _boardText.FontSize * RowSpacing * Math.Max(1, _boardText.text.Count(c => c == '\n') + 1);
        rows.LocalPosition = new System.Numerics.Vector3(rows.LocalPosition.X, BoardTop - height / 2, 0);
        rows.Size = new System.Numerics.Vector2(rows.Size.X, height);
        _boardPanel.SetActive(true);
        _boardPanel.SetAsLastSibling();
    }

    public void CloseBoard() => _boardPanel.SetActive(false);

    private void Trim(string board)
    {
        var worst = _entries.Where(e => e.Board == board).OrderByDescending(e => e.Score).Skip(KeptPerBoard).ToHashSet();
        _entries.RemoveAll(worst.Contains);
    }

    private void Load()
    {
        var doc = _store?.Load();
        if (doc == null) return;
        if (doc.Value.ValueKind != JsonValueKind.Object || !doc.Value.TryGetProperty("entries", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            _store!.SetAside("it is not a leaderboard");
            return;
        }
        int damaged = 0;
        foreach (var item in list.EnumerateArray())
        {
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

    private void Save() => _store?.Save(writer =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("entries");
        foreach (var e in _entries)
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
        yield return null;
        callback();
    }
}
