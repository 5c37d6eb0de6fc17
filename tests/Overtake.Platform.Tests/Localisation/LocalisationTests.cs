/*
 * Checks term lookup, language switching, persistence of the choice and the game's own translation
 * files. The constructor writes small language files to a temporary folder and points the static
 * Localization class at it, with the stored language kept in a field instead of the real storage.
 * Dispose puts the default folder and storage back, since later tests share that static state. One
 * test switches to the real key-value store, and the last reads the shipped files directly.
 */
using System.Text.Json;
using Overtake.Platform.Core;
using Overtake.Platform.Localisation;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Tests.Localisation;

public sealed class LocalisationTests : IDisposable
{
    private static readonly string[] GameLanguages = ["English", "Russian", "French", "German", "Italian", "Turkish", "Spanish"];

    private readonly string dir = Path.Combine(Path.GetTempPath(), "overtake-i18n-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Plays the part of the saved setting; null means that nothing has been saved yet. The two
    /// delegates below read and write it at call time, so a test can change it between runs.
    /// </summary>
    private string? stored;

    public LocalisationTests()
    {
        Engine.Reset();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "English.json"), """{ "distance": "Distance", "noMoney": "Not enough money", "onlyEnglish": "Only here" }""");
        File.WriteAllText(Path.Combine(dir, "Russian.json"), """{ "distance": "Дистанция", "noMoney": "Недостаточно денег" }""");
        File.WriteAllText(Path.Combine(dir, "Turkish.json"), """{ "distance": "Mesafe" }""");
        // Ends right after the colon, so it is a language that exists by file name but cannot be
        // parsed.
        File.WriteAllText(Path.Combine(dir, "Broken.json"), """{ "distance": """);
        Localization.Folder = dir;
        Localization.ReadStoredLanguage = () => stored;
        Localization.StoreLanguage = l => stored = l;
    }

    public void Dispose()
    {
        Localization.UseStorage();
        Localization.Folder = ContentFolder.Path("i18n");
        Engine.Reset();
        // Comes last, once Localization no longer points at this folder.
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("Russian", "distance", "Дистанция", true)]
    [InlineData("Turkish", "distance", "Mesafe", true)]
    [InlineData("Turkish", "noMoney", "Not enough money", true)] // missing: English
    [InlineData("Russian", "onlyEnglish", "Only here", true)]
    [InlineData("Russian", "nowhere", "nowhere", false)] // missing everywhere: the key
    [InlineData("English", "nowhere", "nowhere", false)]
    [InlineData("Broken", "distance", "Distance", true)] // unreadable file: English
    public void LookupFallsBackToEnglishThenToTheKey(string language, string term, string expected, bool found)
    {
        using LogCapture log = Log.Capture();
        // Succeeds even for "Broken": a file of that name is enough to select the language, and
        // its lookups then fall back to English.
        Assert.True(Localization.SetLanguage(language));
        Assert.Equal(found, Localization.TryGetTranslation(term, out string text));
        Assert.Equal(expected, text);
        Assert.Equal(expected, Localization.GetTranslation(term));
        // A load error is expected for the unreadable file alone; a term that is merely missing
        // must not be logged as one.
        Assert.Equal(language == "Broken", log.Errors.Any(e => e.Contains("Broken.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void SwitchingLanguageStoresItAndRaisesTheEventOnlyOnAChange()
    {
        var changes = new List<string>();
        Localization.LanguageChanged += changes.Add;
        try
        {
            Localization.SetLanguage("English");
            // Whether the first call raises the event depends on the language before it, so its
            // entry is dropped and counting starts from English.
            changes.Clear();
            Assert.True(Localization.SetLanguage("russian"));
            Assert.True(Localization.SetLanguage("Russian"));
            // "russian" matches without regard to case and is reported with the file's spelling.
            // The second call names the same language, so it raises nothing.
            Assert.Equal(["Russian"], changes);
            Assert.Equal("Russian", stored);
            Assert.Equal("Недостаточно денег", Localization.GetTranslation("noMoney"));

            using LogCapture log = Log.Capture();
            // No file has this name, so the call fails, logs one error and leaves the current
            // language alone.
            Assert.False(Localization.SetLanguage("Klingon"));
            Assert.Single(log.Errors);
            Assert.Equal("Russian", Localization.CurrentLanguage);
        }
        finally
        {
            Localization.LanguageChanged -= changes.Add;
        }
    }

    [Fact]
    public void StoredLanguageIsTheCurrentOneOnTheNextRun()
    {
        Localization.SetLanguage("Turkish");
        Engine.Reset(); // a new run forgets what it held and reads the store again
        Assert.Equal("Turkish", Localization.CurrentLanguage);

        // A stored name may no longer have a file. The test only asks for some available language,
        // not for a particular one.
        stored = "Gone";
        Engine.Reset();
        Assert.Contains(Localization.CurrentLanguage, Localization.AvailableLanguages);
    }

    [Fact]
    public void ByDefaultTheLanguageIsKeptInTheKeyValueStore()
    {
        using var data = new TempDirectory();
        Storage.Open(data.Path);
        Localization.UseStorage();
        try
        {
            Localization.SetLanguage("Russian");
            // Loads a second store from disk, which shows that SetLanguage wrote the choice out
            // and did not just keep it in memory.
            Assert.Equal("Russian", KeyValueStore.Load(data.Path).TryGet(Localization.LanguageKey, out StoredValue v) ? v.String : null);
            Engine.Reset();
            Assert.Equal("Russian", Localization.CurrentLanguage);
        }
        finally
        {
            // Runs before the temporary directory is disposed, so the emptied store can still be
            // saved there.
            Storage.DeleteAll();
            Storage.Save();
        }
    }

    [Fact]
    public void RightToLeftFixIsOnlyUsedForRightToLeftLanguages()
    {
        File.WriteAllText(Path.Combine(dir, "Arabic.json"), """{ "distance": "abc" }""");
        // Arabic.json was added after the constructor set the folder, so the languages have to be
        // read again.
        Localization.Reload();
        // Reversing the text makes the fix visible: "abc" becomes "cba". Russian text coming out
        // unreversed later shows that the fix depends on the language.
        Localization.RightToLeftFix = s => new string(s.Reverse().ToArray());
        try
        {
            Localization.SetLanguage("Arabic");
            Assert.Equal("cba", Localization.GetTranslation("distance"));
            Assert.Equal("abc", Localization.GetTranslation("distance", fixForRightToLeft: false));
            Localization.SetLanguage("Russian");
            Assert.Equal("Дистанция", Localization.GetTranslation("distance"));
        }
        finally
        {
            // Puts back a function that returns its input, as the hook is static and would affect
            // later tests.
            Localization.RightToLeftFix = static s => s;
        }
    }

    [Fact]
    public void GameFilesHaveEveryTermInEveryLanguage()
    {
        string folder = ContentFolder.Path("i18n");
        // Read as plain JSON rather than through Localization, whose fallback to English would
        // hide a missing term.
        Dictionary<string, string> english = Read(Path.Combine(folder, "English.json"));
        Assert.Contains("sumCombo", english.Keys);
        Assert.Contains("Немецкий автобан", english.Keys);
        foreach (string language in GameLanguages)
        {
            Dictionary<string, string> terms = Read(Path.Combine(folder, language + ".json"));
            // Comparing sorted keys catches both missing and surplus terms, whatever their order
            // in the file.
            Assert.Equal(english.Keys.Order(StringComparer.Ordinal), terms.Keys.Order(StringComparer.Ordinal));
            Assert.All(terms.Values, v => Assert.False(string.IsNullOrWhiteSpace(v)));
            // A translation that loses the placeholder would have nowhere to put the value.
            Assert.Contains("{0}", terms["noDist"], StringComparison.Ordinal);
        }
    }

    private static Dictionary<string, string> Read(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))!;
}
