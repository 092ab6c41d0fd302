using ThirtyOne.Engine;

namespace ThirtyOne.Ui;

/// The table's clock: normal, fast (twice) or fastest (four times), stored as "Speed"; absent
/// or unknown means normal. Every flight, pause and message lifetime follows it, so each
/// sequence keeps its order. Stopped while the rules are open over the table.
public sealed class PlaySpeed : Component
{
    public static readonly float[] Factors = [1, 2, 4];

    /// The label of the settings control: "Speed: normal" and so on.
    public Text _label = null!;
    private bool _paused;
    private int _labelLanguage = -1;

    public int Speed { get; private set; }

    /// Stops the table's clock (or lets it run at the chosen speed again).
    public void SetPaused(bool paused)
    {
        _paused = paused;
        Apply();
    }

    public override void Awake()
    {
        // Not written when absent: a player who never chooses keeps the file as it was.
        Speed = Scene.Prefs.TryGetInt(PrefKeys.Speed, out var stored) && stored >= 0 && stored < Factors.Length ? stored : 0;
        Apply();
    }

    public override void Update()
    {
        if (_labelLanguage != Translator.LanguageId) ShowLabel();
    }

    /// The settings control: normal, fast, fastest, then normal again.
    public void Next() => Set((Speed + 1) % Factors.Length);

    public void Set(int speed)
    {
        Speed = speed;
        Scene.Prefs.SetInt(PrefKeys.Speed, speed);
        Apply();
    }

    private void Apply()
    {
        Scene.Time.TimeScale = _paused ? 0 : Factors[Speed];
        ShowLabel();
    }

    private void ShowLabel()
    {
        _labelLanguage = Translator.LanguageId;
        _label.Value = Translator.GetWord(ExtraTexts.Speed) + ": " + Translator.GetWord(ExtraTexts.FirstSpeed + Speed);
    }
}

/// The rules over the running table: opening stops the table's clock, closing starts it again,
/// so the game goes on exactly where it was.
public sealed class RulesOverlay : Component
{
    public GameObject _panel = null!;
    public Text _text = null!;
    public PlaySpeed _speed = null!;

    public void Open()
    {
        _text.Scroll = 0;
        _panel.SetActive(true);
        _panel.SetAsLastSibling();
        _speed.SetPaused(true);
    }

    public void Close()
    {
        _panel.SetActive(false);
        _speed.SetPaused(false);
    }
}
