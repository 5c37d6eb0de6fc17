/*
 * Feeds AppConfig.Load damaged files and unusable folders, then checks both the values it serves
 * and the lines it logs. Each test prepares the breakage in a temporary directory, starts a log
 * capture where it needs one, and only then loads, so the capture holds what Load reported. The
 * loaded settings are static and outlive a test, which is why Dispose puts the defaults back.
 */
using Overtake.Platform.Config;
using Overtake.Platform.Core;

namespace Overtake.Platform.Tests.Config;

/// <summary>A damaged settings file or folder is reported by name and the defaults are used; the start goes on.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public void Dispose()
    {
        // Without this, values loaded here would still be in force for whichever test reads
        // AppConfig next.
        AppConfig.UseDefaults();
        dir.Dispose();
    }

    private string SettingsFile => dir.File(AppConfig.FileName);

    // label, file text, fragment of the expected line, expected adsLoadSeconds, expected font.
    public static TheoryData<string, string, string, double, string> DamagedFiles() => new()
    {
        { "duplicate key", "{\"font\": \"/a.ttf\", \"adsLoadSeconds\": 3, \"font\": \"/b.ttf\"}", "\"font\" is given more than once", 3, string.Empty },
        { "duplicate unknown key", "{\"colour\": 1, \"colour\": 2, \"adsLoadSeconds\": 2}", "\"colour\" is given more than once", 2, string.Empty },
        { "not json", "{\"adsLoadSeconds\": ", "could not be read", 1.5, string.Empty },
        { "an array", "[1, 2]", "is not a JSON object", 1.5, string.Empty },
        { "wrong type", "{\"adsLoadSeconds\": \"slow\"}", "\"adsLoadSeconds\" must be a number", 1.5, string.Empty },
        { "byte-order mark", "\uFEFF{\"adsLoadSeconds\": 4, \"font\": \"/c.ttf\"}", string.Empty, 4, "/c.ttf" },
    };

    /// <summary>
    /// Damage costs as little as possible. A key given twice loses both its values, yet
    /// adsLoadSeconds beside it still reads 3; a wrong type falls back to 1.5 for that key; text
    /// that is not a JSON object leaves 1.5 as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedFileIsReportedAndItsGoodValuesKept(string label, string text, string line, double seconds, string font)
    {
        File.WriteAllText(SettingsFile, text);
        using LogCapture log = Log.Capture();

        AppConfig.Load(dir.Path);

        Assert.Equal(seconds, AppConfig.GetNumber(ConfigKeys.AdsLoadSeconds));
        Assert.Equal(font, AppConfig.GetString(ConfigKeys.Font));
        // An empty fragment marks a row that must load without errors, here the file with a
        // byte-order mark.
        if (line.Length > 0)
        {
            Assert.True(log.Lines.Any(l => l.Level >= LogLevel.Warning && l.Text.Contains(line, StringComparison.Ordinal)), label + ": " + string.Join(" / ", log.Lines.Select(l => l.Text)));
        }
        else
        {
            Assert.Empty(log.Errors);
        }
    }

    [Fact]
    public void AFileWithADuplicateKeyIsNotRewritten()
    {
        // The player's hand edit stays for the player to fix, although settings are missing.
        const string text = "{\"font\": \"/a.ttf\", \"font\": \"/b.ttf\"}";
        File.WriteAllText(SettingsFile, text);
        AppConfig.Load(dir.Path);
        // Comparing the whole text also catches added defaults or mere reformatting.
        Assert.Equal(text, File.ReadAllText(SettingsFile));
    }

    // label, how the folder is broken.
    public static TheoryData<string> BrokenFolders() => new() { "folder is a file", "folder under a file", "settings file is a folder" };

    [Theory]
    [MemberData(nameof(BrokenFolders))]
    public void AnUnusableFolderIsReportedByNameAndDefaultsAreUsed(string how)
    {
        // The first case passes a plain file as the folder, the second a path beneath that file,
        // which cannot be created. The last passes a good folder in which a directory occupies the
        // settings file's name.
        string folder = how switch
        {
            "folder is a file" => dir.File("config"),
            "folder under a file" => Path.Combine(dir.File("config"), "overtake"),
            _ => dir.Path,
        };
        if (how == "settings file is a folder")
        {
            Directory.CreateDirectory(SettingsFile);
        }
        else
        {
            File.WriteAllText(dir.File("config"), "not a folder");
        }

        using LogCapture log = Log.Capture();

        AppConfig.Load(folder);

        Assert.Equal(1.5, AppConfig.GetNumber(ConfigKeys.AdsLoadSeconds));
        string error = Assert.Single(log.Errors);
        // The error must name the path that is actually broken: the settings file when the folder
        // itself is usable, otherwise the folder.
        Assert.Contains(how == "settings file is a folder" ? SettingsFile : folder, error);
        Assert.Contains("using defaults", error);
    }
}
