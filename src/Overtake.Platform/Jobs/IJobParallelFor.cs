namespace Overtake.Platform.Jobs;

/// <summary>Work run once per index of a range, batches of indices spread over worker threads.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}
