using System.Runtime.ExceptionServices;

namespace Overtake.Platform.Jobs;

/// <summary>
/// A pooled work item. It is queued on the thread pool once per worker it wants; the last worker to leave marks
/// it finished. It goes back to its pool only in Complete, so a handle's version tells a stale handle apart.
/// </summary>
internal abstract class JobWork : IThreadPoolWorkItem
{
    private readonly ManualResetEventSlim finished = new(false);
    private int version;
    private int workersLeft;
    private Exception? error;

    internal int Version => Volatile.Read(ref version);

    public bool IsFinished(int handleVersion) => Volatile.Read(ref version) != handleVersion || finished.IsSet;

    public void Complete(int handleVersion)
    {
        if (Volatile.Read(ref version) != handleVersion)
        {
            return;
        }

        Help();
        finished.Wait();
        Exception? e = error;
        error = null;
        finished.Reset();
        Interlocked.Increment(ref version);
        Recycle();
        if (e != null)
        {
            ExceptionDispatchInfo.Capture(e).Throw();
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            Run();
        }
        catch (Exception e)
        {
            Interlocked.CompareExchange(ref error, e, null);
        }
        finally
        {
            if (Interlocked.Decrement(ref workersLeft) == 0)
            {
                finished.Set();
            }
        }
    }

    protected JobHandle Start(int workers)
    {
        int v = Volatile.Read(ref version);
        workersLeft = workers;
        for (int i = 0; i < workers; i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }

        return new JobHandle(this, v);
    }

    protected void Fail(Exception e) => Interlocked.CompareExchange(ref error, e, null);

    /// <summary>Runs the job's share of work on a worker.</summary>
    protected abstract void Run();

    /// <summary>The waiting main thread may take work that no worker has picked up yet.</summary>
    protected virtual void Help()
    {
    }

    /// <summary>Clears references and returns the item to its pool.</summary>
    protected abstract void Recycle();
}
