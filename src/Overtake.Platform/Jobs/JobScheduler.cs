namespace Overtake.Platform.Jobs;

/// <summary>Schedules jobs on the thread pool. Schedule from the main thread; each handle must be completed once.</summary>
public static class JobScheduler
{
    /// <summary>Runs a job once on a worker thread. The struct is copied; results go through buffers it holds.</summary>
    public static JobHandle Schedule<T>(this T job)
        where T : struct, IJob => SingleWork<T>.Pool.Take().Begin(job);

    /// <summary>Runs a delegate on a worker thread (allocates its closure; prefer struct jobs on hot paths).</summary>
    public static JobHandle Schedule(Action action) => Schedule(new ActionJob(action));

    /// <summary>
    /// Runs Execute(i) for every i in 0..length−1, in batches of at least batchSize indices over up to one worker
    /// per processor. The main thread helps with the remaining batches when it completes the handle.
    /// </summary>
    public static JobHandle Schedule<T>(this T job, int length, int batchSize)
        where T : struct, IJobParallelFor
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length == 0)
        {
            return default;
        }

        return ParallelWork<T>.Pool.Take().Begin(job, length, Math.Max(1, batchSize));
    }

    /// <summary>Runs a job now on the calling thread.</summary>
    public static void Run<T>(this T job)
        where T : struct, IJob => job.Execute();

    private readonly struct ActionJob : IJob
    {
        private readonly Action action;

        public ActionJob(Action action) => this.action = action ?? throw new ArgumentNullException(nameof(action));

        public void Execute() => action();
    }

    private sealed class SingleWork<T> : JobWork
        where T : struct, IJob
    {
        public static readonly JobPool<SingleWork<T>> Pool = new();

        private T job;

        public JobHandle Begin(T value)
        {
            job = value;
            return Start(1);
        }

        protected override void Run() => job.Execute();

        protected override void Recycle()
        {
            job = default;
            Pool.Return(this);
        }
    }

    private sealed class ParallelWork<T> : JobWork
        where T : struct, IJobParallelFor
    {
        public static readonly JobPool<ParallelWork<T>> Pool = new();

        private T job;
        private int length;
        private int batch;
        private int batchCount;
        private int nextBatch;

        public JobHandle Begin(T value, int count, int batchSize)
        {
            job = value;
            length = count;
            batch = batchSize;
            batchCount = (count + batchSize - 1) / batchSize;
            nextBatch = 0;
            return Start(Math.Min(batchCount, Environment.ProcessorCount));
        }

        protected override void Run() => RunBatches();

        protected override void Help()
        {
            try
            {
                RunBatches();
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }

        protected override void Recycle()
        {
            job = default;
            Pool.Return(this);
        }

        private void RunBatches()
        {
            int b;
            while ((b = Interlocked.Increment(ref nextBatch) - 1) < batchCount)
            {
                int end = Math.Min(length, (b + 1) * batch);
                for (int i = b * batch; i < end; i++)
                {
                    job.Execute(i);
                }
            }
        }
    }
}
