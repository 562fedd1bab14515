using System.Text.Json;
using Brindle.Platform.Core;
using Brindle.Platform.Interface;
using Brindle.Platform.Services;

namespace Brindle.Services;

/// <summary>
/// The texts of the chosen language. When the scene starts it picks the language (the stored choice, else the
/// device's language, else the scene's default), loads that language's file and tells every listener; the
/// language drop-down changes it. Lookups never fail: a missing key reads as "Localized text not found".
/// </summary>
public sealed class Localization : Component
{
    /// <summary>In the order of the drop-down's options.</summary>
    public enum Language
    {
        EN = 0,
        FR = 1,
        DE = 2,
        FI = 3,
        ES = 4,
        PT = 5,
        RU = 6,
    }

    public delegate void LanguageChange();

    /// <summary>Raised after a language's texts were loaded; shared by every scene of the run, and held by the run.</summary>
    public static event LanguageChange? OnLanguageChanged
    {
        add
        {
            if (value is not null)
            {
                GameRun.Current.languageListeners.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                var listeners = GameRun.Current.languageListeners;
                var at = listeners.LastIndexOf(value);
                if (at >= 0)
                {
                    listeners.RemoveAt(at);
                }
            }
        }
    }

    /// <summary>The preference holding the player's language, or "null" while none was chosen or detected.</summary>
    public const string LanguageKey = StoredKeys.Language;

    /// <summary>The stored value for "no language chosen or detected".</summary>
    public const string NotDetected = "null";

    private const string FilePrefix = "Brindle/Localization/";

    private static readonly string[] Names = Enum.GetNames<Language>();
    private static readonly string[] Files = Array.ConvertAll(Names, name => FilePrefix + name);

    /// <summary>Shows and changes the language; its options are in <see cref="Language"/> order. Optional.</summary>
    public Dropdown? languageDropdown;

    /// <summary>The language in use; the value the scene gives it is the default.</summary>
    public Language selectedLanguage = Language.EN;

    private readonly string m_missingTextString = "Localized text not found";
    private readonly Action<int> dropdownHandler;
    private Dictionary<string, string>? m_localizedText;

    // The game's own language files, each read once a run: they never change, and the tables are only read.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Dictionary<string, string>> PackagedTables = new(StringComparer.Ordinal);
    private bool m_isReady;
    private Dropdown? hookedDropdown;
    private bool started;

    public Localization()
    {
        dropdownHandler = SelectLanguage;
    }

    /// <summary>
    /// A language to try for this run (its code, such as "FI"), used instead of the stored or detected one and
    /// never stored. An unknown code is ignored with a warning. The player's own pick in the drop-down ends it.
    /// </summary>
    public static string? LanguageOverride
    {
        get => GameRun.Current.trialLanguage is { } language ? Names[(int)language] : null;
        set
        {
            var run = GameRun.Current;
            run.trialLanguage = null;
            if (string.IsNullOrWhiteSpace(value))
            {
                return;
            }

            if (TryParseLanguage(value.Trim().ToUpperInvariant(), out var language))
            {
                run.trialLanguage = language;
            }
            else
            {
                Log.Warning($"the language \"{value}\" cannot be tried: it is none of {string.Join(", ", Names)}; it is ignored");
            }
        }
    }

    /// <summary>True once a load has been attempted, whether or not the file was there.</summary>
    public bool IsReady => m_isReady;

    /// <summary>What <see cref="GetLocalizedValue"/> returns for a key the table lacks.</summary>
    public string MissingTextString => m_missingTextString;

    /// <summary>The number of texts loaded (0 before the first load).</summary>
    public int Count => m_localizedText?.Count ?? 0;

    /// <summary>The packaged file of a language; a value outside the list reads English.</summary>
    public static string FileOf(Language language) =>
        (int)language >= 1 && (int)language < Files.Length ? Files[(int)language] : Files[(int)Language.EN];

    /// <summary>
    /// Reads the English file once and drops the result, so that the reader's code is compiled and its caches
    /// filled on the thread that calls this; the start-up warm-up runs it in the background before the first
    /// scene asks for a language.
    /// </summary>
    public static void WarmUpReader()
    {
        if (TextResources.Load(FileOf(Language.EN)) is { } text)
        {
            _ = Parse(FileOf(Language.EN), text);
        }
    }

    /// <summary>
    /// The packaged text of <paramref name="key"/> in <paramref name="language"/>, read from its file without a
    /// scene (for what the game writes outside itself, such as its desktop entry); null when the file lacks it.
    /// </summary>
    public static string? PackagedText(Language language, string key)
    {
        var file = FileOf(language);
        if (TextResources.Load(file) is { } text && Parse(file, text) is { } items)
        {
            foreach (var item in items)
            {
                if (item?.key == key && item.value is not null)
                {
                    return item.value;
                }
            }
        }

        return null;
    }

    /// <summary>Exact codes only ("FI", not "fi" or "3").</summary>
    public static bool TryParseLanguage(string? name, out Language language)
    {
        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                language = (Language)i;
                return true;
            }
        }

        language = Language.EN;
        return false;
    }

    /// <summary>Chooses the language and loads it; runs when the scene starts.</summary>
    public void Init()
    {
        Log.Debug("setting language");
        if (GameRun.Current.trialLanguage is { } trial)
        {
            selectedLanguage = trial;
            Log.Debug($"trying {Names[(int)trial]} for this run; the stored language stays as it is");
        }
        else
        {
            ChooseStoredOrDetected();
        }

        GetLanguage();
        RaiseLanguageChanged();
        ShowInDropdown();
        m_isReady = true;
    }

    /// <summary>Loads the file of <see cref="selectedLanguage"/>.</summary>
    public void GetLanguage() => LoadLocalizedText(FileOf(selectedLanguage));

    /// <summary>
    /// Replaces the table with the texts of one file. A missing or unreadable file leaves the table empty, with
    /// an error line naming the file; it never throws.
    /// </summary>
    public void LoadLocalizedText(string fileName)
    {
        var packaged = !TextResources.IsReplaced(fileName);
        if (packaged && PackagedTables.TryGetValue(fileName, out var kept))
        {
            // The game's own file again (every flight's scene loads it): the table read the first time.
            m_localizedText = kept;
            Log.Debug("Data loaded, dictionary contains: " + kept.Count + " entries");
        }
        else
        {
            m_localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
            var text = TextResources.Load(fileName);
            if (text is null)
            {
                Log.Error("Cannot find localization file : " + fileName);
            }
            else if (Parse(fileName, text) is { } items)
            {
                // Kept for the run only when it read without a fault, so every load of a faulty file still says so.
                if (Fill(fileName, items) && packaged)
                {
                    PackagedTables.TryAdd(fileName, m_localizedText);
                }

                Log.Debug("Data loaded, dictionary contains: " + m_localizedText.Count + " entries");
            }
        }

        // Every distance on the screen writes its unit in the same language as the words around it.
        var run = GameRun.Current;
        run.metreSuffix = " " + (TryGetText(TextKeys.Metres, out var m) ? m : TextKeys.Metres);
        run.kilometreSuffix = " " + (TryGetText(TextKeys.Kilometres, out var km) ? km : TextKeys.Kilometres) + " ";

        m_isReady = true;
    }

    /// <summary>The text for <paramref name="key"/> (exact, case-sensitive), or "Localized text not found".</summary>
    public string GetLocalizedValue(string key)
    {
        if (m_localizedText is not null && key is not null && m_localizedText.TryGetValue(key, out var value))
        {
            return value;
        }

        return m_missingTextString;
    }

    /// <summary>The text of <paramref name="key"/> in the language in use; false when its file lacks it.</summary>
    public bool TryGetText(string key, out string text)
    {
        if (m_localizedText is not null && key is not null && m_localizedText.TryGetValue(key, out var value))
        {
            text = value;
            return true;
        }

        text = m_missingTextString;
        return false;
    }

    /// <summary>
    /// The one lookup of the game's components: the text of <paramref name="key"/>, or <paramref name="fallback"/>
    /// when there is no localisation in the scene or its language lacks the key.
    /// </summary>
    public static string TextOr(Localization? localization, string key, string fallback) =>
        localization is not null && localization.TryGetText(key, out var text) ? text : fallback;

    /// <summary>The player picked option <paramref name="i"/> of the language drop-down.</summary>
    public void SelectLanguage(int i)
    {
        if (i < 0 || i >= Names.Length)
        {
            Log.Warning($"there is no language number {i}; the language stays {NameOf(selectedLanguage)}");
            return;
        }

        // The player's own pick outlasts a language tried from the command line, also after a reload.
        GameRun.Current.trialLanguage = null;
        selectedLanguage = (Language)i;
        Log.Debug("Language: " + Names[i]);
        GetLanguage();
        Prefs.SetString(LanguageKey, Names[i]);
        if (languageDropdown is { IsDestroyed: false } dropdown && dropdown.Value != i)
        {
            dropdown.SetValueWithoutNotify(i);
        }

        RaiseLanguageChanged();
    }

    protected override void Start()
    {
        started = true;
        HookDropdown();
        Init();
    }

    protected override void OnEnable()
    {
        if (started)
        {
            HookDropdown();
        }
    }

    protected override void OnDisable() => UnhookDropdown();

    protected override void OnDestroy() => UnhookDropdown();

    private static string NameOf(Language language) =>
        (int)language >= 0 && (int)language < Names.Length ? Names[(int)language] : language.ToString();

    private static Language? Detect(string? systemLanguage) => systemLanguage switch
    {
        "English" => Language.EN,
        "French" => Language.FR,
        "German" => Language.DE,
        "Finnish" => Language.FI,
        _ => null,
    };

    /// <summary>Each listener on its own: one that fails does not keep the others from hearing.</summary>
    private static void RaiseLanguageChanged()
    {
        var listeners = GameRun.Current.languageListeners;
        if (listeners.Count == 0)
        {
            return;
        }

        // A copy: a listener may come or go while they are told.
        foreach (var handler in listeners.ToArray())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Log.Error($"a language-change listener ({handler.Method.DeclaringType?.Name}.{handler.Method.Name}) failed: {e}");
            }
        }
    }

    private static LocalizationItem?[]? Parse(string fileName, string text)
    {
        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, LocalizationJson.Default.LocalizationData);
        }
        catch (JsonException e)
        {
            Log.Error($"the localization file {fileName} is not readable JSON ({e.Message}); it gives no texts");
            return null;
        }

        if (data?.items is null)
        {
            Log.Error($"the localization file {fileName} has no \"items\" array; it gives no texts");
            return null;
        }

        return data.items;
    }

    /// <summary>Fills the table from the file's items; false when an item had to be skipped (each is told).</summary>
    private bool Fill(string fileName, LocalizationItem?[] items)
    {
        var table = m_localizedText!;
        var clean = true;
        for (int n = 0; n < items.Length; n++)
        {
            var item = items[n];
            if (item?.key is null)
            {
                Log.Warning($"item {n} of the localization file {fileName} has no key; it is skipped");
                clean = false;
            }
            else if (item.value is null)
            {
                Log.Warning($"the key \"{item.key}\" in the localization file {fileName} has no value; it is skipped");
                clean = false;
            }
            else if (!table.TryAdd(item.key, item.value))
            {
                Log.Warning($"the localization file {fileName} repeats the key \"{item.key}\"; the first value is kept");
                clean = false;
            }
        }

        return clean;
    }

    private void ChooseStoredOrDetected()
    {
        var stored = Prefs.GetString(LanguageKey, NotDetected);
        if (stored != NotDetected)
        {
            if (TryParseLanguage(stored, out var language))
            {
                selectedLanguage = language;
                return;
            }

            Log.Warning($"the stored language \"{stored}\" is none of {string.Join(", ", Names)}; it is detected again");
        }

        var detected = Detect(Device.SystemLanguage);
        Prefs.SetString(LanguageKey, detected is { } found ? Names[(int)found] : NotDetected);
        if (detected is { } chosen)
        {
            selectedLanguage = chosen;
        }
    }

    /// <summary>A drop-down left empty in the scene gets the seven language names, each in its own language.</summary>
    private void ShowInDropdown()
    {
        if (languageDropdown is not { IsDestroyed: false } dropdown)
        {
            return;
        }

        if (dropdown.Options.Count == 0)
        {
            for (int i = 0; i < Names.Length; i++)
            {
                var name = GetLocalizedValue(TextKeys.LanguageName((Language)i));
                dropdown.Options.Add(name == m_missingTextString ? Names[i] : name);
            }
        }

        // Without notice: the drop-down showing the language is not the player choosing it (a tried or
        // undetected language must not be stored).
        dropdown.SetValueWithoutNotify((int)selectedLanguage);
    }

    private void HookDropdown()
    {
        if (ReferenceEquals(hookedDropdown, languageDropdown))
        {
            return;
        }

        UnhookDropdown();
        if (languageDropdown is { } dropdown)
        {
            dropdown.ValueChanged += dropdownHandler;
            hookedDropdown = dropdown;
        }
    }

    private void UnhookDropdown()
    {
        if (hookedDropdown is not null)
        {
            hookedDropdown.ValueChanged -= dropdownHandler;
            hookedDropdown = null;
        }
    }
}
