namespace Overtake.Platform.Physics;

/// <summary>
/// A few long-lived threads that take ray chunks from scheduled batches. Kept to ourselves (not the .NET
/// pool) so scheduling allocates nothing and never queues behind unrelated work.
/// </summary>
internal static class RayWorkers
{
    private static readonly object Gate = new();
    // A batch the main thread finished itself stays queued until a worker wakes, so a few can pile up.
    private static readonly Queue<RaycastBatch> Queue = new(64);
    private static readonly SemaphoreSlim Signal = new(0);
    private static bool started;

    public static int WorkerCount { get; } = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    public static void Submit(RaycastBatch batch, int helpers)
    {
        EnsureStarted();
        lock (Gate)
        {
            Queue.Enqueue(batch);
        }

        Signal.Release(Math.Min(helpers, WorkerCount));
    }

    private static void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        lock (Gate)
        {
            if (started)
            {
                return;
            }

            for (int i = 0; i < WorkerCount; i++)
            {
                var t = new Thread(Run) { IsBackground = true, Name = $"Ray worker {i}" };
                t.Start();
            }

            started = true;
        }
    }

    private static void Run()
    {
        while (true)
        {
            Signal.Wait();
            while (true)
            {
                RaycastBatch? batch;
                lock (Gate)
                {
                    batch = Queue.Count > 0 ? Queue.Peek() : null;
                }

                if (batch == null)
                {
                    break;
                }

                batch.RunChunks();
                lock (Gate)
                {
                    if (Queue.Count > 0 && Queue.Peek() == batch)
                    {
                        Queue.Dequeue();
                    }
                }
            }
        }
    }
}
