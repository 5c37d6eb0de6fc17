namespace Overtake.Platform.Physics;

/// <summary>A scheduled run of a <see cref="RaycastBatch"/>.</summary>
public readonly struct RaycastBatchHandle
{
    private readonly RaycastBatch? batch;
    private readonly int runId;

    internal RaycastBatchHandle(RaycastBatch batch, int runId)
    {
        this.batch = batch;
        this.runId = runId;
    }

    public bool IsCompleted => batch == null || batch.RunId != runId || !batch.IsRunning || batch.IsDone;

    /// <summary>Waits for every ray; afterwards the batch's results can be read.</summary>
    public void Complete()
    {
        if (batch != null && batch.RunId == runId)
        {
            batch.CompleteWork();
        }
    }
}
