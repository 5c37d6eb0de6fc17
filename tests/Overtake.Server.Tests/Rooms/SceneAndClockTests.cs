/*
 * Checks scene following, the network clock and remote movement, with several room clients in one
 * process that talk to the harness's server. The harness connects the clients, and its Pump and
 * Until calls move messages along; the tests then read client state and the static SceneLoader.
 * The two timing tests run against the real LocalClock with short sleeps, so their limits leave
 * room for uneven frames. SetDelay changes the latency of a live connection, which lets the clock
 * test alter the ping midway.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Net;

namespace Overtake.Server.Tests.Rooms;

[Collection(EngineCollection.Name)]
public sealed class SceneAndClockTests : IDisposable
{
    private readonly RoomsHarness h = new();

    public SceneAndClockTests()
    {
        // Both scenes get a builder that adds nothing, so a networked view seen later can only
        // come from the room's own objects.
        SceneLoader.Register(40, "RoomsMenu", _ => { });
        SceneLoader.Register(41, "RoomsMap", _ => { });
    }

    public void Dispose() => h.Dispose();

    [Fact]
    public void TheMastersSceneIsLoadedByMembersAndByALateJoinerBeforeTheRoomsObjects()
    {
        var (ann, _) = h.Connect("Ann");
        var (bob, _) = h.Connect("Bob");
        ann.AutomaticallySyncScene = bob.AutomaticallySyncScene = true;
        h.Create(ann, "R");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");

        ann.LoadLevel("RoomsMap");
        // Waits for the message queue as well as the scene, so the car is instantiated only once
        // Ann is handling messages again.
        h.Until(() => SceneLoader.ActiveScene?.Name == "RoomsMap" && ann.IsMessageQueueRunning, "the map is loaded");
        ann.Instantiate(RoomsHarness.TemplatePath, Vector3.Zero, Quaternion.Identity, 0, null);
        h.Pump();

        // The late joiner's device is on the menu; joining takes it to the map, and the car is made there.
        SceneLoader.LoadSceneNow("RoomsMenu");
        var (cat, _) = h.Connect("Cat", lobby: false);
        cat.AutomaticallySyncScene = true;
        cat.JoinRoom("R");
        h.Until(() => cat.Views.Count == 1, "Cat has the car");
        Assert.Equal("RoomsMap", SceneLoader.ActiveScene!.Name);
        // The car must belong to the map scene: had it been made before the switch, it would sit
        // in the menu scene instead.
        Assert.Equal("RoomsMap", cat.Views.Single().GameObject.Scene!.Name);
    }

    [Fact]
    public void TheClockIsTheServersAndNeverRunsBackwardsWhileThePingChanges()
    {
        var (ann, _) = h.Connect("Ann", delay: 0.001);
        var transports = new List<InProcessTransport>();
        h.Until(() => ann.Clock.HasEstimate, "first estimate");
        double last = ann.Time;
        var ping = new[] { 0.001, 0.040, 0.005, 0.080, 0.002 };
        // A ping every 10 ms gives each delay below several fresh samples to pull the estimate
        // about.
        ann.PingInterval = 0.01;
        double deadline = LocalClock.Now + 3;
        foreach (double delay in ping)
        {
            SetDelay(ann, delay);
            // Forty rounds of at least 2 ms give each delay some 80 ms; the shared deadline caps
            // the whole loop at 3 s on a slow machine.
            for (int i = 0; i < 40 && LocalClock.Now < deadline; i++)
            {
                h.Pump(1);
                double t = ann.Time;
                Assert.True(t >= last, $"clock went back from {last} to {t} with a one-way delay of {delay}");
                last = t;
                Thread.Sleep(2);
            }
        }

        // After the ping settles the estimate is the server's clock, within the last trip.
        SetDelay(ann, 0.001);
        for (int i = 0; i < 60; i++)
        {
            h.Pump(1);
            Thread.Sleep(2);
        }

        Assert.InRange(ann.Time - h.Server.Now, -0.02, 0.02);
        _ = transports;
    }

    [Fact]
    public void ARemoteObjectMovesSmoothlyBehindTheOwner()
    {
        var (ann, _) = h.Connect("Ann");
        h.Create(ann, "R");
        var (bob, _) = h.Connect("Bob");
        bob.JoinRoom("R");
        h.Until(() => bob.InRoom, "Bob joins");
        GameObject car = ann.Instantiate(RoomsHarness.TemplatePath, Vector3.Zero, Quaternion.Identity, 0, null);
        h.Until(() => bob.Views.Count == 1, "Bob has the car");
        Transform copy = bob.Views.Single().Transform;

        // The clock settles on its first quick pings; then the owner drives at 20 m/s along x for a second.
        double settle = LocalClock.Now;
        while (LocalClock.Now - settle < 0.4)
        {
            h.Pump(1);
            Thread.Sleep(5);
        }

        double start = LocalClock.Now;
        var seen = new List<(double At, float X)>();
        while (LocalClock.Now - start < 1.0)
        {
            car.Transform.Position = new Vector3((float)(LocalClock.Now - start) * 20f, 0, 0);
            h.Pump(1);
            // Poses are applied before the copy is read, so each sample belongs to this pass.
            bob.ApplyRemotePoses();
            seen.Add((LocalClock.Now, copy.Position.X));
            Thread.Sleep(5);
        }

        // Shown about 100 ms behind: 2 m back, give or take a frame; never jumping ahead or back.
        float lag = car.Transform.Position.X - copy.Position.X;
        // At 20 m/s these bounds stand for a delay between 25 ms and 300 ms.
        Assert.InRange(lag, 0.5f, 6f);
        for (int i = 1; i < seen.Count; i++)
        {
            float step = seen[i].X - seen[i - 1].X;
            // The limit grows with the real gap between samples: 5 ms allows 20 * 0.005 * 1.5 +
            // 0.3 = 0.45 m, so a slow frame is not taken for a jump.
            double allowed = (20 * (seen[i].At - seen[i - 1].At) * 1.5) + 0.3;
            Assert.True(step >= -1e-3f, $"the copy moved back at sample {i}");
            Assert.True(step <= allowed, $"the copy jumped {step} m at sample {i} (at most {allowed} for the time that passed)");
        }
    }

    private static void SetDelay(RoomClient c, double delay)
    {
        // Reaches the private field by its name, so renaming "transport" in RoomClient breaks this
        // at run time, not at compile time. The cast holds only for clients on the in-process
        // transport.
        var t = (InProcessTransport)typeof(RoomClient).GetField("transport", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(c)!;
        t.DelaySeconds = delay;
    }
}
