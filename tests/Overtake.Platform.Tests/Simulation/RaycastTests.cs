/*
 * Checks ray queries against layers, triggers, object lifetime and moved bodies, then batches of
 * rays and the layer name table. The masking tests share BuildLane, a row of boxes along +Z in
 * which the first hit reveals what the query skipped. The batch test uses the single Raycast as
 * its reference, so the two must agree. Engine and QueriesHitTriggers are static, so both are set
 * before and after each test.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using static Overtake.Platform.Physics.Physics;
using static Overtake.Platform.Tests.Simulation.PhysicsScene;

namespace Overtake.Platform.Tests.Simulation;

public sealed class RaycastTests : IDisposable
{
    private readonly HeadlessHost host = new(0.02f);

    public RaycastTests()
    {
        Engine.Reset();
        QueriesHitTriggers = true;
    }

    public void Dispose()
    {
        // One test turns this off, and tests elsewhere that cast rays would otherwise inherit the
        // change.
        QueriesHitTriggers = true;
        Engine.Reset();
    }

    /// <summary>Along +Z: a trigger at 5 m, a traffic car at 10 m, an ignored-layer box at 15 m, a wall at 20 m.</summary>
    private static GameObject BuildLane()
    {
        // The boxes are 1 m deep, so a ray from the origin meets each one 0.5 m before its centre,
        // at 4.5, 9.5, 14.5 and 19.5.
        Box("Trigger", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        GameObject traffic = Box("Traffic", new Vector3(0, 0, 10), Vector3.One, layer: TestLayers.Traffic);
        Box("Ignored", new Vector3(0, 0, 15), Vector3.One, layer: LayerMask.IgnoreRaycast);
        Box("Wall", new Vector3(0, 0, 20), Vector3.One);
        return traffic;
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 10 selects the traffic car, 1 selects layer 0, and
    /// 0 selects nothing. A null name means that a miss is expected.
    /// </summary>
    [Theory]
    [InlineData("default mask hits the trigger first", 100f, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, "Trigger", 4.5f)]
    [InlineData("triggers ignored", 100f, DefaultRaycastLayers, QueryTriggerInteraction.Ignore, "Traffic", 9.5f)]
    [InlineData("too short for the traffic car", 9f, DefaultRaycastLayers, QueryTriggerInteraction.Ignore, null, 0f)]
    [InlineData("traffic layer only", 100f, 1 << 10, QueryTriggerInteraction.Collide, "Traffic", 9.5f)]
    [InlineData("default layer only skips the traffic car", 100f, 1, QueryTriggerInteraction.Ignore, "Wall", 19.5f)]
    [InlineData("ignore-raycast layer is hit only when asked for", 100f, 1 << LayerMask.IgnoreRaycast, QueryTriggerInteraction.Ignore, "Ignored", 14.5f)]
    [InlineData("empty mask hits nothing", 100f, 0, QueryTriggerInteraction.Collide, null, 0f)]
    public void RayRespectsMaskDistanceAndTriggers(string label, float distance, int mask, QueryTriggerInteraction triggers, string? expected, float expectedDistance)
    {
        BuildLane();
        // No frame has run since the boxes were built, so a query has to see new colliders without
        // waiting for a step.
        bool any = Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out RaycastHit hit, distance, mask, triggers);
        Assert.True(any == (expected != null), label);
        // On a miss the hit must carry no object, so a stale or partly filled result fails here.
        Assert.Equal(expected, hit.GameObject?.Name);
        if (expected != null)
        {
            Assert.Equal(expectedDistance, hit.Distance, 3);
            Assert.Equal(new Vector3(0, 0, expectedDistance), hit.Point);
            Assert.Equal(-1f, hit.Normal.Z, 3);
        }
    }

    [Fact]
    public void GlobalTriggerSettingAppliesToUseGlobal()
    {
        BuildLane();
        QueriesHitTriggers = false;
        // Neither mask nor trigger choice is passed, so the static setting decides: the trigger at
        // 4.5 m is skipped and the car behind it is found.
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Equal("Traffic", hit.GameObject!.Name);
    }

    [Fact]
    public void DisabledDeactivatedAndDestroyedCollidersAreNotHit()
    {
        GameObject traffic = BuildLane();
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, 100f, 1 << 10));
        Assert.Same(traffic, hit.GameObject);

        // Switching the collider or its object off and on takes effect on the very next ray, with
        // no frame in between.
        traffic.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 10));
        traffic.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 10));

        traffic.SetActive(false);
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 10));
        traffic.SetActive(true);
        Assert.True(Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 10));

        EngineObject.Destroy(traffic);
        // Destruction is checked only after a frame, unlike the switches above.
        host.Frame();
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 1 << 10));
    }

    [Fact]
    public void RaysHitMovedBodiesAndCarryTheirRigidbody()
    {
        Rigidbody rb = Body("Mover", new Vector3(0, 0, 10), Vector3.One, kinematic: true);
        host.Frame();
        rb.MovePosition(new Vector3(3, 0, 10));
        // The move is carried out by a step, so the ray is cast only after a frame. The box then
        // spans X from 2.5 to 3.5 and leaves the line X = 0 empty.
        host.Frame();
        Assert.False(Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        Assert.True(Raycast(new Vector3(3, 0, 0), Vector3.UnitZ, out RaycastHit hit, 100f));
        Assert.Same(rb, hit.Rigidbody);
        Assert.Equal(new Vector3(3, 0, 10), rb.Transform.Position);
    }

    [Fact]
    public void BatchGivesTheSameHitsAsSingleRays()
    {
        // The fixed seed makes the scene and rays repeat, so a failure can be reproduced.
        var rng = new System.Random(7);
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 40 - 20), (float)(rng.NextDouble() * 4), (float)(rng.NextDouble() * 40 - 20));
            // Layers and triggers use the coprime cycles 3 and 7, so traffic boxes, triggers and
            // boxes that are both (i = 0 and 21) occur.
            Box("B" + i, p, new Vector3(1 + (float)rng.NextDouble(), 1, 2), layer: i % 3 == 0 ? 10 : 0, trigger: i % 7 == 0);
        }

        Ground();
        host.Frame();
        var batch = new RaycastBatch(4);
        // Count goes beyond the 4 given to the constructor, so the batch has to grow. It is set
        // before Commands is read so that the span covers all 200 rays.
        batch.Count = 200;
        Span<RaycastCommand> commands = batch.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            var origin = new Vector3((float)(rng.NextDouble() * 40 - 20), 0.5f + (float)(rng.NextDouble() * 3), (float)(rng.NextDouble() * 40 - 20));
            // Y runs from -1.5 to 0.5, so most rays point down towards the ground. The directions
            // are not unit length, and both query paths must treat that alike.
            var dir = new Vector3((float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1.5), (float)(rng.NextDouble() * 2 - 1));
            // Multiples of 4 are also even, so rays limited to layer 10 ignore triggers, while odd
            // rays use the default mask and collide with them.
            commands[i] = new RaycastCommand(origin, dir, 5f + (i % 20), i % 4 == 0 ? 1 << 10 : DefaultRaycastLayers, i % 2 == 0 ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.Collide);
        }

        // The same commands are scheduled three times, so a finished batch must be reusable and
        // must not keep results from the run before.
        for (int run = 0; run < 3; run++)
        {
            RaycastBatchHandle handle = batch.Schedule();
            handle.Complete();
            Assert.True(handle.IsCompleted);
            int hits = 0;
            for (int i = 0; i < batch.Count; i++)
            {
                RaycastCommand c = batch.Commands[i];
                bool single = Raycast(c.Origin, c.Direction, out RaycastHit expected, c.Distance, c.LayerMask, c.Triggers);
                RaycastHit got = batch.Results[i];
                Assert.Equal(single, got.HasHit);
                Assert.Same(expected.Collider, got.Collider);
                // Compared without tolerance: a batch ray must give exactly the distance of the
                // single one.
                Assert.Equal(expected.Distance, got.Distance);
                hits += single ? 1 : 0;
            }

            // Guards against an empty proof; if nearly all rays missed or hit, the comparison
            // would say little.
            Assert.InRange(hits, 20, 190);
        }
    }

    [Fact]
    public void RunningBatchRefusesToBeReadAndIsCompletedByTheStep()
    {
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var batch = new RaycastBatch(60) { Count = 60 };
        for (int i = 0; i < 60; i++)
        {
            batch.Commands[i] = new RaycastCommand(Vector3.Zero, Vector3.UnitZ, 9f);
        }

        RaycastBatchHandle handle = batch.Schedule();
        // Complete is not called here; running a frame alone has to finish the batch.
        host.Frame();
        Assert.True(handle.IsCompleted);
        Assert.False(batch.IsRunning);
        Assert.Equal("Wall", batch.Results[59].GameObject!.Name);
    }

    [Fact]
    public void LayerMaskHelpers()
    {
        // Ties the literal 10 used in the masks of these tests to the constant used for building
        // the boxes.
        Assert.Equal(10, TestLayers.Traffic);
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        // An unknown name gives -1 from NameToLayer, but GetMask throws, so a misspelt layer
        // cannot turn into a silently wrong mask.
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        Assert.Equal((1 << 0) | (1 << 10), LayerMask.GetMask("Default", "TrafficCar"));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("NoSuchLayer"));
        Assert.True(LayerMask.Contains(1 << 10, 10));
        Assert.False(LayerMask.Contains(1 << 10, 9));
        Assert.Equal("TrafficCar", LayerMask.LayerToName(10));
    }

    [Theory]
    [InlineData(10, "TrafficCar", null)] // the same name again: every start registers
    [InlineData(10, "Cars", "already named 'TrafficCar'")]
    [InlineData(12, "TrafficCar", "layer 10 is already named")]
    [InlineData(4, "Road2", "game layers are 8..31")]
    [InlineData(32, "Beyond", "game layers are 8..31")]
    [InlineData(13, " ", "whitespace")]
    public void AGameNamesItsOwnLayersOnce(int layer, string name, string? error)
    {
        Assert.Equal(10, TestLayers.Traffic);
        if (error == null)
        {
            LayerMask.Register(layer, name);
            Assert.Equal(layer, LayerMask.NameToLayer(name));
            return;
        }

        // ThrowsAny also accepts exceptions derived from ArgumentException, so the cases may throw
        // different types.
        ArgumentException e = Assert.ThrowsAny<ArgumentException>(() => LayerMask.Register(layer, name));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
        // A refused registration must leave the table as it was: layer 10 keeps its name and the
        // rejected name does not lead to the requested layer.
        Assert.Equal("TrafficCar", LayerMask.LayerToName(10));
        Assert.NotEqual(layer, LayerMask.NameToLayer(name));
    }
}
