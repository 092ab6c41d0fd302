using ThirtyOne.Engine;

namespace ThirtyOne.Ui;

/// The text table and the registry of labels that follow the language.
public static class Translator
{
    public static readonly Dictionary<int, List<string>> _dicTexts = TextTable.Build();

    // One per process: the desktop host builds the scene on a worker and plays it on the main thread.
    private static int _languageId;

    public static readonly List<TranslatableText> listId = new();
    public static int LanguageId => _languageId;

    public static string GetWord(int idName) => _dicTexts[_languageId][idName];

    public static void SelectLanguage(int idLanguage)
    {
        _languageId = idLanguage;
        UpdateText();
    }

    public static void Add(TranslatableText text) => listId.Add(text);

    public static void UpdateText(TranslatableText text) => text._text.Value = GetWord(text.textID);

    public static void UpdateText()
    {
        foreach (var text in listId) UpdateText(text);
    }

    public static void Delete(TranslatableText text) => listId.Remove(text);

    /// A new scene starts afresh: the labels of earlier scenes no longer follow the language, and
    /// the language is the default until the new scene selects its own.
    public static void Reset()
    {
        listId.Clear();
        _languageId = 0;
    }
}

/// Binds the text element of its object to a text id.
public sealed class TranslatableText : Component
{
    public int textID;
    public Text _text = null!;

    public override void Awake()
    {
        _text = GameObject.GetComponent<Text>()!;
        Translator.Add(this);
    }

    public override void OnEnable() => Translator.UpdateText(this);

    public override void OnDestroy()
    {
        Scene.Log.Log("destroy");
        Translator.Delete(this);
    }

    public void SetText(string str) => _text.Value = str;
}

/// Chooses the language at start and on the settings screen's language buttons.
public sealed class LanguageControl : Component
{
    public const int Languages = 3;

    public override void Awake()
    {
        var prefs = Scene.Prefs;
        // A stored value outside the table is as good as none: derive it again.
        if (!prefs.TryGetInt(PrefKeys.Language, out var stored) || stored < 0 || stored >= Languages)
            prefs.SetInt(PrefKeys.Language, FromSystem(Scene.Services.Language));
        Translator.SelectLanguage(prefs.GetInt(PrefKeys.Language));
    }

    public static int FromSystem(SystemLanguage language) => language switch
    {
        SystemLanguage.Russian => 1,
        SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => 2,
        _ => 0,
    };

    public void LanguageChange(int languageId)
    {
        Scene.Prefs.SetInt(PrefKeys.Language, languageId);
        Translator.SelectLanguage(Scene.Prefs.GetInt(PrefKeys.Language));
    }
}
