namespace Overtake.Platform.Jobs;

/// <summary>A unit of work run once on a worker thread. Keep it a struct of values, read-only copies and buffers.</summary>
public interface IJob
{
    void Execute();
}
