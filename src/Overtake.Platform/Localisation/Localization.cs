using System.Globalization;
using System.Text.Json;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Localisation;

/// <summary>
/// Translates term keys into the current language. Terms come from content/i18n/&lt;language&gt;.json (one
/// flat object of key to text per language); a term missing in the current language falls back to
/// English, then to the key itself. The current language is kept by the lookup in its own setting
/// (<see cref="LanguageKey"/> in the key-value store, through two replaceable hooks). Main thread only.
/// </summary>
public static class Localization
{
    public const string FallbackLanguage = "English";

    /// <summary>The lookup's own setting: the language name. The settings screen's "Language" index is the game's.</summary>
    public const string LanguageKey = "CurrentLanguage";

    private static readonly Dictionary<string, Dictionary<string, string>> Loaded = new(StringComparer.OrdinalIgnoreCase);
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);
    private static readonly HashSet<string> RightToLeft = new(StringComparer.OrdinalIgnoreCase)
    {
        "Arabic", "Hebrew", "Persian", "Urdu", "Pashto", "Kurdish", "Dhivehi", "Yiddish",
    };

    private static string? folder;
    private static string? current;
    private static string[]? available;

    static Localization() => Engine.AfterReset += ForgetCurrentLanguage;

    /// <summary>Changes whenever the language or the loaded terms do, so labels showing a term know to read it again.</summary>
    public static int Version { get; private set; }

    /// <summary>Whether the English file has the term: the game's own texts are terms keyed by their English text.</summary>
    public static bool IsTerm(string? key) => !string.IsNullOrEmpty(key) && Terms(FallbackLanguage).ContainsKey(key);

    /// <summary>Raised with the new language after it changed.</summary>
    public static event Action<string>? LanguageChanged;

    /// <summary>Reads the stored language (null when none is stored); the key-value store unless replaced.</summary>
    public static Func<string?>? ReadStoredLanguage { get; set; } = ReadFromStorage;

    /// <summary>Stores the language the player chose, saved at once; the key-value store unless replaced.</summary>
    public static Action<string>? StoreLanguage { get; set; } = WriteToStorage;

    /// <summary>
    /// Turns right-to-left text into the order a left-to-right text renderer shows correctly. Used only for
    /// right-to-left languages; none of the game's languages is one, so the default leaves text alone.
    /// </summary>
    public static Func<string, string> RightToLeftFix { get; set; } = static s => s;

    /// <summary>Folder of the language files; content/i18n unless set.</summary>
    public static string Folder
    {
        get => folder ?? ContentFolder.Path("i18n");
        set
        {
            folder = value;
            Reload();
        }
    }

    /// <summary>Languages that have a file, by name, in ordinal order.</summary>
    public static IReadOnlyList<string> AvailableLanguages => available ??= FindLanguages();

    /// <summary>The language terms are shown in: the stored one, else the system's, else English.</summary>
    public static string CurrentLanguage
    {
        get => current ??= ChooseStartLanguage();
        set => SetLanguage(value);
    }

    public static bool IsRightToLeft(string language) => RightToLeft.Contains(language);

    /// <summary>
    /// Switches the language, stores it and raises <see cref="LanguageChanged"/>. A language without a file
    /// is refused with a logged error and false.
    /// </summary>
    public static bool SetLanguage(string language)
    {
        string? name = Match(language);
        if (name == null)
        {
            Log.Error($"Localisation: no terms for language '{language}' in {Folder}");
            return false;
        }

        bool changed = !string.Equals(current, name, StringComparison.Ordinal);
        current = name;
        StoreLanguage?.Invoke(name);
        if (changed)
        {
            Version++;
            LanguageChanged?.Invoke(name);
        }

        return true;
    }

    /// <summary>The term in the current language, else in English, else the key itself.</summary>
    public static string GetTranslation(string term, bool fixForRightToLeft = true)
    {
        TryGetTranslation(term, out string text, fixForRightToLeft);
        return text;
    }

    /// <summary>False (and the key as text) when no language file has the term.</summary>
    public static bool TryGetTranslation(string term, out string text, bool fixForRightToLeft = true)
    {
        string language = CurrentLanguage;
        if (Terms(language).TryGetValue(term, out string? found))
        {
            text = fixForRightToLeft && IsRightToLeft(language) ? RightToLeftFix(found) : found;
            return true;
        }

        if (ReportedMissing.Add(language + "\n" + term))
        {
            Log.Warning($"Localisation: term '{term}' missing in {language}");
        }

        if (!string.Equals(language, FallbackLanguage, StringComparison.OrdinalIgnoreCase)
            && Terms(FallbackLanguage).TryGetValue(term, out found))
        {
            text = found;
            return true;
        }

        text = term;
        return false;
    }

    /// <summary>Reads the language files again (after they changed on disk or the folder moved).</summary>
    public static void Reload()
    {
        Version++;
        Loaded.Clear();
        ReportedMissing.Clear();
        available = null;
        if (current != null && Match(current) == null)
        {
            current = null;
        }
    }

    /// <summary>Puts the language setting back in the key-value store (after a test replaced the hooks).</summary>
    public static void UseStorage()
    {
        ReadStoredLanguage = ReadFromStorage;
        StoreLanguage = WriteToStorage;
    }

    private static string? ReadFromStorage() => Storage.HasKey(LanguageKey) ? Storage.GetString(LanguageKey) : null;

    private static void WriteToStorage(string language)
    {
        if (Storage.GetString(LanguageKey) != language)
        {
            Storage.SetString(LanguageKey, language);
            Storage.Save();
        }
    }

    private static void ForgetCurrentLanguage()
    {
        current = null;
        Version++;
    }

    private static string ChooseStartLanguage()
    {
        string? stored = ReadStoredLanguage?.Invoke();
        if (!string.IsNullOrEmpty(stored) && Match(stored) is { } storedName)
        {
            return storedName;
        }

        string system = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        string fromSystem = system switch
        {
            "ru" or "be" => "Russian",
            "fr" => "French",
            "de" => "German",
            "it" => "Italian",
            "tr" => "Turkish",
            "es" => "Spanish",
            _ => FallbackLanguage,
        };
        return Match(fromSystem) ?? FallbackLanguage;
    }

    private static string? Match(string language)
    {
        foreach (string name in AvailableLanguages)
        {
            if (string.Equals(name, language, StringComparison.OrdinalIgnoreCase))
            {
                return name;
            }
        }

        return null;
    }

    private static string[] FindLanguages()
    {
        if (!Directory.Exists(Folder))
        {
            Log.Error($"Localisation: no language folder at {Folder}");
            return [];
        }

        return Directory.GetFiles(Folder, "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    private static Dictionary<string, string> Terms(string language)
    {
        if (Loaded.TryGetValue(language, out Dictionary<string, string>? terms))
        {
            return terms;
        }

        terms = new Dictionary<string, string>(StringComparer.Ordinal);
        string path = Path.Combine(Folder, language + ".json");
        if (File.Exists(path))
        {
            try
            {
                terms = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))
                    ?? throw new JsonException("the file holds null");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Localisation: cannot read {path}: {e.Message}");
            }
        }

        Loaded[language] = terms;
        return terms;
    }
}
