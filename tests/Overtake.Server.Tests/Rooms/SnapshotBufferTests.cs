using System.Numerics;
using Overtake.Platform.Net;

namespace Overtake.Server.Tests.Rooms;

public sealed class SnapshotBufferTests
{
    public static TheoryData<double, float> Samples => new()
    {
        { 0.9, 0f },    // before the first pose: held there
        { 1.0, 0f },
        { 1.025, 0.5f }, // halfway between two poses
        { 1.05, 1f },
        { 1.1, 2f },     // the newest pose
        { 1.2, 4f },     // late packet: along the velocity (20 m/s) ...
        { 1.35, 7f },    // ... up to 0.25 s, then held
        { 5.0, 7f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void InterpolatesBetweenPosesAndExtrapolatesAShortWay(double time, float x)
    {
        var b = new SnapshotBuffer();
        var v = new Vector3(20, 0, 0);
        b.Add(1.0, Vector3.Zero, Quaternion.Identity, v);
        b.Add(1.05, new Vector3(1, 0, 0), Quaternion.Identity, v);
        b.Add(1.1, new Vector3(2, 0, 0), Quaternion.Identity, v);
        b.Add(1.07, new Vector3(50, 0, 0), Quaternion.Identity, v); // out of order: ignored
        Assert.True(b.Sample(time, 0.25, out Vector3 p, out _));
        Assert.Equal(x, p.X, 3);
    }

    [Fact]
    public void KeepsTheNewestWhenFullAndAnswersNothingWhenEmpty()
    {
        var b = new SnapshotBuffer();
        Assert.False(b.Sample(1, 0.25, out _, out _));
        for (int i = 0; i < SnapshotBuffer.Capacity + 10; i++)
        {
            b.Add(i, new Vector3(i, 0, 0), Quaternion.Identity, Vector3.Zero);
        }

        Assert.Equal(SnapshotBuffer.Capacity, b.Count);
        Assert.True(b.Sample(0, 0.25, out Vector3 first, out _));
        Assert.Equal(10f, first.X);
    }

    [Fact]
    public void NetworkClockGlidesAndNeverGoesBack()
    {
        var c = new NetworkClock();
        c.AddSample(sentAt: 0, serverTime: 100, arrivedAt: 0.002);
        double t0 = c.TimeAt(0.002);
        Assert.Equal(100.001, t0, 6);

        // A sample saying the server is 1 s behind moves the clock by at most 10 ms, and time still goes on.
        c.AddSample(sentAt: 0.001, serverTime: 99.0, arrivedAt: 0.0015);
        double t1 = c.TimeAt(0.0016);
        Assert.True(t1 >= t0);
        Assert.InRange(t1, t0 - 0.011, t0 + 0.001);
    }
}
