/*
 * Makes saves fail by putting folders or files where the store wants to write, then checks the
 * answer of Save, the SaveFailed event, the log and the values kept in memory. The constructor
 * opens Storage in a temporary folder and gathers the event's calls in a list. After a failure the
 * next change writes at once, unless a batch is open, in which case the write waits for the
 * outermost scope. What reached the disk is read through a separate KeyValueStore, so values in
 * Storage's memory cannot hide a missing write.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Tests.Persistence;

/// <summary>A save that cannot be made is reported the same way whatever the cause, and tried again on the next change.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempDirectory dir = new();
    /// <summary>
    /// Grows by one for each SaveFailed call, so a single entry after a failed and a working save
    /// shows that the working one raised nothing.
    /// </summary>
    private readonly List<(string Path, string Reason)> failures = new();

    public SaveFailureTests()
    {
        Engine.Reset();
        Storage.Open(dir.Path);
        Storage.SaveFailed += OnFailed;
    }

    public void Dispose()
    {
        // The event is static: a handler left on it would keep this instance alive and go on
        // recording saves of later tests. It comes off first so the clean-up is not recorded
        // either.
        Storage.SaveFailed -= OnFailed;
        // A test may have left Storage on a path below a plain file, so it is pointed back at the
        // temporary folder before it is emptied.
        Storage.Open(dir.Path);
        Storage.DeleteAll();
        Storage.Save();
        Engine.Reset();
        dir.Dispose();
    }

    private string PrefsFile => dir.File(KeyValueStore.FileName);

    private void OnFailed(string path, string reason) => failures.Add((path, reason));

    // Each blocks the save in another way; the store must answer the same for all.
    public static TheoryData<string> Blocks() => new() { "temporary file is a folder", "store file is a folder", "data folder is a file" };

    private string Block(string how)
    {
        switch (how)
        {
            // The save writes to the store's path plus .tmp first, and a folder of that name keeps
            // the file from being created.
            case "temporary file is a folder":
                Directory.CreateDirectory(PrefsFile + ".tmp");
                return dir.Path;
            case "store file is a folder":
                Directory.CreateDirectory(PrefsFile);
                return dir.Path;
            // Nothing can be created below a plain file, so the folder plain-file/data can neither
            // exist nor be made.
            default:
                string file = dir.File("plain-file");
                File.WriteAllText(file, "x");
                return Path.Combine(file, "data");
        }
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void ABlockedSaveAnswersFalseLogsRaisesAndLeavesNoTemporaryFile(string how)
    {
        string data = Block(how);
        // The first two blocks reopen the same folder, and the third moves the store to another
        // path. Log capture starts after this, so the one error counted below comes from the save
        // and not from opening.
        Storage.Open(data);
        using LogCapture log = Log.Capture();
        Storage.SetInt("Money", 4000);

        Assert.False(Storage.Save(), how);

        Assert.Equal(4000, Storage.GetInt("Money"));
        Assert.NotNull(Storage.LastSaveError);
        (string path, string reason) = Assert.Single(failures);
        Assert.Equal(Path.Combine(data, KeyValueStore.FileName), path);
        Assert.NotEmpty(reason);
        Assert.Contains(path, Assert.Single(log.Errors));
        // File.Exists is false for a folder, so the blocking folder of the first case does not
        // trip this check. It catches a file left behind.
        Assert.False(File.Exists(PrefsFile + ".tmp"), how);
    }

    [Fact]
    public void AFailureThatIsNoIoErrorIsReportedTheSameWay()
    {
        // A NUL in the folder's path makes the file system calls throw ArgumentException, not IOException.
        KeyValueStore store = KeyValueStore.Load(dir.Path + "\0bad");
        var seen = new List<string>();
        store.SaveFailed += (_, reason) => seen.Add(reason);
        store.Set("Money", StoredValue.Of(1));

        Assert.False(store.Save());

        Assert.Single(seen);
        // The change stays marked as unsaved, so a later attempt still has something to write.
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void AQuitWhoseSaveFailsStillQuits()
    {
        // The quit path saves what changed; a save that cannot be made must not stop the quit.
        Directory.CreateDirectory(PrefsFile + ".tmp");
        Storage.SetInt("Money", 3000);
        // Fails and logs before the capture starts, so the error found below comes from the quit's
        // own attempt.
        Storage.Save();
        using LogCapture log = Log.Capture();

        Engine.Quit();

        Assert.True(Engine.QuitRequested);
        Assert.Contains(log.Errors, e => e.Contains(PrefsFile, StringComparison.Ordinal));
        Assert.False(File.Exists(PrefsFile));
    }

    [Fact]
    public void TheNextChangeAfterAFailureTriesAgainAndAWorkingSaveClearsTheError()
    {
        Storage.SetInt("Money", 5000);
        Storage.Save();
        Directory.CreateDirectory(PrefsFile + ".tmp");
        Storage.SetInt("Money", 3000);
        Assert.False(Storage.Save());
        // The failed save left the earlier file whole: 5000 is still there, not 3000. The -1
        // stands for a missing key.
        Assert.Equal(5000, KeyValueStore.Load(dir.Path).TryGet("Money", out StoredValue before) ? before.Int : -1);

        // Room again: the very next change writes without waiting for a save call.
        Directory.Delete(PrefsFile + ".tmp");
        // The retry writes every pending value, so Money 3000 reaches the disk together with
        // distance 12.
        Storage.SetInt("distance", 12);

        Assert.Null(Storage.LastSaveError);
        KeyValueStore disk = KeyValueStore.Load(dir.Path);
        Assert.Equal(3000, disk.TryGet("Money", out StoredValue money) ? money.Int : -1);
        Assert.True(disk.HasKey("distance"));
        Assert.Single(failures);
    }

    [Fact]
    public void ABatchWritesOnceWhenItsOutermostScopeEnds()
    {
        Storage.SetInt("Money", 5000);
        Storage.Save();
        using (Storage.Batch())
        {
            Storage.SetInt("Money", 3000);
            // Inside a batch Save answers true although nothing is written yet.
            Assert.True(Storage.Save());
            using (Storage.Batch())
            {
                Storage.SetString("911", "purchased");
                // Neither this call nor the end of the inner scope writes, because the outer scope
                // is still open.
                Storage.Save();
            }

            // Nothing of the purchase is on disk until the purchase is whole.
            KeyValueStore mid = KeyValueStore.Load(dir.Path);
            Assert.Equal(5000, mid.TryGet("Money", out StoredValue m) ? m.Int : -1);
            Assert.False(mid.HasKey("911"));
        }

        KeyValueStore disk = KeyValueStore.Load(dir.Path);
        Assert.Equal(3000, disk.TryGet("Money", out StoredValue money) ? money.Int : -1);
        Assert.True(disk.HasKey("911"));
        Assert.False(Storage.Current.HasUnsavedChanges);
    }

    [Fact]
    public void ABatchWithoutChangesWritesNothing()
    {
        using (Storage.Batch())
        {
            Assert.Equal(0, Storage.GetInt("Money"));
        }

        Assert.False(File.Exists(PrefsFile));
    }

    [Fact]
    public void AChangeInsideABatchAfterAFailureWaitsForTheBatch()
    {
        Directory.CreateDirectory(PrefsFile + ".tmp");
        Storage.SetInt("Money", 1);
        // After this failure a plain set would write at once. The batch below has to hold that
        // write back.
        Assert.False(Storage.Save());
        Directory.Delete(PrefsFile + ".tmp");
        using (Storage.Batch())
        {
            Storage.SetInt("Money", 2);
            Assert.False(File.Exists(PrefsFile));
        }

        Assert.Equal(2, KeyValueStore.Load(dir.Path).TryGet("Money", out StoredValue v) ? v.Int : -1);
    }
}
