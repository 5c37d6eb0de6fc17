/*
 * Guards the game's texts by reading the JSON term files in the i18n folder and by booting real
 * scenes and inspecting their labels. One test compares the files with each other, one switches
 * language while the menu is up, and one looks up each character in the font atlas. The scene
 * tests go through BootIntoMenu, which must run after the language is chosen if the labels are to
 * be built in it. The current language and the content folder are static, so the constructor sets
 * the folder and Dispose puts the language back.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Overtake.Game.Driving;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Scenes.Menu;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Services;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Localisation;
using Overtake.Platform.UI;
using Overtake.Sandbox.Driving;

namespace Overtake.Game.Tests.Foundation;

/// <summary>Every text of the game in every language: complete term files, labels that follow the language, glyphs in the atlas.</summary>
public sealed partial class GameTextsTests : GameTestScope
{
    /// <summary>
    /// Each name is also a file name: Read turns "French" into i18n/French.json, so a name without
    /// its file makes the tests throw.
    /// </summary>
    private static readonly string[] Languages = { "English", "French", "German", "Italian", "Russian", "Spanish", "Turkish" };

    public GameTextsTests()
    {
        Localization.Folder = ContentFolder.Path("i18n");
    }

    public override void Dispose()
    {
        // The language is static and would otherwise carry over into whichever test runs next.
        Localization.CurrentLanguage = Localization.FallbackLanguage;
        base.Dispose();
    }

    [Fact]
    public void Every_language_file_has_every_term_with_the_same_placeholders()
    {
        Dictionary<string, string> english = Read("English");
        Assert.True(english.Count > 100, $"only {english.Count} English terms");
        var faults = new List<string>();
        // English is compared with itself too, which still catches its empty texts.
        foreach (string language in Languages)
        {
            Dictionary<string, string> terms = Read(language);
            // The two checks run in opposite directions: the first finds terms a translation
            // lacks, the second finds terms that English does not have.
            faults.AddRange(english.Keys.Where(k => !terms.ContainsKey(k)).Select(k => $"{language}: no term '{k}'"));
            faults.AddRange(terms.Keys.Where(k => !english.ContainsKey(k)).Select(k => $"{language}: '{k}' is not an English term"));
            foreach ((string key, string text) in terms)
            {
                if (string.IsNullOrWhiteSpace(text))
                {
                    faults.Add($"{language}: '{key}' is empty");
                }

                // The placeholders wanted come from the key when it starts with a brace or is its
                // own English text, otherwise from the English text. Sorting lets a translation
                // reorder them: "{1} / {0}" and "{0} / {1}" both give "{0},{1}", while a dropped
                // or repeated one still differs.
                string want = string.Join(",", Placeholder().Matches(key.StartsWith('{') || english[key] == key ? key : english[key]).Select(m => m.Value).Order());
                string have = string.Join(",", Placeholder().Matches(text).Select(m => m.Value).Order());
                if (english.ContainsKey(key) && want != have)
                {
                    faults.Add($"{language}: '{key}' has placeholders {have}, English {want}");
                }
            }
        }

        // Faults are gathered over all languages first, so one failing run lists them together.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Labels_on_screen_follow_a_change_of_language()
    {
        // Step: the garage in Italian, the run's HUD dressing beside it.
        Localization.CurrentLanguage = "Italian";
        BootIntoMenu();
        Label shopTab = Labels().First(l => l.Term == "Car shop");
        Assert.Equal("Concessionaria", shopTab.Text);

        // Step: switch to Turkish, as the settings screen does.
        Localization.CurrentLanguage = "Turkish";
        Host.Frame();

        // Check: every label that shows a term now shows it in Turkish, and none keeps an Italian-only text.
        Dictionary<string, string> italian = Read("Italian");
        Dictionary<string, string> turkish = Read("Turkish");
        // Words that Turkish shares with Italian are taken out, since finding one of those on
        // screen would not prove a label stale.
        var italianOnly = new HashSet<string>(italian.Values.Except(turkish.Values));
        Assert.Equal("Galeri", shopTab.Text);
        // A term missing from the Turkish file falls back to the label's own text and so passes
        // here. Terms with a brace are skipped, because their labels show filled-in values and not
        // the raw translation.
        var stale = Labels().Where(l => l.Term != null && l.Text != turkish.GetValueOrDefault(l.Term, l.Text) && !l.Term.Contains('{')).Select(l => $"{l.Term} = {l.Text}").ToList();
        // This second search goes by the text alone, so it also finds labels that carry no term.
        stale.AddRange(Labels().Where(l => italianOnly.Contains(l.Text)).Select(l => $"{l.Transform.Parent?.GameObject.Name}/{l.GameObject.Name} [{l.Term}]: {l.Text}"));
        Assert.True(stale.Count == 0, string.Join("\n", stale));
    }

    [Fact]
    public void Every_glyph_of_every_term_and_of_the_game_s_own_texts_is_in_the_font_atlas()
    {
        var atlas = new HashSet<int>(UiFonts.AtlasCodepoints);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        void Walk(string where, string text)
        {
            // Runes are whole code points, so a character stored as a surrogate pair is looked up
            // once, by its real value. Line breaks and tabs need no glyph.
            foreach (Rune r in text.EnumerateRunes())
            {
                if (r.Value is not ('\n' or '\r' or '\t') && !atlas.Contains(r.Value))
                {
                    missing.Add($"U+{r.Value:X4} '{r}' in {where}: {text}");
                }
            }
        }

        // Step: every term of every language file.
        foreach (string language in Languages)
        {
            foreach ((string key, string text) in Read(language))
            {
                Walk(language + " term " + key, key);
                Walk(language + " term " + key, text);
            }
        }

        // Step: every label of the menu and of a run as built, in each language (the texts the game makes itself).
        foreach (string language in new[] { "English", "Russian", "Turkish" })
        {
            // The language is set before booting so that texts composed while the scenes are built
            // come out in it.
            Localization.CurrentLanguage = language;
            BootIntoMenu();
            foreach (Label l in Labels())
            {
                Walk(language + " menu " + l.GameObject.Name, l.Text);
            }

            SceneLoader.LoadSceneNow(MapScene.GameOnline);
            // The run counts as ready once the player's car exists; the wait gives up after 30
            // seconds and fails the test.
            Assert.True(Host.Until(() => MultiplayerGameManager.instance?.my_car != null, 30f));
            Host.Seconds(0.5f);
            foreach (Label l in Labels())
            {
                Walk(language + " run " + l.GameObject.Name, l.Text);
            }
        }

        // The set is sorted and free of duplicates, and the message stops at 30 entries to stay
        // readable.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Take(30)));
    }

    private void BootIntoMenu()
    {
        // The instance is static. Left over from the previous language's run, it could satisfy the
        // wait for my_car before the new run has a car.
        MultiplayerGameManager.instance = null;
        GameScenes.RegisterAll();
        BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        SceneLoader.LoadSceneNow(BootScene.Name);
        Assert.True(Host.Until(() => SceneLoader.ActiveScene?.Name == MenuScene.Name, 30f));
        Host.Seconds(0.5f);
        // The overlays are created only when absent, so booting again for the next language does
        // not add a second set.
        if (ServiceOverlays.instance == null)
        {
            ServiceOverlays.Create();
        }

        Host.Frame();
    }

    private static List<Label> Labels() => EngineObject.FindObjectsByType<Label>(true);

    private static Dictionary<string, string> Read(string language) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(ContentFolder.Path("i18n", language + ".json")))!;

    /// <summary>
    /// Matches numbered placeholders such as {0} or {12}, not named ones.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();
}
