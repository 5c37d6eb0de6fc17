namespace Overtake.Platform.Jobs;

/// <summary>A unit of work run once on a worker thread. Keep it a struct of values, read-only copies and buffers.</summary>
public interface IJob
{
    void Execute();
}

/// <summary>Work run once per index of a range, batches of indices spread over worker threads.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
