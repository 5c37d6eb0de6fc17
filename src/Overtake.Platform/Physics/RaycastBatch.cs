using Overtake.Platform.Core;

namespace Overtake.Platform.Physics;

/// <summary>
/// Many rays cast at once on worker threads. Fill <see cref="Commands"/>, <see cref="Schedule"/>, then
/// <see cref="RaycastBatchHandle.Complete"/> before reading <see cref="Results"/>. The buffers are kept and
/// reused, so a batch of the same size allocates nothing per run. The physics step completes a batch still
/// running, since rays must not read the world while it moves.
/// </summary>
public sealed class RaycastBatch
{
    private RaycastCommand[] commands;
    private RaycastHit[] results;
    private PhysicsWorld? world;
    private int count;
    private int chunkSize = 1;
    private int chunkCount;
    private int nextChunk;
    private int doneChunks;
    private int runId;
    private bool running;

    public RaycastBatch(int capacity = 64)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        commands = new RaycastCommand[capacity];
        results = new RaycastHit[capacity];
    }

    /// <summary>Number of rays in the batch; growing past the capacity reallocates the buffers once.</summary>
    public int Count
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            EnsureIdle();
            if (value > commands.Length)
            {
                Array.Resize(ref commands, value);
                Array.Resize(ref results, value);
            }

            count = value;
        }
    }

    public Span<RaycastCommand> Commands
    {
        get
        {
            EnsureIdle();
            return commands.AsSpan(0, count);
        }
    }

    /// <summary>Hit of every command; <see cref="RaycastHit.Collider"/> is null for a miss. Read after Complete.</summary>
    public ReadOnlySpan<RaycastHit> Results
    {
        get
        {
            EnsureIdle();
            return results.AsSpan(0, count);
        }
    }

    public bool IsRunning => running;

    internal bool IsDone => Volatile.Read(ref doneChunks) >= chunkCount;

    internal int RunId => runId;

    /// <summary>Starts the rays; at least <paramref name="minCommandsPerJob"/> rays go to each worker job.</summary>
    public RaycastBatchHandle Schedule(int minCommandsPerJob = 1)
    {
        if (running)
        {
            CompleteWork();
        }

        world = Engine.Service<PhysicsWorld>();
        world.PrepareQueries();
        runId++;
        if (count == 0)
        {
            return new RaycastBatchHandle(this, runId);
        }

        int executors = RayWorkers.WorkerCount + 1;
        chunkSize = Math.Max(Math.Max(1, minCommandsPerJob), (count + executors - 1) / executors);
        chunkCount = (count + chunkSize - 1) / chunkSize;
        nextChunk = 0;
        Volatile.Write(ref doneChunks, 0);
        running = true;
        world.TrackBatch(this);
        if (chunkCount > 1)
        {
            RayWorkers.Submit(this, chunkCount - 1);
        }

        return new RaycastBatchHandle(this, runId);
    }

    /// <summary>Runs rays on the calling thread until none are left to take; true when it took any.</summary>
    internal bool RunChunks()
    {
        bool any = false;
        PhysicsWorld? w = world;
        while (w != null)
        {
            int chunk = Interlocked.Increment(ref nextChunk) - 1;
            if (chunk >= chunkCount)
            {
                break;
            }

            any = true;
            int start = chunk * chunkSize;
            int end = Math.Min(count, start + chunkSize);
            for (int i = start; i < end; i++)
            {
                ref RaycastCommand c = ref commands[i];
                RayQuery.Cast(w, c.Origin, c.Direction, c.Distance, c.LayerMask, Physics.HitsTriggers(c.Triggers), null, out results[i]);
            }

            Interlocked.Increment(ref doneChunks);
        }

        return any;
    }

    /// <summary>The main thread helps with the rays left, then waits for the workers' last ones.</summary>
    internal void CompleteWork()
    {
        if (!running)
        {
            return;
        }

        RunChunks();
        var spin = default(SpinWait);
        while (!IsDone)
        {
            spin.SpinOnce(-1);
        }

        running = false;
        world?.UntrackBatch(this);
    }

    private void EnsureIdle()
    {
        if (running)
        {
            throw new InvalidOperationException("the ray batch is running: call Complete() on its handle first");
        }
    }
}
