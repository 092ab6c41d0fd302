/*
 * Adds the information shown around the cards and wires it to the game's components in two phases.
 * BuildTableInfo, called at the end of BuildTable, creates the components and widgets and stores
 * the widgets in _info, while BuildBoardRows and BuildOverlayInfo make the leaderboard's rows and
 * the advert labels. ConnectTableInfo then copies all these references into the components, so it
 * must run after those three and after BuildSettings. The small helpers SeatPlate, Chip and
 * BuildLog produce hidden pieces that are filled and shown later.
 */
using System.Numerics;
using ThirtyOne.Engine;
using ThirtyOne.Services;
using ThirtyOne.Table;
using ThirtyOne.Ui;

namespace ThirtyOne.SceneSetup;

/// What the table tells beside the cards: seat plates, the turn markers, the player's points,
/// the move log, the note line and the showdown's labels.
public sealed partial class GameScene
{
    /// <summary>
    /// Used both to create the plates and to reposition them. LayoutSeats fetches this many
    /// children by index, so the two loops must agree.
    /// </summary>
    public const int MaxSeats = 5;
    /// <summary>
    /// With rows 30 high starting 52 below the panel's top, 14 rows need TableLayout.LogSize.Y to
    /// be at least 472 to stay inside.
    /// </summary>
    public const int LogRows = 14;

    public SeatBoard SeatBoard { get; private set; } = null!;
    public MoveLog MoveLog { get; private set; } = null!;
    public TableNotes TableNotes { get; private set; } = null!;
    public TableWatch TableWatch { get; private set; } = null!;
    public Button LogToggleButton { get; private set; } = null!;
    public DragHint DragHint { get; private set; } = null!;
    public AdCue AdCue { get; private set; } = null!;
    /// <summary>
    /// Made in BuildOverlayInfo and handed to AdCue in ConnectTableInfo; null until then.
    /// </summary>
    private Text _adEarned = null!, _adLost = null!;

    /// <summary>
    /// Needs GamePanel and _table already set. The felt is passed in only for its position among
    /// GamePanel's children.
    /// </summary>
    private void BuildTableInfo(GameObject felt)
    {
        var info = Scene.CreateObject("TableInfo");
        SeatBoard = Scene.CreateObject("SeatBoard", info).AddComponent<SeatBoard>();
        MoveLog = Scene.CreateObject("MoveLog", info).AddComponent<MoveLog>();
        TableNotes = Scene.CreateObject("TableNotes", info).AddComponent<TableNotes>();
        TableWatch = Scene.CreateObject("TableWatch", info).AddComponent<TableWatch>();

        // Backdrops lie right above the felt, under every card, so no flight passes beneath them.
        int under = felt.GetSiblingIndex() + 1;
        var plates = W.Rect("SeatPlates", GamePanel, new Vector2(0, TableLayout.SeatPlateY), Vector2.Zero);
        // Plates are added to the board in seat order, which is also their child order under
        // plates. They all lie at the same point until LayoutSeats spreads them out.
        for (int i = 0; i < MaxSeats; i++) SeatBoard._seats.Add(SeatPlate(plates, i));
        var messages = _table.Messages;
        // Shifting the centre down by half the difference in height lines the note up with the
        // strip's bottom edge. For a strip 100 high and a note 30 high the shift is 35, and both
        // end 50 below the strip's centre.
        var noteBackdrop = W.Fill("NoteLine", GamePanel, TableLayout.Messages - new Vector2(0, (TableLayout.MessagesSize.Y - MessageStrip.NoteHeight) / 2),
            new Vector2(TableLayout.MessagesSize.X - 20, MessageStrip.NoteHeight), Palette.Panel, Shape.RoundedRectangle);
        noteBackdrop.RaycastTarget = false;
        var note = W.Label("NoteText", noteBackdrop.GameObject, Vector2.Zero, new Vector2(TableLayout.MessagesSize.X - 40, MessageStrip.NoteHeight), 22, Palette.Gold);
        var marker = W.Fill("HandMarker", GamePanel, new Vector2(0, TableLayout.HandY), TableLayout.HandMarkerSize, new Color(58, 150, 100), Shape.RoundedRectangle);
        marker.Outline = Palette.Gold;
        marker.RaycastTarget = false;
        marker.GameObject.SetActive(false);
        var showdown = W.Plate("ShowdownLabel", GamePanel, TableLayout.ShowdownLabel, TableLayout.ShowdownLabelSize);
        var showdownText = W.Label("ShowdownText", showdown.GameObject, Vector2.Zero, TableLayout.ShowdownLabelSize - new Vector2(20, 4), 28, Palette.Gold);
        showdown.GameObject.SetActive(false);
        // The array's order is the stacking order, lowest first, so the note line lies over the
        // message strip. With the felt at index 1 the five take indices 2 to 6, and the cards'
        // containers move up behind them.
        foreach (var backdrop in new[] { plates, messages, noteBackdrop.GameObject, marker.GameObject, showdown.GameObject })
            backdrop.SetSiblingIndex(under++);

        // The drop target's frame: above the resting cards, under those being dragged (the table's last children).
        var frame = W.Fill("DropFrame", GamePanel, Vector2.Zero, CardSize + new Vector2(16, 16), Color.Clear, Shape.RoundedRectangle);
        // The frame lies over the cards it surrounds, so it must let the pointer through to them.
        // It is 16 larger than a card, a margin of 8 on each side.
        frame.RaycastTarget = false;
        frame.GameObject.SetActive(false);
        DragHint = Scene.CreateObject("DragHint", info).AddComponent<DragHint>();
        var score = W.Plate("ScorePlate", GamePanel, TableLayout.Score, TableLayout.ScoreSize);
        var scoreText = W.Label("ScoreText", score.GameObject, Vector2.Zero, TableLayout.ScoreSize - new Vector2(20, 2), 28, Palette.Cream);
        // A child of the result panel, so it appears and disappears with it and needs no switching
        // of its own.
        var caption = W.Label("ResultCaption", _table.ResultPanel, new Vector2(-20, 95), new Vector2(300, 36), 28, Palette.Gold);
        BuildLog();

        _info = new InfoObjects(plates, marker, scoreText, showdown.GameObject, showdownText, caption, note, noteBackdrop, frame);
    }

    /// <summary>
    /// Null until BuildTableInfo has finished; ConnectTableInfo and the seat layout callback read
    /// it.
    /// </summary>
    private InfoObjects _info = null!;

    /// What the table info's builder made, for Connect to hand to its components.
    private sealed record InfoObjects(GameObject Plates, Image HandMarker, Text Score, GameObject ShowdownPlate, Text Showdown,
        Text ResultCaption, Text Note, Image NoteBackdrop, Image DropFrame);

    private Text _boardName = null!;

    /// The board's player name, column headers and rows, hanging from under its title.
    private List<BoardRow> BuildBoardRows(GameObject board)
    {
        // Kept in a field because ConnectTableInfo later passes it to GameServices. This method
        // must therefore run before that one.
        _boardName = W.Label("PlayerName", board, new Vector2(0, 292), new Vector2(800, 40), 30, Palette.Cream);
        (float x, float width, TextAlign align)[] columns = [(-330, 120, TextAlign.Right), (-80, 240, TextAlign.Right), (230, 340, TextAlign.Left)];
        int[] headers = [TableTexts.Rank, TableTexts.Points, TableTexts.Date];
        // Headers and cells take x, width and alignment from the same columns array, so they stay
        // aligned when a column moves. The columns span -390 to -270, -200 to 40, and 60 to 400,
        // all inside the 820 wide row.
        for (int c = 0; c < columns.Length; c++)
            W.Translated("Header" + c, board, new Vector2(columns[c].x, 240), new Vector2(columns[c].width, 40), headers[c], 30, Palette.Gold, columns[c].align);
        var rows = new List<BoardRow>();
        // Rows are 48 high at a step of 54, leaving gaps of 6: their centres are at 190, 136, 82
        // and so on. Each starts hidden, so unused rows leave no empty bars.
        for (int i = 0; i < LocalGameServices.Shown; i++)
        {
            var mark = W.Fill("Row" + i, board, new Vector2(0, 190 - 54 * i), new Vector2(820, 48), LocalGameServices.RowColor, Shape.RoundedRectangle);
            mark.RaycastTarget = false;
            Text Cell(int c) => W.Label("Cell" + c, mark.GameObject, new Vector2(columns[c].x, 0), new Vector2(columns[c].width, 44), 34, Palette.Cream, columns[c].align);
            // Cells 0, 1 and 2 follow the headers' order: rank, points, date.
            rows.Add(new BoardRow(mark.GameObject, mark, Cell(0), Cell(1), Cell(2)));
            mark.GameObject.SetActive(false);
        }
        return rows;
    }

    /// The rewarded advert's cues: beside its close control, and on the low-rating panel's box.
    private void BuildOverlayInfo(GameObject lowRatingBox)
    {
        AdCue = Scene.CreateObject("AdCue").AddComponent<AdCue>();
        _adEarned = W.Label("RewardEarned", AdPanel, new Vector2(520, 450), new Vector2(560, 50), 34, Palette.Gold, TextAlign.Right);
        _adLost = W.Label("RewardLost", lowRatingBox, new Vector2(0, -200), new Vector2(840, 36), 28, Palette.Gold);
    }

    /// <summary>
    /// Hands over references as they are at this moment. A builder that has not run yet would leave
    /// a null behind in a component, and it would surface only when that component used it.
    /// </summary>
    private void ConnectTableInfo()
    {
        // The log's switch comes after the player's own controls, before the menu button.
        Mark(LogToggleButton, order: 45, tooltip: TableTexts.LogTip);
        var mark = SettingsPanel.AddComponent<LanguageMark>();
        // The images go in by language number, the order of LanguageButtons. The null-forgiving
        // operator assumes each button's object has an Image.
        mark._buttons.AddRange(LanguageButtons.Select(b => b.GameObject.GetComponent<Image>()!));
        mark._marked = Palette.Gold;
        mark._plain = Palette.GoldDark;
        GameServices._playerName = _boardName;
        DragHint._handler = Handler;
        DragHint._frame = _info.DropFrame;
        DragHint._takes = Palette.Gold;
        DragHint._refuses = Palette.Red;
        DragHint._blush = new Color(255, 190, 190);
        AdCue._ads = Ads;
        AdCue._rewardedUnit = RewardedUnit;
        AdCue._earned = _adEarned;
        AdCue._lost = _adLost;
        SeatBoard._handMarker = _info.HandMarker;
        SeatBoard._score = _info.Score;
        SeatBoard._showdownPlate = _info.ShowdownPlate;
        SeatBoard._showdown = _info.Showdown;
        SeatBoard._resultCaption = _info.ResultCaption;
        SeatBoard._flop = _table.Flop;
        SeatBoard._turn = Turn;
        SeatBoard._enemyBot = EnemyBot;
        SeatBoard._handler = Handler;
        SeatBoard._calculatePoints = CalculatePoints;
        // The board knows only the number of seats. The lambda supplies the plates and keeps the
        // layout arithmetic here, out of SeatBoard.
        SeatBoard._layoutSeats = n => LayoutSeats(_info.Plates, n);
        TableNotes._line = _info.Note;
        TableNotes._backdrop = _info.NoteBackdrop;
        TableNotes._handler = Handler;
        TableWatch._turn = Turn;
        TableWatch._enemyBot = EnemyBot;
        TableWatch._handler = Handler;
        TableWatch._moveCard = MoveCard;
        TableWatch._result = _table.ResultPanel;
        TableWatch._seats = SeatBoard;
        TableWatch._log = MoveLog;
        // Relies on BuildTable having put the MessageStrip on this object.
        var strip = _table.Messages.GetComponent<MessageStrip>()!;
        strip._notes = TableNotes;
        strip._watch = TableWatch;
        strip.MakeBanners(MessageTemplate);
    }

    /// <summary>
    /// The status text ends at 80 and the card chip starts at 86, so they sit side by side on the
    /// lower line without touching. Plate and chip both start hidden, each with its own switch.
    /// </summary>
    private SeatView SeatPlate(GameObject plates, int i)
    {
        var plate = W.Plate("SeatPlate" + i, plates, Vector2.Zero, TableLayout.SeatPlateSize);
        var name = W.Label("SeatName", plate.GameObject, new Vector2(0, TableLayout.SeatNameY), new Vector2(290, 30), 26, Palette.Cream);
        var status = W.Label("SeatStatus", plate.GameObject, new Vector2(-30, TableLayout.SeatStatusY), new Vector2(220, 26), 22, Palette.Cream);
        plate.GameObject.SetActive(false);
        return new SeatView(plate, name, status, Chip("SeatCard", plate.GameObject, new Vector2(112, TableLayout.SeatStatusY)));
    }

    /// The plates stand where the seats' row puts the seats.
    private void LayoutSeats(GameObject plates, int n)
    {
        // Moves every plate, including those past n, and leaves showing or hiding them to others.
        // The plates and the row of seats take their positions from the same n, so both must be
        // updated together to stay aligned.
        for (int i = 0; i < MaxSeats; i++)
            plates.GetChild(i).LocalPosition = new Vector3(TableLayout.SeatX(i, n), 0, 0);
        var row = _table.Seats.GetComponent<RowLayout>()!;
        row.Spacing = TableLayout.SeatSpacing(n);
        // The row is marked dirty after its spacing changes, so that the new spacing is applied.
        row.SetDirty();
    }

    /// <summary>
    /// Makes a small card label used by both the seat plates and the log. It starts hidden and in
    /// the black suit's colour; the returned CardChip holds the background and text for later
    /// changes.
    /// </summary>
    private CardChip Chip(string name, GameObject parent, Vector2 position)
    {
        var chip = W.Fill(name, parent, position, new Vector2(52, 26), Color.White, Shape.RoundedRectangle);
        chip.RaycastTarget = false;
        var label = W.Label(name + "Text", chip.GameObject, new Vector2(0, 1), new Vector2(52, 26), 20, CardChip.BlackSuit);
        chip.GameObject.SetActive(false);
        return new CardChip(chip, label);
    }

    private void BuildLog()
    {
        var panel = W.Plate("LogPanel", GamePanel, TableLayout.Log, TableLayout.LogSize).GameObject;
        // The top edge of the first row, 52 below the panel's upper edge. Subtracting 15 in the
        // loop turns it into the centre of a row 30 high.
        float top = TableLayout.LogSize.Y / 2 - 52;
        for (int i = 0; i < LogRows; i++)
        {
            var row = W.Rect("LogRow" + i, panel, new Vector2(0, top - 15 - 30 * i), new Vector2(380, 30));
            var size = new Vector2(0, 28);
            // A row has two forms in the same space: Plain spans the full width, while the other
            // five pieces run left to right from -188 to 190. They overlap, so only one form
            // should carry text at a time.
            MoveLog._rows.Add(new LogRow(row,
                W.Label("Plain", row, Vector2.Zero, size with { X = 376 }, 20, Palette.Cream, TextAlign.Left),
                W.Label("Who", row, new Vector2(-124, 0), size with { X = 128 }, 20, Palette.Cream, TextAlign.Left),
                W.Label("Verb", row, new Vector2(-24, 0), size with { X = 64 }, 20, Palette.Cream, TextAlign.Left),
                Chip("Took", row, new Vector2(38, 0)),
                W.Label("Verb2", row, new Vector2(102, 0), size with { X = 64 }, 20, Palette.Cream, TextAlign.Left),
                Chip("Gave", row, new Vector2(164, 0))));
            row.SetActive(false);
        }
        MoveLog._panel = panel;
        // The switch belongs to GamePanel rather than to the log panel, so it stays clickable
        // while the log is hidden, which is how the log starts.
        LogToggleButton = W.Button("LogToggle", GamePanel, TableLayout.LogToggle, TableLayout.LogToggleSize, () => MoveLog.Toggle(), TableTexts.Moves, fontSize: 26);
        panel.SetActive(false);
    }
}
