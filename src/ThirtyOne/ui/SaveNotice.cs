using ThirtyOne.Engine;

namespace ThirtyOne.Ui;

/// A short line over every screen while changes are not being saved; it never takes a click.
public sealed class SaveNotice : Component
{
    public const int CouldNotSaveText = 35, OtherWindowText = 36, NotSavingText = 37;

    public GameObject _panel = null!;
    public Text _text = null!;
    private int _version = -1, _language = -1;

    public override void Update()
    {
        var status = Scene.Services.Saving;
        if (status.Version == _version && Translator.LanguageId == _language) return;
        _version = status.Version;
        _language = Translator.LanguageId;
        int id = status.AnotherWindow ? OtherWindowText
            : status.Off != null ? NotSavingText
            : status.Failing ? CouldNotSaveText
            : -1;
        if (id >= 0) _text.text = Translator.GetWord(id);
        if (_panel.ActiveSelf != id >= 0) _panel.SetActive(id >= 0);
    }
}
