using System.Diagnostics;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Tests.Persistence;

/// <summary>A process killed in the middle of saving leaves a complete earlier save behind.</summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Keys = 300;
    private const int Rounds = 12;
    private readonly TempDirectory dir = new();

    public CrashSafetyTests() => Engine.Reset();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void KilledWhileSavingLeavesTheLastCompleteSave()
    {
        var random = new System.Random(1234);
        int previous = 0;
        for (int round = 1; round <= Rounds; round++)
        {
            // Step: run the saving child until it has saved a few times, then kill it: every other round at a
            // random moment, the rounds between in the middle of a save, the moment a fault would show.
            bool insideASave = round % 2 == 0;
            int lastReported = RunAndKill(waitForSaves: 5, extraMilliseconds: random.Next(0, 120), insideASave);
            Assert.True(lastReported > previous, $"round {round}: the child reported no save");

            // Step: the store reads without error and holds one whole iteration.
            using LogCapture log = Log.Capture();
            KeyValueStore store = KeyValueStore.Load(dir.Path);
            Assert.Empty(log.Errors);
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));

            int iteration = Int(store, "iteration");

            // Everything reported as saved is on disk; at most the save in progress went further.
            Assert.InRange(iteration, lastReported, lastReported + 1);
            for (int k = 0; k < Keys; k++)
            {
                Assert.Equal(iteration, Int(store, "int" + k));
                Assert.True(store.TryGet("float" + k, out StoredValue f) && f.Kind == StoredKind.Float);
                Assert.Equal(iteration + 0.25f, f.Float);
                Assert.True(store.TryGet("text" + k, out StoredValue s) && s.Kind == StoredKind.String);
                Assert.Equal("iteration " + iteration, s.String);
            }

            previous = iteration;
        }
    }

    private static int Int(KeyValueStore store, string key)
    {
        Assert.True(store.TryGet(key, out StoredValue v) && v.Kind == StoredKind.Int, $"missing int {key}");
        return v.Int;
    }

    private int RunAndKill(int waitForSaves, int extraMilliseconds, bool insideASave)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Overtake.PrefsChild.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(child);
        start.ArgumentList.Add(dir.Path);
        start.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));

        int lastSaved = 0;
        int seen = 0;
        using var enough = new ManualResetEventSlim();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
            {
                Volatile.Write(ref lastSaved, int.Parse(line.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
                if (Interlocked.Increment(ref seen) >= waitForSaves)
                {
                    enough.Set();
                }
            }
        };
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            bool started = enough.Wait(TimeSpan.FromSeconds(20));
            Assert.True(started, $"the child did not save in time: {errors}");
            Thread.Sleep(extraMilliseconds);
            if (insideASave)
            {
                WaitForASaveInProgress(Volatile.Read(ref lastSaved));
            }
        }
        finally
        {
            // SIGKILL: no handler, no flush, no finally in the child.
            process.Kill();
            process.WaitForExit();
        }

        return Volatile.Read(ref lastSaved);
    }

    /// <summary>
    /// Spins until a save is under way: its temporary file is there, or the store's file is shorter than the
    /// whole save that was reported (a save written straight into it). Gives up after two seconds.
    /// </summary>
    private void WaitForASaveInProgress(int reported)
    {
        string file = Path.Combine(dir.Path, KeyValueStore.FileName);
        string temp = file + ".tmp";
        long whole = Length(file);
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < 2000)
        {
            if (File.Exists(temp))
            {
                return;
            }

            long now = Length(file);
            if (now < whole)
            {
                return;
            }

            whole = now;
        }

        Assert.Fail($"no save was seen in progress after save {reported}");
    }

    private static long Length(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        string? self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
