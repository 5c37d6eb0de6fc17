namespace Overtake.Platform.Jobs;

/// <summary>A small locked stack of reusable items; schedules and buffers in steady state take from it instead of allocating.</summary>
internal sealed class JobPool<T>
    where T : class, new()
{
    private readonly Stack<T> items = new();

    public T Take()
    {
        lock (items)
        {
            if (items.Count > 0)
            {
                return items.Pop();
            }
        }

        return new T();
    }

    public void Return(T item)
    {
        lock (items)
        {
            items.Push(item);
        }
    }
}
