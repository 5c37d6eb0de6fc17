/*
 * Exercises Storage against real files in a temporary folder: typed reads, defaults, deletions,
 * saving, change of folder, cultures and files that cannot be read. Setters change memory, and the
 * file follows on Save, on Engine.Quit or when Open moves to another folder. ReadFromDisk loads a
 * second store from the file, which lets a test compare disk and memory between those steps.
 * Storage, Engine, the culture and the environment variables outlive a single test, so changes to
 * them are undone in finally blocks or in Dispose.
 */
using System.Globalization;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Tests.Persistence;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose also run around
/// each row of a theory.
/// </summary>
public sealed class StorageTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public StorageTests()
    {
        Engine.Reset();
        Storage.Open(dir.Path);
    }

    public void Dispose()
    {
        // Leave nothing unsaved that a later Open would write into the removed folder.
        Storage.DeleteAll();
        Storage.Save();
        Engine.Reset();
        dir.Dispose();
    }

    private string PrefsFile => dir.File(KeyValueStore.FileName);

    /// <summary>
    /// Goes past the static Storage and parses the file anew on each call, so unsaved changes do
    /// not show up in what it returns.
    /// </summary>
    private static KeyValueStore ReadFromDisk(string path) => KeyValueStore.Load(path);

    [Fact]
    public void MissingFileIsAFirstLaunchAndCreatesNothingUntilSaved()
    {
        using LogCapture log = Log.Capture();
        // Opened a second time because the constructor's Open ran before the log was captured.
        Storage.Open(dir.Path);

        Assert.False(Storage.HasKey("coins"));
        Assert.Equal(7, Storage.GetInt("coins", 7));
        Assert.Equal(string.Empty, Storage.GetString("name"));
        Assert.False(File.Exists(PrefsFile));
        Assert.Empty(log.Errors);
        Assert.Equal(dir.Path, Storage.DataDirectory);
    }

    [Fact]
    public void ValuesKeepTheirTypeThroughASaveAndReadingAsAnotherTypeGivesTheDefault()
    {
        Storage.SetInt("coins", 1500);
        Storage.SetFloat("volume", 0.8f);
        Storage.SetString("name", "Ayşe Ильин");
        Storage.SetBool("registed", true);
        // Null is stored as an empty string under a real key, so the read below gives empty text
        // and not the default "x".
        Storage.SetString("empty", null);
        Storage.Save();

        Storage.Open(dir.Path);

        Assert.Equal(1500, Storage.GetInt("coins"));
        Assert.Equal(0.8f, Storage.GetFloat("volume"));
        Assert.Equal("Ayşe Ильин", Storage.GetString("name"));
        Assert.True(Storage.GetBool("registed"));
        // A bool is kept as an int, with true as 1, so both getters can read it.
        Assert.Equal(1, Storage.GetInt("registed"));
        Assert.Equal(string.Empty, Storage.GetString("empty", "x"));

        // From here on the asked type differs from the stored one. Nothing is converted: coins
        // holds 1500, yet read as a float it gives the default -1.
        Assert.Equal(-1f, Storage.GetFloat("coins", -1f));
        Assert.Equal(-1, Storage.GetInt("volume", -1));
        Assert.Equal("d", Storage.GetString("coins", "d"));
        Assert.True(Storage.GetBool("name", true));
        Assert.False(Storage.GetBool("volume"));
    }

    [Fact]
    public void DeletionsReachTheFileAtTheNextSave()
    {
        Storage.SetInt("a", 1);
        Storage.SetInt("b", 2);
        Storage.Save();

        Storage.DeleteKey("a");
        // Deleting a key that does not exist is allowed and has no effect.
        Storage.DeleteKey("never-there");
        Assert.True(ReadFromDisk(dir.Path).HasKey("a"));
        Storage.Save();
        Assert.False(ReadFromDisk(dir.Path).HasKey("a"));
        Assert.True(ReadFromDisk(dir.Path).HasKey("b"));

        Storage.DeleteAll();
        Storage.Save();
        Assert.Equal(0, ReadFromDisk(dir.Path).Count);
    }

    [Fact]
    public void UnsavedValuesStayInMemoryUntilSaveOrQuit()
    {
        Storage.SetInt("level", 1);
        Storage.Save();

        Storage.SetInt("level", 2);
        Storage.SetString("car", "Vento");
        Assert.Equal(2, Storage.GetInt("level"));
        // Memory already answers 2 while the file still holds 1. The -1 would mean that the key is
        // missing from the file.
        Assert.Equal(1, ReadFromDisk(dir.Path).TryGet("level", out StoredValue v) ? v.Int : -1);
        Assert.False(ReadFromDisk(dir.Path).HasKey("car"));

        Storage.Save();
        Assert.Equal(2, ReadFromDisk(dir.Path).TryGet("level", out v) ? v.Int : -1);

        // A normal quit writes what was set since the last save.
        Storage.SetInt("level", 3);
        try
        {
            Engine.Quit();
        }
        finally
        {
            // Quit raises this static flag, so it is cleared even when the quit throws. Otherwise
            // later code in the process would see a quit under way.
            Engine.QuitRequested = false;
        }

        Assert.Equal(3, ReadFromDisk(dir.Path).TryGet("level", out v) ? v.Int : -1);
        Assert.True(ReadFromDisk(dir.Path).HasKey("car"));
    }

    [Fact]
    public void OpeningAnotherFolderSavesTheUnsavedValuesOfTheFirst()
    {
        using var other = new TempDirectory();
        Storage.SetInt("pending", 5);

        // Open saves the pending values of the store it leaves before it loads the new folder, and
        // the new store starts without them.
        Storage.Open(other.Path);
        Assert.False(Storage.HasKey("pending"));
        Assert.True(ReadFromDisk(dir.Path).HasKey("pending"));
        // The local folder is removed when this method returns, which is before Dispose runs.
        // Storage has to be back on its own folder by then, or the save in Dispose would aim at a
        // removed one.
        Storage.Open(dir.Path);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    [InlineData("fr-FR")]
    public void FloatsRoundTripExactlyWhateverTheCulture(string culture)
    {
        // Values that are easily lost in text: the largest float, the smallest one above zero,
        // negative zero, and NaN and the infinities, which JSON numbers cannot express. 16777217
        // is 2^24 + 1, which a float holds as 16777216.
        float[] values =
        [
            0.1f, 1234.5678f, -0.75f, 1e-7f, 3.4028235e38f, float.Epsilon, -0f, 16777217f, 2.5e-38f,
            float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        ];
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German and French write a decimal comma. A number formatted with the current culture
            // would become 0,1 and break the file.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            for (int i = 0; i < values.Length; i++)
            {
                Storage.SetFloat("f" + i, values[i]);
            }

            // Keys are compared as written: a Turkish dotted or dotless i is its own key.
            Storage.SetInt("title", 1);
            Storage.SetInt("TİTLE", 2);
            Storage.SetInt("TITLE", 3);
            Storage.Save();

            // Read back both in the same culture and in another one.
            foreach (string readCulture in new[] { culture, "en-US" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(readCulture);
                Storage.Open(dir.Path);
                for (int i = 0; i < values.Length; i++)
                {
                    // Bits are compared because negative zero equals zero and would hide a lost
                    // sign. The default 42 is not among the values, so a missing key shows up.
                    Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits(Storage.GetFloat("f" + i, 42f)));
                }

                Assert.Equal((1, 2, 3), (Storage.GetInt("title"), Storage.GetInt("TİTLE"), Storage.GetInt("TITLE")));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    public static TheoryData<string, byte[]> UnreadableFiles() => new()
    {
        { "truncated", "{\n  \"format\": 1,\n  \"values\": {\n    \"coins\": {\n      \"int\": 15"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "binary", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x7B } },
        { "not an object", "[1, 2, 3]"u8.ToArray() },
        { "unknown format", "{\"format\": 9, \"values\": {}}"u8.ToArray() },
        { "values is an array", "{\"format\": 1, \"values\": []}"u8.ToArray() },
        { "bom then garbage", "\uFEFFnot json"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void UnreadableFileIsSetAsideWithAnErrorAndTheGameStartsFromDefaults(string label, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);
        using LogCapture log = Log.Capture();

        Storage.Open(dir.Path);

        Assert.False(Storage.HasKey("coins"), label);
        Assert.Equal(100, Storage.GetInt("coins", 100));
        // The bad file is moved and not copied, so its old path is free for the next save.
        Assert.False(File.Exists(PrefsFile));
        string aside = Assert.Single(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".corrupt-*"));
        // The suffix is a UTC stamp that goes down to the second, so two bad files within one
        // second would ask for the same name.
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        Assert.Equal(content, File.ReadAllBytes(aside));
        string error = Assert.Single(log.Errors);
        Assert.Contains(aside, error);

        // New saves go to a fresh file and leave the kept one alone.
        Storage.SetInt("coins", 5);
        Storage.Save();
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Equal(5, ReadFromDisk(dir.Path).TryGet("coins", out StoredValue v) ? v.Int : -1);
    }

    [Fact]
    public void ASecondBadFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        File.WriteAllText(PrefsFile, "first");
        Storage.Open(dir.Path);
        File.WriteAllText(PrefsFile, "second");
        // The first Open moved its file away, so this one finds only the second text. The two
        // calls normally fall in the same second, and both files must survive.
        Storage.Open(dir.Path);

        string[] kept = Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".corrupt-*");
        // Sorted because GetFiles promises no order.
        Assert.Equal(["first", "second"], kept.Select(File.ReadAllText).Order());
    }

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/overtake")]
    [InlineData("relative/dir", "/home/player/.local/share/overtake")]
    [InlineData("", "/home/player/.local/share/overtake")]
    [InlineData(null, "/home/player/.local/share/overtake")]
    public void DefaultDataFolderFollowsXdg(string? xdgDataHome, string expected)
    {
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgDataHome);
            Environment.SetEnvironmentVariable("HOME", "/home/player");
            // An absolute XDG_DATA_HOME gets /overtake appended. A relative, empty or unset one is
            // ignored, and the folder is built from HOME as .local/share/overtake.
            Assert.Equal(expected, Storage.DefaultDataDirectory());
        }
        finally
        {
            // Environment variables belong to the whole process. Restoring null removes a variable
            // that was not set before.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
