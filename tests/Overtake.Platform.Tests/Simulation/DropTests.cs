/*
 * Checks bodies over time: resting on a mesh, cloning, colliders on child objects and
 * interpolation between steps. Most scenes put a body above the PhysicsScene ground, let the host
 * run long enough for it to settle, then compare its pose or cast a ray down to see what is there.
 * The interpolation test uses a host of its own with a different frame length. Engine is reset
 * around each test because its state is static.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using static Overtake.Platform.Physics.Physics;
using static Overtake.Platform.Tests.Simulation.PhysicsScene;

namespace Overtake.Platform.Tests.Simulation;

public sealed class DropTests : IDisposable
{
    private readonly HeadlessHost host = new(0.02f);

    public DropTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    [Fact]
    public void RayDownHitsMeshGround()
    {
        Ground();
        // The point lies inside one 10 m cell, away from its edges and its diagonal, so exactly
        // one triangle decides the distance and normal.
        Assert.True(Raycast(new Vector3(1.3f, 2, 2.7f), -Vector3.UnitY, out RaycastHit hit, 10f));
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(1f, hit.Normal.Y, 3);
    }

    [Fact]
    public void DroppedBoxComesToRestOnStaticMesh()
    {
        Ground();
        Rigidbody box = Body("Crate", new Vector3(0.3f, 4f, -0.7f), new Vector3(1f, 1f, 1f), mass: 20f);
        // The tilt makes the box land on a corner, so it has to topple and settle instead of
        // simply stopping flat.
        box.Transform.Rotation = Mathf.Euler(10f, 20f, 5f);
        host.Seconds(4f);
        // A unit cube lying on a face has its centre at 0.5; balanced on an edge it would be near
        // 0.71.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.True(box.AngularVelocity.Length() < 0.05f, $"still turning at {box.AngularVelocity}");
        // A dot product above 0.99 means that axis is within about 8 degrees of vertical. The box
        // may settle on a different face than it started on, so three axes are tried.
        Assert.True(Vector3.Dot(box.Transform.Up, Vector3.UnitY) > 0.99f || MathF.Abs(Vector3.Dot(box.Transform.Right, Vector3.UnitY)) > 0.99f || MathF.Abs(Vector3.Dot(box.Transform.Forward, Vector3.UnitY)) > 0.99f, "rests on a face");
    }

    [Fact]
    public void ClonesGetTheirOwnBodies()
    {
        Ground();
        Rigidbody original = Body("Crate", new Vector3(0, 1f, 0), Vector3.One, mass: 5f);
        // The original goes through a frame first, so the copy is taken from a body that is
        // already being simulated.
        host.Frame();
        GameObject copy = EngineObject.Instantiate(original.GameObject, new Vector3(5, 3f, 0), Quaternion.Identity);
        Rigidbody clone = copy.GetComponent<Rigidbody>()!;
        host.Seconds(2f);
        Assert.NotSame(original, clone);
        Assert.Equal(5f, clone.Transform.Position.X, 2);
        Assert.InRange(clone.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(original.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Raycast(new Vector3(5, 5, 0), -Vector3.UnitY, out RaycastHit hit, 10f));
        // The ray must lead to the clone's own Rigidbody, which shows that its collider is not
        // tied to the original.
        Assert.Same(clone, hit.Rigidbody);

        EngineObject.Destroy(copy);
        // The destroyed clone is gone after the next frame; the ray at Z = 0.3 would still have
        // struck its 0.5 m half size, and now reaches the ground.
        host.Frame();
        Assert.True(Raycast(new Vector3(5, 5, 0.3f), -Vector3.UnitY, out hit, 10f));
        Assert.Equal("Ground", hit.GameObject!.Name);
    }

    [Fact]
    public void ColliderOnChildBecomesPartOfTheBodyAndMovesWithIt()
    {
        Ground();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(0, 2f, 0);
        Rigidbody rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1000f;
        var body = new GameObject("Body", car.Transform);
        // The box is 1 m high and raised by 0.5, so its underside is level with the car's origin.
        // The car therefore rests at Y = 0 with its centre of mass at 0.5.
        body.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        host.Seconds(3f);
        Assert.Equal(0.5f, rb.CenterOfMass.Y, 3);
        Assert.InRange(car.Transform.Position.Y, -0.05f, 0.05f);
        Assert.True(Raycast(new Vector3(0, 5, 1.5f), -Vector3.UnitY, out RaycastHit hit, 10f));
        // The hit names two objects: the Rigidbody found on the parent and the child that carries
        // the collider.
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal("Body", hit.GameObject!.Name);
    }

    [Fact]
    public void InterpolatedBodyMovesSmoothlyOnScreenAndGameCodeSeesTheSimulatedPose()
    {
        Rigidbody rb = Body("Glider", Vector3.Zero, Vector3.One);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        // A frame of 1/60 s does not line up with the 0.02 s step, so some frames contain no step.
        // The shared host would run one step per frame and hide any stutter.
        var frames = new HeadlessHost(1f / 60f);
        frames.Frame();
        rb.Velocity = new Vector3(0, 0, 6f);
        // Lets the start from rest pass before steps are measured.
        frames.Frames(10);
        float last = rb.Transform.Position.Z;
        var steps = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            frames.Frame();
            float z = rb.Transform.Position.Z;
            steps.Add(z - last);
            last = z;
        }

        // 6 m/s at 60 frames a second is 0.1 m a frame; without interpolation frames would show 0 or 0.12.
        Assert.All(steps, d => Assert.InRange(d, 0.07f, 0.13f));
        Assert.True(rb.Position.Z >= rb.Transform.Position.Z, "shown pose trails the simulated one");

        StepProbe probe = rb.GameObject.AddComponent<StepProbe>();
        frames.Frames(30);
        // Thirty frames are half a second, or about 25 steps; without this check a probe that
        // never ran would pass with a gap of zero.
        Assert.True(probe.Checked > 20);
        Assert.True(probe.WorstGap < 1e-4f, $"a step saw the shown pose, off by {probe.WorstGap}");
    }

    /// <summary>
    /// Compares the transform with the simulated position during each fixed step, and keeps the
    /// largest difference so that a single bad step is not averaged away.
    /// </summary>
    private sealed class StepProbe : Behaviour
    {
        public int Checked;
        public float WorstGap;

        protected internal override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            WorstGap = MathF.Max(WorstGap, Vector3.Distance(Transform.Position, rb.Position));
            Checked++;
        }
    }
}
