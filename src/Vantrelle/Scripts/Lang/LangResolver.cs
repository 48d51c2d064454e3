using System.Text.RegularExpressions;
using Vantrelle.Engine.Core;

namespace Vantrelle;

/// <summary>
/// Loads the current language's table into one dictionary, answers look-ups by key and refreshes every
/// <see cref="LangText"/> label when a table is loaded. Keys missing from a new table keep their old text.
/// </summary>
public partial class LangResolver : Behaviour
{
    /// <summary>The tables in settings order: English, Korean, Japanese, Chinese Simplified, Chinese Traditional.</summary>
    public static readonly string[] TableNames = { "en", "ko", "ja", "zh-Hans", "zh-Hant" };

    public static readonly SystemLanguage[] TableLanguages =
    {
        SystemLanguage.English, SystemLanguage.Korean, SystemLanguage.Japanese,
        SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional,
    };

    public const char Separator = LangTable.Separator;

    /// <summary>The five table assets, set by the scene (in <see cref="TableNames"/> order).</summary>
    public TextAsset?[] langText = new TextAsset?[5];

    private static SystemLanguage _language = SystemLanguage.English;
    internal static readonly Dictionary<string, string> _lang = new(StringComparer.Ordinal);
    private static LangResolver? instance;
    private static readonly HashSet<string> MissingKeysLogged = new(StringComparer.Ordinal);

    [ResetOnHostStart]
    private static void ResetClassState()
    {
        _language = SystemLanguage.English;
        _lang.Clear();
        MissingKeysLogged.Clear();
        instance = null;
    }

    /// <summary>Logs a key missing from the table, once per key (labels refresh often).</summary>
    internal static void LogMissingKey(string key)
    {
        if (MissingKeysLogged.Add(key)) Debug.LogError(key + " value not found");
    }

    public static LangResolver? Instance() => LazyInstance.Get(ref instance);

    /// <summary>The current language; setting it loads that table and refreshes every label.</summary>
    public static SystemLanguage Language
    {
        get => _language;
        set
        {
            _language = value;
            ReadProperties(true);
        }
    }

    protected override void Awake()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        ReadProperties(true);
    }

    /// <summary>The table index of a language, or -1 when it has none.</summary>
    public static int TableIndex(SystemLanguage language) => Array.IndexOf(TableLanguages, language);

    /// <summary>Loads the current language's table (English for a language without one).</summary>
    public static void ReadProperties(bool isResolve)
    {
        int index = TableIndex(_language);
        if (index < 0)
        {
            _language = SystemLanguage.English;
            index = 0;
        }
        var owner = instance != null && instance.IsAlive ? instance : FindObjectOfType<LangResolver>(includeInactive: true);
        TextAsset? asset = owner != null && index < owner.langText.Length ? owner.langText[index] : null;
        string? text = asset?.text ?? Resources.LoadText("Lang/" + TableNames[index]);
        if (text == null)
        {
            Debug.LogError($"LangResolver: the {TableNames[index]} language table is missing.");
            return;
        }
        LocalData(text, isResolve, TableNames[index] + ".txt");
    }

    public static void LocalData(string txt, bool isResolve) => LocalData(txt, isResolve, "language table");

    private static void LocalData(string txt, bool isResolve, string tableName)
    {
        LangTable.Parse(txt, tableName, _lang, message => Debug.LogWarning(message));
        if (isResolve) ResolveTexts();
        RefreshStageList();
    }

    /// <summary>
    /// The stage list's entries are written from keyed texts, not labels, so a table load rewrites them. A closed
    /// list rewrites itself when it opens; only an open one is refreshed here.
    /// </summary>
    private static void RefreshStageList()
    {
        var list = CameraCanvasUI.Instance()?.stagePopup;
        if (list != null && list.IsAlive && list.gameObject.activeInHierarchy) list.ContentsReplash();
    }

    /// <summary>Writes every label's text, escapes resolved; labels of missing keys keep their text.</summary>
    public static void ResolveTexts()
    {
        foreach (var label in FindObjectsOfType<LangText>(includeInactive: true))
        {
            if (label.Identifier.Length == 0) continue; // not given its key yet
            if (_lang.TryGetValue(label.Identifier, out var text)) label.SetText(Unescape(text, label.Identifier));
            else LogMissingKey(label.Identifier);
        }
    }

    /// <summary>Resolves backslash escapes (\n, \u0041 ...); a text that cannot be resolved is kept as it is.</summary>
    internal static string Unescape(string text, string key)
    {
        if (text.IndexOf('\\') < 0) return text;
        try
        {
            return Regex.Unescape(text);
        }
        catch (ArgumentException e)
        {
            Debug.LogWarning($"Language key {key}: the text's escapes cannot be resolved ({e.Message}); shown as written.");
            return text;
        }
    }

    /// <summary>The text of a key with every "&lt;br&gt;" turned into a line feed; a missing key yields the key.</summary>
    public static string GetLangStr(string Identifier)
    {
        if (!_lang.TryGetValue(Identifier, out var text))
        {
            LogMissingKey(Identifier);
            text = Identifier;
        }
        return text.Replace("<br>", "\n");
    }

    public static string GetLangStr(int Identifier) => GetLangStr(Identifier.ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal static bool TryGetStored(string key, out string text) => _lang.TryGetValue(key, out text!);

    internal static bool IsEmpty => _lang.Count == 0;
}
