/*
 * Drives boxes into each other and checks which contact and trigger events come out, how often,
 * and with what impulse and normal. Each test places objects with the PhysicsScene builders,
 * attaches a ContactLog to the objects it listens to, and runs one frame to settle the scene. It
 * then moves a box by velocity, MovePosition or transform while the host advances frames, and
 * reads the logs at the end. Engine is static state shared by the tests, so it is reset before and
 * after each one.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using static Overtake.Platform.Tests.Simulation.PhysicsScene;

namespace Overtake.Platform.Tests.Simulation;

public sealed class ContactTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.02 s, so the 0.1 m per frame used in the loops below equals 5 m/s.
    /// </summary>
    private readonly HeadlessHost host = new(0.02f);

    public ContactTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Stores each enter event in order of arrival. The argument describes the other party, so a
    /// log on the mover holds the wall and the reverse.
    /// </summary>
    private sealed class ContactLog : Behaviour
    {
        public readonly List<Collision> Hits = new();
        public readonly List<Collider> Triggers = new();

        protected internal override void OnCollisionEnter(Collision collision) => Hits.Add(collision);

        protected internal override void OnTriggerEnter(Collider other) => Triggers.Add(other);
    }

    /// <summary>A 100 kg box slides at <paramref name="speed"/> into a parked kinematic box, without gravity.</summary>
    private (ContactLog Mover, ContactLog Wall) Crash(float speed)
    {
        // Crash runs several times inside one test, so the boxes of the previous speed must go
        // before new ones are placed at the same spots.
        Engine.Reset();
        Rigidbody mover = Body("Mover", new Vector3(0, 0, 0), Vector3.One, mass: 100f);
        mover.UseGravity = false;
        Rigidbody wall = Body("Wall", new Vector3(0, 0, 3), new Vector3(4, 4, 1), kinematic: true);
        ContactLog moverLog = mover.GameObject.AddComponent<ContactLog>();
        ContactLog wallLog = wall.GameObject.AddComponent<ContactLog>();
        // A disabled behaviour must still hear of collisions; the caller expects one hit in this
        // log too.
        wallLog.Enabled = false;
        host.Frame();
        mover.Velocity = new Vector3(0, 0, speed);
        // The facing sides are 2 m apart (0.5 to 2.5), so 3 / speed covers the approach with room
        // to spare and the extra half second covers the stop. At 2 m/s that is 2 s for a 1 s
        // approach.
        host.Seconds(3f / speed + 0.5f);
        return (moverLog, wallLog);
    }

    [Fact]
    public void DynamicBoxHittingKinematicBoxReportsImpulseGrowingWithClosingSpeed()
    {
        // Starts at zero so that the first speed passes the growth check with any positive
        // impulse.
        float previous = 0f;
        foreach (float speed in new[] { 2f, 5f, 12f })
        {
            (ContactLog mover, ContactLog wall) = Crash(speed);
            Assert.Single(mover.Hits);
            Assert.Single(wall.Hits);
            Collision onMover = mover.Hits[0];
            Assert.Equal("Wall", onMover.GameObject.Name);
            Assert.Equal("Mover", wall.Hits[0].GameObject.Name);
            float impulse = onMover.Impulse.Length();

            // Inelastic stop of 100 kg: about m·v, and it pushes the mover back (-Z).
            Assert.InRange(impulse, 0.6f * 100f * speed, 1.3f * 100f * speed);
            Assert.True(onMover.Impulse.Z < 0f, $"impulse on the mover points back: {onMover.Impulse}");
            // Expected impulses are about 200, 500 and 1200, so neighbours differ by a factor of
            // about 2.4 or more, and 1.5 leaves room for solver error.
            Assert.True(impulse > previous * 1.5f, $"impulse {impulse} at {speed} m/s does not grow past {previous}");
            previous = impulse;
        }
    }

    [Fact]
    public void KinematicBodyMovedIntoDynamicBoxPushesItAndReportsTheHit()
    {
        Rigidbody crate = Body("Crate", new Vector3(0, 0, 2), Vector3.One, mass: 50f);
        crate.UseGravity = false;
        Rigidbody ram = Body("Ram", new Vector3(0, 0, 0), Vector3.One, kinematic: true);
        ContactLog log = crate.GameObject.AddComponent<ContactLog>();
        host.Frame();
        for (int i = 0; i < 50; i++)
        {
            // The next target is built from the position reached so far, so each frame must have
            // applied the previous move; 50 moves of 0.1 m end at Z = 5.
            ram.MovePosition(ram.Position + new Vector3(0, 0, 0.1f));
            host.Frame();
        }

        Assert.Equal(5f, ram.Position.Z, 3);
        // The ram's front ends at 5.5 and the crate's half size is 0.5, so a crate that was pushed
        // sits near 6. The limit of 5.9 tolerates 0.1 m of overlap.
        Assert.True(crate.Position.Z > 5.9f, $"crate pushed ahead of the ram, at {crate.Position.Z} v {crate.Velocity}");
        Assert.Single(log.Hits);
        // Bringing 50 kg up to the ram's 5 m/s takes about 250, well inside the range of 100 to
        // 500.
        Assert.InRange(log.Hits[0].Impulse.Length(), 50f * 2f, 50f * 10f);
        Assert.True(crate.Position.Z > 5.9f, $"crate pushed ahead of the ram, at {crate.Position.Z}");
    }

    [Fact]
    public void TwoKinematicBodiesRunningIntoEachOtherReportTheContactOnceToBoth()
    {
        // Traffic cars are kinematic: neither can be pushed, yet both must hear that they met.
        Rigidbody behind = Body("Behind", new Vector3(0, 0, 0), new Vector3(2, 1.5f, 4), kinematic: true);
        Rigidbody ahead = Body("Ahead", new Vector3(0, 0, 6), new Vector3(2, 1.5f, 4), kinematic: true);
        ContactLog behindLog = behind.GameObject.AddComponent<ContactLog>();
        ContactLog aheadLog = ahead.GameObject.AddComponent<ContactLog>();
        aheadLog.Enabled = false;
        host.Frame();
        // The gap is 2 m (front at 2, rear at 4), so they touch about halfway through the 4 m of
        // travel. The remaining frames deepen the overlap and must not report again.
        for (int i = 0; i < 40; i++)
        {
            behind.MovePosition(behind.Position + new Vector3(0, 0, 0.1f));
            host.Frame();
        }

        Assert.Single(behindLog.Hits);
        Assert.Single(aheadLog.Hits);
        Assert.Equal("Ahead", behindLog.Hits[0].GameObject.Name);
        Assert.Equal("Behind", aheadLog.Hits[0].GameObject.Name);
        // Neither body can be pushed, so the event carries no impulse; a listener that judges a
        // crash by impulse gets nothing from this pair.
        Assert.Equal(Vector3.Zero, behindLog.Hits[0].Impulse);
        // In the log of the body behind, the normal points along +Z, towards the body it ran into.
        Assert.True(behindLog.Hits[0].Normal.Z > 0.9f);

        // Check: apart again and back together is a new contact.
        ahead.MovePosition(new Vector3(0, 0, 30));
        // The bodies must be simulated while apart, otherwise the old contact would not be seen to
        // end and the return would count as the same one.
        host.Frames(3);
        // Centres 3 m apart with lengths of 4 m give 1 m of overlap, which has to raise a second
        // event.
        ahead.MovePosition(behind.Position + new Vector3(0, 0, 3f));
        host.Frames(3);
        Assert.Equal(2, behindLog.Hits.Count);
    }

    [Fact]
    public void TriggerReportsEnterOnceToBothObjectsAndDoesNotPush()
    {
        GameObject gate = Box("Gate", new Vector3(0, 0, 0), new Vector3(4, 4, 0.5f), trigger: true);
        ContactLog gateLog = gate.AddComponent<ContactLog>();
        Rigidbody car = Body("Car", new Vector3(0, 0, -3), Vector3.One, mass: 10f);
        car.UseGravity = false;
        ContactLog carLog = car.GameObject.AddComponent<ContactLog>();
        host.Frame();
        car.Velocity = new Vector3(0, 0, 2f);
        host.Seconds(4f);
        // Eight metres of travel take the car right through the gate, and an unchanged speed shows
        // that the trigger gave no resistance.
        Assert.Equal(2f, car.Velocity.Z, 3);
        Assert.True(car.Position.Z > 4f);
        Assert.Single(gateLog.Triggers);
        Assert.Single(carLog.Triggers);
        Assert.Equal("Car", gateLog.Triggers[0].GameObject.Name);
        Assert.Equal("Gate", carLog.Triggers[0].GameObject.Name);
        // A trigger overlap must arrive only as a trigger event, not as a collision as well.
        Assert.Empty(gateLog.Hits);
        Assert.Empty(carLog.Hits);
    }

    [Fact]
    public void BodyPlacedByItsTransformEveryStepReportsAContactOnceWhileItLasts()
    {
        // As traffic cars do: each step puts the car on its road position and sets its velocity.
        Rigidbody parked = Body("Parked", new Vector3(0, 0, 3f), new Vector3(2, 2, 4), mass: 1000f);
        parked.UseGravity = false;
        Rigidbody pusher = Body("Pusher", new Vector3(0, 0, -1.5f), new Vector3(2, 2, 4), mass: 1000f);
        pusher.UseGravity = false;
        ContactLog log = pusher.GameObject.AddComponent<ContactLog>();
        host.Frame();
        float z = -1.5f;
        for (int i = 0; i < 100; i++)
        {
            z += 0.1f;
            pusher.Transform.Position = new Vector3(0, 0, z);
            // The velocity agrees with the placement, 0.1 m per 0.02 s. The pusher's front starts
            // 0.5 m short of the parked box, so contact begins after about five steps and then
            // lasts.
            pusher.Velocity = new Vector3(0, 0, 5f);
            host.Frame();
        }

        // Rewriting the transform on each step must not restart the contact, or the log would gain
        // a hit per step.
        Assert.Single(log.Hits);
        Assert.Equal("Parked", log.Hits[0].GameObject.Name);
        Assert.True(parked.Velocity.Z > 1f, $"parked car pushed along at {parked.Velocity.Z}");
    }

    [Fact]
    public void KinematicBodyMovedThroughAStaticTriggerEntersItOnce()
    {
        GameObject gate = Box("Gate", new Vector3(0, 0, 0), new Vector3(4, 4, 0.5f), trigger: true);
        ContactLog gateLog = gate.AddComponent<ContactLog>();
        Rigidbody car = Body("Car", new Vector3(0, 0, -3), Vector3.One, kinematic: true);
        ContactLog carLog = car.GameObject.AddComponent<ContactLog>();
        host.Frame();
        // Sixty moves carry the car from Z = -3 to 3, so it enters and fully leaves the gate.
        // Neither side is dynamic here, yet both must be told.
        for (int i = 0; i < 60; i++)
        {
            car.MovePosition(car.Position + new Vector3(0, 0, 0.1f));
            host.Frame();
        }

        Assert.Single(gateLog.Triggers);
        Assert.Single(carLog.Triggers);
        Assert.Same(car.GetComponent<BoxCollider>(), gateLog.Triggers[0]);
    }
}
