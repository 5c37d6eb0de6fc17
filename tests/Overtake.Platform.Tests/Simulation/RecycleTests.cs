using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using static Overtake.Platform.Physics.Physics;
using static Overtake.Platform.Tests.Simulation.PhysicsScene;

namespace Overtake.Platform.Tests.Simulation;

/// <summary>Objects switched off and on again (recycled traffic cars) keep working and build nothing new.</summary>
public sealed class RecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(0.02f);

    public RecycleTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    private sealed class ContactLog : Behaviour
    {
        public int Hits;

        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
    }

    private void Cycle(Rigidbody car, int i)
    {
        car.GameObject.SetActive(false);
        host.Frame();

        // Comes back somewhere else along the road, turned a little, as a recycled car does.
        car.Transform.Position = new Vector3(i % 7, 0f, 10f + (i % 13));
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i % 5) * 0.1f);
        car.GameObject.SetActive(true);
        host.Frame();
    }

    [Fact]
    public void DeactivateActivateCyclesKeepOneBodyThatStillCollides()
    {
        Rigidbody car = Body("Car", new Vector3(0, 0, 10), new Vector3(2, 1.5f, 4), kinematic: true);
        ContactLog carLog = car.GameObject.AddComponent<ContactLog>();
        host.Frame();
        for (int i = 0; i < 50; i++)
        {
            Cycle(car, i);
        }

        // What a cycle allocates is measured by the physics benchmark (physics.recycle_bytes).

        car.Transform.Position = new Vector3(0, 0, 10);
        car.Transform.Rotation = Quaternion.Identity;
        host.Frame();
        Assert.Equal(1, Engine.Service<PhysicsWorld>().BodyCount);
        Assert.True(Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out RaycastHit hit, 50f));
        Assert.Equal("Car", hit.Collider!.GameObject.Name);
        Assert.Equal(8f, hit.Distance, 2);
        Assert.False(Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _, 50f), "no shape left behind where the car was");

        // A crate slides into it and is stopped by it; both hear of it.
        Rigidbody crate = Body("Crate", new Vector3(0, 0, 5), Vector3.One, mass: 50f);
        crate.UseGravity = false;
        ContactLog crateLog = crate.GameObject.AddComponent<ContactLog>();
        host.Frame();
        crate.Velocity = new Vector3(0, 0, 4f);
        host.Seconds(2f);
        Assert.True(crate.Position.Z < 7.6f, $"crate stopped by the car, at {crate.Position.Z}");
        Assert.Equal(1, crateLog.Hits);
        Assert.Equal(1, carLog.Hits);
    }

    [Fact]
    public void RecycledBodyWithResizedColliderUsesTheNewSizeAndDestroyedOneLeavesTheWorld()
    {
        Rigidbody car = Body("Car", new Vector3(0, 0, 10), new Vector3(2, 1.5f, 4), kinematic: true);
        host.Frame();
        car.GameObject.SetActive(false);
        host.Frame();
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        car.GameObject.GetComponent<BoxCollider>()!.Size = new Vector3(2, 1.5f, 8);
        car.GameObject.SetActive(true);
        host.Frame();
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 50f));
        Assert.Equal(6f, hit.Distance, 2);

        // A copy of the switched-off car gets its own body; the original, destroyed while off, leaves nothing.
        car.GameObject.SetActive(false);
        host.Frame();
        GameObject copy = EngineObject.Instantiate(car.GameObject);
        copy.Transform.Position = new Vector3(5, 0, 10);
        copy.SetActive(true);
        host.Frame();
        Assert.Equal(1, Engine.Service<PhysicsWorld>().BodyCount);
        Assert.True(Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out RaycastHit copyHit, 50f));
        Assert.Equal(copy, copyHit.Collider!.GameObject);
        Assert.Equal(6f, copyHit.Distance, 2);

        EngineObject.Destroy(car.GameObject);
        host.Frame();
        car.GameObject.SetActive(true);
        host.Frame();
        Assert.Equal(1, Engine.Service<PhysicsWorld>().BodyCount);
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f));
        Assert.True(Raycast(new Vector3(5, 0, 0), Vector3.UnitZ, out _, 50f));
    }

    [Fact]
    public void BodiesParkedAtLoadArePrimedQuietlyAndStillCollideOnTheirFirstTouch()
    {
        // As the traffic pool does it: the body is built at load and the car parked before any step.
        Rigidbody car = Body("Car", new Vector3(0, 0, 10), new Vector3(2, 1.5f, 4), kinematic: true);
        ContactLog carLog = car.GameObject.AddComponent<ContactLog>();
        SyncTransforms();
        car.GameObject.SetActive(false);
        GameObject wall = Box("Wall", new Vector3(0, 0, -10), new Vector3(4, 2, 1));
        ContactLog wallLog = wall.AddComponent<ContactLog>();
        Rigidbody crate = Body("Crate", new Vector3(0, 0, 0), Vector3.One, mass: 50f);
        crate.UseGravity = false;
        ContactLog crateLog = crate.GameObject.AddComponent<ContactLog>();
        host.Frames(5);

        Assert.Equal(Jitter2.Dynamics.MotionType.Static, car.parkedBody!.MotionType);
        Assert.Equal(Vector3.Zero, crate.Velocity);
        Assert.Equal(0, carLog.Hits + wallLog.Hits + crateLog.Hits);

        // The first real touches are reported once each: the crate into the car, then back into the wall.
        car.GameObject.SetActive(true);
        host.Frame();
        crate.Velocity = new Vector3(0, 0, 4f);
        host.Seconds(2f);
        Assert.Equal(1, carLog.Hits);
        crate.Velocity = new Vector3(0, 0, -6f);
        host.Seconds(3f);
        Assert.Equal(1, wallLog.Hits);
        Assert.True(crate.Position.Z > -9.6f, $"crate stopped by the wall, at {crate.Position.Z}");
        Assert.Equal(2, crateLog.Hits);
    }

    [Fact]
    public void ACarDestroyedWhileParkedRightAfterLoadLeavesNoContactBehind()
    {
        Rigidbody car = Body("Car", new Vector3(0, 0, 10), new Vector3(2, 1.5f, 4), kinematic: true);
        SyncTransforms();
        car.GameObject.SetActive(false);

        // Taken out at the end of the first frame, after the step that parked it.
        EngineObject.Destroy(car.GameObject);
        host.Frames(3);

        Rigidbody other = Body("Other", new Vector3(0, 0, 10), new Vector3(2, 1.5f, 4), kinematic: true);
        ContactLog otherLog = other.GameObject.AddComponent<ContactLog>();
        Rigidbody crate = Body("Crate", new Vector3(0, 0, 5), Vector3.One, mass: 50f);
        crate.UseGravity = false;
        host.Frames(3);
        crate.Velocity = new Vector3(0, 0, 4f);
        host.Seconds(2f);
        Assert.Equal(1, otherLog.Hits);
        Assert.Equal(2, Engine.Service<PhysicsWorld>().BodyCount);
    }
}
