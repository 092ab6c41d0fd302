using ThirtyOne.Engine;

namespace ThirtyOne.Ui;

/// A short line over every screen while changes are not being saved; it never takes a click.
/// On the table the seats fill the top edge, so there the line stands on the table's note line.
public sealed class SaveNotice : Component
{
    public const int CouldNotSaveText = 35, OtherWindowText = 36, NotSavingText = 37;

    public GameObject _panel = null!;
    public Text _text = null!;
    /// The table's screen, one of the screens' siblings.
    public GameObject? _table;
    private int _version = -1, _language = -1;

    /// The notice's text while changes are not being saved, else null.
    public string? Standing { get; private set; }

    /// The table is the screen in front.
    public bool OnTable => _table?.Parent is { } screens && screens.GetChild(screens.ChildCount - 1) == _table;

    public override void Update()
    {
        var status = Scene.Services.Saving;
        if (status.Version != _version || Translator.LanguageId != _language)
        {
            _version = status.Version;
            _language = Translator.LanguageId;
            int id = status.AnotherWindow ? OtherWindowText
                : status.Off != null ? NotSavingText
                : status.Failing ? CouldNotSaveText
                : -1;
            Standing = id >= 0 ? Translator.GetWord(id) : null;
            if (Standing != null) _text.Value = Standing;
        }
        bool up = Standing != null && !OnTable;
        if (_panel.ActiveSelf != up) _panel.SetActive(up);
    }
}
