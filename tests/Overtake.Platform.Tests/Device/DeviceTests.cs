/*
 * Exercises the device id, the system browser launcher and the version text against a temporary
 * data folder. The id tests open Storage on a folder and compare DeviceInfo's answer with the file
 * kept there. The browser tests swap PATH for one that leads to a recording script, or to no
 * opener at all, so no real browser starts. Storage and PATH are shared by the whole process, so
 * both must be set before the call under test.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Device;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Tests.Device;

public sealed class DeviceTests : IDisposable
{
    private readonly TempDirectory dir = new();

    public DeviceTests()
    {
        Engine.Reset();
        Storage.Open(dir.Path);
    }

    public void Dispose()
    {
        Engine.Reset();
        dir.Dispose();
    }

    [Fact]
    public void DeviceIdIsMadeOnceAndKeptInTheDataFolder()
    {
        string id = DeviceInfo.UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(dir.File(DeviceInfo.FileName)).Trim());
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);

        // Another folder is another installation; coming back reads the kept id.
        using var other = new TempDirectory();
        // The id follows the folder that is open now, so a value cached from the first folder must
        // not be returned here.
        Storage.Open(other.Path);
        Assert.NotEqual(id, DeviceInfo.UniqueIdentifier);
        Storage.Open(dir.Path);
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
    }

    [Fact]
    public void BrokenDeviceIdFileIsReplacedWithAnError()
    {
        File.WriteAllText(dir.File(DeviceInfo.FileName), "not-an-id");
        using LogCapture log = Log.Capture();

        string id = DeviceInfo.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Single(log.Errors);
        Assert.Equal(id, File.ReadAllText(dir.File(DeviceInfo.FileName)).Trim());
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    public void BrowserRefusesAnythingButHttpAndHttps(string url)
    {
        string record = dir.File("opened.txt");
        using var path = FakeOpener(record);
        using LogCapture log = Log.Capture();

        Assert.False(SystemBrowser.Open(url));

        Assert.Single(log.Errors);
        // The opener runs as a separate process, so a wrongly started one needs a moment before
        // its record could appear.
        Thread.Sleep(50);
        Assert.False(File.Exists(record));
    }

    /// <summary>
    /// The space becomes %20 and the backticks %60, while ; and $( ) pass through literally. The
    /// leading 1 in the record is the argument count, showing that nothing was split or expanded by
    /// a shell.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example.com/order?id=7&sum=99 ;$(touch pwned)`id`", "https://pay.example.com/order?id=7&sum=99%20;$(touch%20pwned)%60id%60")]
    [InlineData("http://127.0.0.1:8080/page", "http://127.0.0.1:8080/page")]
    public void BrowserGetsTheAddressAsOneArgument(string url, string expected)
    {
        string record = dir.File("opened.txt");
        using var path = FakeOpener(record);
        using LogCapture log = Log.Capture();

        Assert.True(SystemBrowser.Open(url));

        Assert.True(SpinWait.SpinUntil(() => File.Exists(record) && File.ReadAllText(record).EndsWith("end\n", StringComparison.Ordinal), 5000));
        Assert.Equal($"1\n{expected}\nend\n", File.ReadAllText(record));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void MissingXdgOpenIsAWarning()
    {
        // The temporary folder is the whole PATH and holds no xdg-open.
        using var path = new PathOverride(dir.Path);
        using LogCapture log = Log.Capture();

        Assert.False(SystemBrowser.Open("https://example.com/"));

        Assert.Contains(log.Warnings, w => w.Contains("xdg-open", StringComparison.Ordinal));
    }

    /// <summary>
    /// Text from the plus sign on is dropped. If nothing is left, as with "+abc", the result is
    /// 1.0, the same as for null.
    /// </summary>
    [Theory]
    [InlineData(null, "1.0")]
    [InlineData("", "1.0")]
    [InlineData("2.4.1", "2.4.1")]
    [InlineData("1.0.3+9f3c2ab", "1.0.3")]
    [InlineData("+abc", "1.0")]
    public void VersionComesFromTheInformationalVersionWithoutBuildMetadata(string? informational, string expected) =>
        Assert.Equal(expected, AppInfo.FromInformationalVersion(informational));

    /// <summary>Puts a stand-in xdg-open first on PATH that records its arguments.</summary>
    private PathOverride FakeOpener(string record)
    {
        string bin = Path.Combine(dir.Path, "bin");
        Directory.CreateDirectory(bin);
        string script = Path.Combine(bin, "xdg-open");
        // Writing to a .tmp file and renaming it makes the record appear complete. The system
        // folders stay on the PATH below because the script needs mv.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" end > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return new PathOverride(bin + Path.PathSeparator + "/usr/bin" + Path.PathSeparator + "/bin");
    }

    private sealed class PathOverride : IDisposable
    {
        /// <summary>
        /// This initializer runs before the constructor body, so it holds the previous PATH for
        /// Dispose to restore.
        /// </summary>
        private readonly string? old = Environment.GetEnvironmentVariable("PATH");

        public PathOverride(string path) => Environment.SetEnvironmentVariable("PATH", path);

        public void Dispose() => Environment.SetEnvironmentVariable("PATH", old);
    }
}
