using ThirtyOne.Engine;

namespace ThirtyOne.Ui;

/// Marks the button of the language on show, so the settings say which one is chosen.
public sealed class LanguageMark : Component
{
    public readonly List<Image> _buttons = new();
    public Color _marked;
    public Color _plain;
    // Nothing else writes these buttons' looks: they change only with the language.
    private int _shown = -1;

    public override void Update()
    {
        if (_shown == Translator.LanguageId) return;
        _shown = Translator.LanguageId;
        for (int i = 0; i < _buttons.Count; i++)
        {
            bool current = i == Translator.LanguageId;
            _buttons[i].Material = current ? Material.Highlight : Material.Normal;
            _buttons[i].Outline = current ? _marked : _plain;
        }
    }
}
