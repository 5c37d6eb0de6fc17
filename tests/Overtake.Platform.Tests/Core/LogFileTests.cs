using Overtake.Platform.Core;

namespace Overtake.Platform.Tests.Core;

/// <summary>The log never takes the game down: a log file that cannot be written drops to standard error once.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly TextWriter error = Console.Error;
    private readonly StringWriter stderr = new();
    private readonly TempDirectory dir = new();

    public LogFileTests() => Console.SetError(stderr);

    public void Dispose()
    {
        Log.CloseFile();
        Console.SetError(error);
        dir.Dispose();
    }

    [Fact]
    public void AFullDeviceLosesLinesToStandardErrorAndNothingThrows()
    {
        // /dev/full answers every write with "no space left on device".
        Assert.True(File.Exists("/dev/full"), "the test needs /dev/full");
        Log.OpenFile("/dev/full");

        for (int i = 0; i < 50; i++)
        {
            Log.Error("line " + i);
        }

        Log.CloseFile();
        string[] lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("line 49", StringComparison.Ordinal));
    }

    [Fact]
    public void ALogFileThatCannotBeOpenedThrowsOnlyFromOpenFile()
    {
        // Opening is the executable's start-up check (a bad --data-dir ends with one line); writing never throws.
        string file = dir.File("plain");
        File.WriteAllText(file, "x");
        Assert.ThrowsAny<IOException>(() => Log.OpenFile(Path.Combine(file, "overtake.log")));
        Log.Info("still fine");
    }
}
