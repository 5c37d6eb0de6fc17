/*
 * Writes progress files with one or two damaged entries among three good ones, opens them through
 * Storage, and checks what loads, what is logged and what is left on disk. The raw file has to be
 * in place before Storage.Open, because opening is the step that parses and reports. Storage and
 * Engine are static, so the constructor resets the engine and Dispose empties the store before the
 * folder is removed.
 */
using System.Text;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Tests.Persistence;

/// <summary>One bad value in the progress file costs that value only: owned cars and distance stay.</summary>
public sealed class DamagedEntryTests : IDisposable
{
    /// <summary>
    /// Entries without outer braces, so a test can splice them before or after bad ones inside the
    /// values object. They cover string, float and int, and 812.5 is exact in binary, so the float
    /// can be compared for equality.
    /// </summary>
    private const string Good = "\"911\": {\"string\": \"purchased\"}, \"distance\": {\"float\": 812.5}, \"selectedCars\": {\"int\": 3}";

    private readonly TempDirectory dir = new();

    public DamagedEntryTests() => Engine.Reset();

    public void Dispose()
    {
        // The static store still points at this folder. Emptying and saving it now leaves no
        // unsaved value that a later Open would try to write here after the folder is gone.
        Storage.DeleteAll();
        Storage.Save();
        Engine.Reset();
        dir.Dispose();
    }

    private string PrefsFile => dir.File(KeyValueStore.FileName);

    // label, the bad entry, the key named in the log line, the reason in it.
    public static TheoryData<string, string, string, string> DamagedEntries() => new()
    {
        { "int as text", "\"Money\": {\"int\": \"5000\"}", "'Money'", "no known type" },
        { "int past 32 bits", "\"Money\": {\"int\": 99999999999}", "'Money'", "not a 32-bit int" },
        { "int with a fraction", "\"Money\": {\"int\": 12.5}", "'Money'", "not a 32-bit int" },
        { "int of 1e12", "\"coins\": {\"int\": 1e12}", "'coins'", "not a 32-bit int" },
        { "float as a word", "\"volume\": {\"float\": \"loud\"}", "'volume'", "float is not a number" },
        { "float past the range", "\"volume\": {\"float\": 1e39}", "'volume'", "float out of range" },
        { "untyped number", "\"coins\": 15", "'coins'", "not an object" },
        { "null", "\"coins\": null", "'coins'", "not an object" },
        { "unknown type", "\"coins\": {\"bool\": true}", "'coins'", "no known type" },
        { "string as number", "\"name\": {\"string\": 7}", "'name'", "no known type" },
    };

    [Theory]
    [MemberData(nameof(DamagedEntries))]
    public void ABadValueIsSkippedByNameAndTheRestIsKept(string label, string bad, string key, string reason)
    {
        // The result is still valid JSON, for example a Money entry whose int is the text "5000".
        // That is what separates these cases from a file that cannot be parsed and is rejected
        // whole.
        string text = "{\"format\": 1, \"values\": {" + Good + ", " + bad + "}}";
        File.WriteAllText(PrefsFile, text);
        using LogCapture log = Log.Capture();

        Storage.Open(dir.Path);

        Assert.Equal("purchased", Storage.GetString("911"));
        Assert.Equal(812.5f, Storage.GetFloat("distance"));
        Assert.Equal(3, Storage.GetInt("selectedCars"));
        // The key column carries the quotes of the log line, so they are trimmed for the lookup:
        // 'coins' becomes coins.
        Assert.False(Storage.HasKey(key.Trim('\'')), label);
        string error = Assert.Single(log.Errors);
        Assert.Contains(key, error);
        Assert.Contains(reason, error);

        // The file as read is kept beside the store, named in the line; the store itself stays in place.
        string aside = Assert.Single(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".corrupt-*"));
        Assert.Contains(aside, error);
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.True(File.Exists(PrefsFile));

        // The next save drops the bad value and keeps the good ones.
        Storage.Save();
        Storage.Open(dir.Path);
        Assert.Equal("purchased", Storage.GetString("911"));
        Assert.False(Storage.HasKey(key.Trim('\'')));
    }

    [Fact]
    public void AFileWithAByteOrderMarkReads()
    {
        byte[] body = Encoding.UTF8.GetBytes("{\"format\": 1, \"values\": {" + Good + "}}");
        // EF BB BF is the UTF-8 byte order mark. GetBytes does not add one, so it is put in front
        // by hand.
        File.WriteAllBytes(PrefsFile, [0xEF, 0xBB, 0xBF, .. body]);
        using LogCapture log = Log.Capture();

        Storage.Open(dir.Path);

        Assert.Equal("purchased", Storage.GetString("911"));
        Assert.Equal(3, Storage.GetInt("selectedCars"));
        Assert.Empty(log.Errors);
        Assert.Empty(Directory.GetFiles(dir.Path, KeyValueStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void TwoBadValuesAreBothNamedInOneLine()
    {
        // The bad entries stand on both sides of the good ones, so reading has to go on after the
        // first failure to reach selectedCars and then b.
        File.WriteAllText(PrefsFile, "{\"format\": 1, \"values\": {\"a\": {\"int\": \"1\"}, " + Good + ", \"b\": {\"float\": \"x\"}}}");
        using LogCapture log = Log.Capture();

        Storage.Open(dir.Path);

        string error = Assert.Single(log.Errors);
        Assert.Contains("'a'", error);
        Assert.Contains("'b'", error);
        Assert.Equal(3, Storage.GetInt("selectedCars"));
    }
}
