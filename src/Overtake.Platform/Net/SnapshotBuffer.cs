using System.Numerics;

namespace Overtake.Platform.Net;

/// <summary>
/// The last poses of a remote object, stamped with the network time they were sent at. Sampled about 100 ms
/// in the past it interpolates between two real poses; when packets are late it extrapolates a short way
/// along the last velocity, then holds.
/// </summary>
public sealed class SnapshotBuffer
{
    public const int Capacity = 32;

    private readonly Snapshot[] ring = new Snapshot[Capacity];
    private int start;
    private int count;

    public int Count => count;

    /// <summary>Adds a pose; one older than the newest is ignored (packets can arrive out of order).</summary>
    public void Add(double time, Vector3 position, Quaternion rotation, Vector3 velocity)
    {
        if (count > 0 && time <= At(count - 1).Time)
        {
            return;
        }

        if (count == Capacity)
        {
            start = (start + 1) % Capacity;
            count--;
        }

        ring[(start + count) % Capacity] = new Snapshot(time, position, rotation, velocity);
        count++;
    }

    /// <summary>The pose at network time <paramref name="time"/>; false when nothing was received yet.</summary>
    public bool Sample(double time, double maxExtrapolation, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = Quaternion.Identity;
        if (count == 0)
        {
            return false;
        }

        Snapshot first = At(0);
        if (time <= first.Time)
        {
            position = first.Position;
            rotation = first.Rotation;
            return true;
        }

        Snapshot last = At(count - 1);
        if (time >= last.Time)
        {
            float ahead = (float)Math.Min(time - last.Time, maxExtrapolation);
            position = last.Position + (last.Velocity * ahead);
            rotation = last.Rotation;
            return true;
        }

        for (int i = count - 2; i >= 0; i--)
        {
            Snapshot a = At(i);
            if (a.Time <= time)
            {
                Snapshot b = At(i + 1);
                float u = (float)((time - a.Time) / (b.Time - a.Time));
                position = Vector3.Lerp(a.Position, b.Position, u);
                rotation = Quaternion.Slerp(a.Rotation, b.Rotation, u);
                return true;
            }
        }

        position = first.Position;
        rotation = first.Rotation;
        return true;
    }

    public void Clear()
    {
        start = 0;
        count = 0;
    }

    private Snapshot At(int i) => ring[(start + i) % Capacity];

    private readonly record struct Snapshot(double Time, Vector3 Position, Quaternion Rotation, Vector3 Velocity);
}
