using Overtake.Platform.Core;

namespace Overtake.Platform.Jobs;

/// <summary>
/// Names one scheduled job. Poll <see cref="IsCompleted"/> from the main thread (a routine may also yield the
/// handle); call <see cref="Complete"/> once before reading the job's results. A default handle is complete.
/// </summary>
public readonly struct JobHandle : IAwaitable
{
    private readonly JobWork? work;
    private readonly int version;

    internal JobHandle(JobWork work, int version)
    {
        this.work = work;
        this.version = version;
    }

    /// <summary>True once the job has run (or failed); Complete then returns without waiting.</summary>
    public bool IsCompleted => work == null || work.IsFinished(version);

    bool IAwaitable.IsDone => IsCompleted;

    /// <summary>Waits until the job has run and rethrows its exception here. Later calls do nothing.</summary>
    public void Complete() => work?.Complete(version);

    public static void CompleteAll(ReadOnlySpan<JobHandle> handles)
    {
        foreach (JobHandle h in handles)
        {
            h.Complete();
        }
    }
}
