using System.Buffers;
using System.Runtime.CompilerServices;

namespace Overtake.Platform.Jobs;

/// <summary>
/// A temporary buffer rented from the shared array pool for one pass or one step; Dispose gives it back.
/// Copies of the struct share the buffer (a job holds one copy, the scheduler another). Use after Dispose
/// throws instead of touching an array that someone else has rented since; a second Dispose does nothing.
/// </summary>
public readonly struct TempBuffer<T> : IDisposable
{
    private static readonly JobPool<Holder> Holders = new();
    private static int outstanding;

    private readonly Holder? holder;
    private readonly int version;

    private TempBuffer(Holder holder)
    {
        this.holder = holder;
        version = holder.Version;
    }

    /// <summary>Buffers of this element type rented and not yet disposed (tests check that passes give theirs back).</summary>
    public static int Outstanding => Volatile.Read(ref outstanding);

    public int Length => Live().Length;

    public bool IsCreated => holder != null && holder.Version == version;

    public ref T this[int index]
    {
        get
        {
            Holder h = Live();
            if ((uint)index >= (uint)h.Length)
            {
                throw new IndexOutOfRangeException($"index {index} outside a buffer of {h.Length}");
            }

            return ref h.Array![index];
        }
    }

    /// <summary>Rents a buffer of exactly <paramref name="length"/> elements, cleared unless told otherwise.</summary>
    public static TempBuffer<T> Create(int length, bool clear = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Holder h = Holders.Take();
        h.Array = ArrayPool<T>.Shared.Rent(length);
        h.Length = length;
        if (clear || RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(h.Array, 0, length);
        }

        Interlocked.Increment(ref outstanding);
        return new TempBuffer<T>(h);
    }

    public Span<T> AsSpan()
    {
        Holder h = Live();
        return h.Array.AsSpan(0, h.Length);
    }

    public void CopyTo(Span<T> destination) => AsSpan().CopyTo(destination);

    public T[] ToArray() => AsSpan().ToArray();

    public void Dispose()
    {
        Holder? h = holder;
        if (h == null)
        {
            return;
        }

        T[]? array;
        lock (h)
        {
            if (h.Version != version)
            {
                return;
            }

            h.Version++;
            array = h.Array;
            h.Array = null;
            h.Length = 0;
        }

        if (array != null)
        {
            ArrayPool<T>.Shared.Return(array, RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        }

        Interlocked.Decrement(ref outstanding);
        Holders.Return(h);
    }

    private Holder Live()
    {
        Holder? h = holder;
        if (h == null || h.Version != version)
        {
            throw new ObjectDisposedException(nameof(TempBuffer<T>), "the buffer was disposed");
        }

        return h;
    }

    private sealed class Holder
    {
        public T[]? Array;
        public int Length;
        public int Version;
    }
}
