/*
 * Checks background jobs and the pooled buffers that carry their results. Jobs are structs
 * scheduled onto worker threads; the returned handle is polled, yielded from a routine or
 * completed directly, and results are read from the buffers afterwards. The routine tests step
 * frames in real time until the Poller behaviour publishes a result. Others cover exceptions
 * surfacing on Complete, use after dispose, and allocation per schedule. A buffer must stay
 * undisposed until its job is complete.
 */
using System.Collections;
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Jobs;
using Overtake.Platform.Splines;

namespace Overtake.Platform.Tests.Jobs;

public sealed class JobTests : IDisposable
{
    public JobTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    // The shape the traffic uses: a read-only spline copy in, one-float buffers out.
    private struct NearestSampleJob : IJob
    {
        public Vector3 Position;
        public SplineSnapshot Spline;
        /// <summary>
        /// Results leave through one-element buffers, because the caller schedules a temporary
        /// struct and has no way to read its fields afterwards.
        /// </summary>
        public TempBuffer<float> Nearest;
        public TempBuffer<float> Distance;

        public void Execute()
        {
            // Buffers come cleared to 0, which no distance could beat, so the search has to start
            // from the largest value.
            Distance[0] = float.MaxValue;
            int c = Spline.Count;
            for (int i = 0; i < c; i++)
            {
                // Dividing by c - 1 makes the last sample land on t = 1: a count of 11 gives 0,
                // 0.1 and so on up to 1. The spline needs at least two points for this.
                float t = i / (float)(c - 1);
                float d = Vector3.Distance(Spline.EvaluatePosition(t), Position);
                if (d < Distance[0])
                {
                    Distance[0] = d;
                    // Converts the fraction into a distance along the spline, e.g. 0.5 of a length
                    // of 100 is 50.
                    Nearest[0] = t * Spline.GetLength();
                }
            }
        }
    }

    private struct SquareJob : IJobParallelFor
    {
        public TempBuffer<int> Output;

        /// <summary>
        /// Each index writes only its own slot, so batches can run at the same time without
        /// locking.
        /// </summary>
        public void Execute(int index) => Output[index] = index * index;
    }

    private struct FailingJob : IJob
    {
        public void Execute() => throw new InvalidOperationException("job broke");
    }

    private sealed class Poller : Behaviour
    {
        /// <summary>
        /// Negative means not finished; the tests loop on this, so a real result must be 0 or more.
        /// </summary>
        public float Result = -1f;

        public IEnumerator Run(SplineSnapshot spline)
        {
            var nearest = TempBuffer<float>.Create(1);
            var dist = TempBuffer<float>.Create(1);
            JobHandle handle = new NearestSampleJob { Position = new Vector3(52f, 0f, 3f), Spline = spline, Nearest = nearest, Distance = dist }.Schedule();
            while (!handle.IsCompleted)
            {
                yield return null;
            }

            // The job is already finished here, but Complete is also where an exception thrown by
            // the job would surface.
            handle.Complete();
            // Set in the same step that disposes the buffers, so a test that sees the result can
            // count outstanding buffers at once.
            Result = nearest[0];
            nearest.Dispose();
            dist.Dispose();
        }

        // A routine may also wait by yielding the handle itself.
        public IEnumerator YieldHandle()
        {
            var output = TempBuffer<int>.Create(100);
            JobHandle handle = new SquareJob { Output = output }.Schedule(output.Length, 10);
            yield return handle;
            Assert.True(handle.IsCompleted);
            handle.Complete();
            Result = output[99];
            output.Dispose();
        }
    }

    [Fact]
    public void RoutinePollsAJobUntilItCompletesAndReadsItsBuffers()
    {
        var road = new Spline();
        for (int i = 0; i <= 10; i++)
        {
            road.Add(new Vector3(i * 10f, 0f, 0f));
        }

        using SplineSnapshot copy = road.ToSnapshot();
        // Compared with the count at the end rather than with 0, so buffers rented before this
        // test do not matter.
        int before = TempBuffer<float>.Outstanding;
        var poller = new GameObject("poller").AddComponent<Poller>();
        poller.StartCoroutine(poller.Run(copy));

        // Frames run far faster than a busy thread pool may pick the job up, so wait in wall-clock time too.
        var host = new HeadlessHost();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (poller.Result < 0f && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Frame();
            Thread.Sleep(1);
        }

        Assert.True(poller.Result >= 0f, "the job never completed");
        // The job samples only at tenths of a road 100 long. From (52, 0, 3) the sample at x = 50
        // is about 3.6 away and the one at x = 60 about 8.5, so the answer is 50 and not 52.
        Assert.Equal(50f, poller.Result, 3);
        Assert.Equal(before, TempBuffer<float>.Outstanding);
    }

    [Fact]
    public void RoutineYieldingAHandleResumesAfterTheJob()
    {
        int before = TempBuffer<int>.Outstanding;
        var poller = new GameObject("poller").AddComponent<Poller>();
        poller.StartCoroutine(poller.YieldHandle());
        var host = new HeadlessHost();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (poller.Result < 0f && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Frame();
            Thread.Sleep(1);
        }

        Assert.Equal(99f * 99f, poller.Result);
        Assert.Equal(before, TempBuffer<int>.Outstanding);
    }

    [Fact]
    public void ParallelForCoversEveryIndexOnceAndReusesItsWork()
    {
        for (int round = 0; round < 20; round++)
        {
            using var output = TempBuffer<int>.Create(1000);
            // 1000 does not divide by 7, so the last batch is a short one of 6 indexes. Repeating
            // the round also exercises reused scheduling objects, where leftover state would show
            // as wrong values.
            new SquareJob { Output = output }.Schedule(output.Length, 7).Complete();
            for (int i = 0; i < output.Length; i++)
            {
                Assert.Equal(i * i, output[i]);
            }
        }
    }

    [Fact]
    public void ExceptionOfAJobSurfacesOnCompleteOnce()
    {
        JobHandle handle = new FailingJob().Schedule();
        var e = Assert.Throws<InvalidOperationException>(() => handle.Complete());
        Assert.Equal("job broke", e.Message);
        Assert.True(handle.IsCompleted);
        // The exception has been delivered by the first call, so a second Complete returns
        // quietly.
        handle.Complete();

        JobHandle delegated = JobScheduler.Schedule(() => throw new ArgumentException("bad index"));
        Assert.Throws<ArgumentException>(() => delegated.Complete());
    }

    [Fact]
    public void ExceptionInOneBatchOfAParallelJobSurfaces()
    {
        using var output = TempBuffer<int>.Create(10);
        // Indexes 10 to 19 lie outside the buffer and throw on worker threads; with batches of one
        // index, the others still run normally.
        JobHandle handle = new SquareJob { Output = output }.Schedule(20, 1);
        Assert.Throws<IndexOutOfRangeException>(() => handle.Complete());
    }

    [Fact]
    public void BuffersAreClearedReturnedAndRefuseUseAfterDispose()
    {
        int before = TempBuffer<float>.Outstanding;
        var a = TempBuffer<float>.Create(3);
        a[1] = 5f;
        // A copy refers to the same rental, so disposing one of them ends both.
        TempBuffer<float> copy = a;
        a.Dispose();
        // A second Dispose must do nothing; returning the array twice would upset the outstanding
        // count checked next.
        a.Dispose();
        Assert.Equal(before, TempBuffer<float>.Outstanding);
        Assert.False(copy.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => copy[0]);

        // The next rent may get the same array back from the pool: it must come cleared.
        using var b = TempBuffer<float>.Create(3);
        Assert.Equal(new[] { 0f, 0f, 0f }, b.ToArray());
        // A pooled array can be longer than requested, so the limit is the buffer's own length of
        // 3.
        Assert.Throws<IndexOutOfRangeException>(() => b[3]);
        // The old copy must stay dead even if its array is now in use by b, or it could read and
        // write someone else's data.
        Assert.False(copy.IsCreated);
    }

    [Fact]
    public void ScheduleAllocatesNothingOnceWarm()
    {
        using var output = TempBuffer<int>.Create(64);
        var job = new SquareJob { Output = output };
        // Warm-up: fills pools and lets one-time setup happen before measuring.
        for (int i = 0; i < 100; i++)
        {
            job.Schedule(64, 16).Complete();
        }

        // A wait handle made lazily the first time a wait blocks may show once; per schedule there must be nothing.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            job.Schedule(64, 16).Complete();
            using var temp = TempBuffer<float>.Create(4);
        }

        // 400 bytes over 1000 rounds leaves no room for even one small object per round, which
        // would cost 24,000 bytes or so. Only allocations made by this thread are counted.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 400);
    }
}
