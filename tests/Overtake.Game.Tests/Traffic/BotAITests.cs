/*
 * Tests how a single traffic car drives, closes gaps, wraps at the road's end, picks its lane
 * offset, reacts to contacts, lights up and gets its paint. The driving cases take a manager from
 * Quiet, set up one car with Place, advance by fixed steps of 0.02 s and compare with hand-worked
 * distances. Because the manager is disabled, a change in the car comes from its own code.
 * Contacts skip the physics and go straight to the car's handler through Touch.
 */
using System.Numerics;
using System.Reflection;
using Overtake.Game.Traffic;
using Overtake.Platform.Core;
using Overtake.Platform.Physics;
using Overtake.Platform.Randomness;
using Overtake.Platform.Rendering;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Tests.Traffic;

public sealed class BotAITests : TrafficScope
{
    /// <summary>A started manager with its own passes and braking switched off, so only the car's drive runs.</summary>
    private NewTrafficManager Quiet(Action<NewTrafficManager>? setup = null)
    {
        // The step has to come before the disabling, so that the manager has started and its lanes
        // hold cars.
        NewTrafficManager m = BuildTraffic(setup);
        Step();
        m.Enabled = false;
        return m;
    }

    private static BotAI Place(NewTrafficManager m, int lane, float distance, float speed = 10f)
    {
        // Takes the lane's first car and clears its gap-closing speed and forward shift, so its
        // place follows from the distance alone. The distance is set before activation because the
        // car picks its lane offset from it when it is switched on.
        BotAI car = m.lanes[lane].bots[0];
        car.speed = speed;
        car.updatingSpeed = 0f;
        car.offsetForward = 0f;
        car.completedDistance = distance;
        car.GameObject.SetActive(true);
        return car;
    }

    [Fact]
    public void DrivesOnTheRoadAtItsDistanceShiftedIntoItsLane()
    {
        NewTrafficManager m = Quiet();
        BotAI car = Place(m, 2, 500f, 10f);
        car.offsetForward = 4f;
        Step(2);
        // Resetting the distance after two steps makes the third start from exactly 500, while the
        // wheels keep the turn of all three.
        car.completedDistance = 500f;
        Step();

        // 500 + 0.02·10 = 500.2 m, evaluated 4 m further on, 3.8 m to the right of the road (+X here).
        Assert.Equal(500.2f, car.completedDistance, 3);
        Vector3 p = car.Transform.Position;
        Assert.Equal(3.8f, p.X, 2);
        Assert.Equal(504.2f, p.Z, 1);
        Assert.Equal(10f, car.rb!.Velocity.Z, 3);
        Assert.Equal(-0.3f, car.rb.Velocity.Y, 3);
        Assert.Equal(Vector3.Zero, car.rb.AngularVelocity);
        float spun = Mathf.Angle(Quaternion.Identity, car.f_wheels!.LocalRotation);
        Assert.Equal(30f, spun, 1); // three steps of 10 degrees
        Assert.Equal(0f, p.Y, 4);
    }

    [Theory]
    [InlineData(100.15f, 0f, false)]
    [InlineData(109f, 3f, true)]
    [InlineData(95f, -3f, true)]
    public void GapClosingSnapsWithinTwentyCentimetresOrDrivesThreeMetresPerSecondTowardsTheTarget(float target, float expectedUpdating, bool stillUpdating)
    {
        // With a speed of 10 the target itself moves 0.2 m per step. A target of 100.15 is within
        // reach, so the car lands on 100.35 with it. For 109 the car drives at 10 + 3 and reaches
        // 100.26; for 95 it drives at 10 - 3 and reaches 100.14.
        NewTrafficManager m = Quiet();
        BotAI car = Place(m, 0, 100f, 10f);
        car.targetCompletedDistance = target;
        car.isUpdating = true;
        Step();

        Assert.Equal(stillUpdating, car.isUpdating);
        Assert.Equal(expectedUpdating, car.updatingSpeed);
        Assert.Equal(target + (0.02f * 10f), car.targetCompletedDistance, 4);
        if (!stillUpdating)
        {
            Assert.Equal(car.targetCompletedDistance, car.completedDistance);
        }
        else
        {
            Assert.Equal(100f + (0.02f * (10f + expectedUpdating)), car.completedDistance, 4);
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -1.5f)]
    public void PassingTheRoadsEndWrapsOnceAndJumpsToTheStart(bool raycastCheck, float expectedHeight)
    {
        NewTrafficManager m = Quiet(t => t.raycastCheck = raycastCheck);
        var ground = new GameObject("Ground");
        // The box is 2 m high around y = -3, so its top is at -2, and it lies only under the start
        // of the road. With the raycast on, the car ends half a metre above that top, at -1.5;
        // without it, at 0.
        ground.Transform.Position = new Vector3(0f, -3f, 10f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 2f, 40f);
        float length = m.splinesDistance;
        BotAI car = Place(m, 0, length - 30f, 10f);
        Step();
        // One step adds 0.2 m, so the car passes the end by 0.5 m and must come out at 0.5.
        car.completedDistance = length + 0.3f;
        car.targetCompletedDistance = length + 0.3f;
        Step();

        Assert.Equal(length + 0.3f + 0.2f - length, car.completedDistance, 3);
        Assert.Equal(length + 0.5f, car.targetCompletedDistance, 3); // not wrapped
        Assert.Equal(0.5f, car.Transform.Position.Z, 1);
        Assert.Equal(expectedHeight, car.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(1, 999f, -1.55f)]
    [InlineData(1, 1000f, -3.8f)]
    [InlineData(1, 2000f, -3.8f)]
    [InlineData(1, 2001f, -1.55f)]
    [InlineData(0, 500f, 2f)]
    [InlineData(2, 500f, 3.8f)]
    public void LaneOffsetRuleOnASpecialRoad(int lane, float distance, float expected)
    {
        // Only the middle lane depends on the distance: -3.8 from 1000 to 2000, both ends
        // included, and -1.55 outside. Lane 0 takes offsetTwoLine.
        NewTrafficManager m = Quiet(t => { t.useSpecialRoad = true; t.offsetTwoLine = 2f; t.start3line = 1000f; t.end3line = 2000f; });
        BotAI car = m.lanes[lane].bots[0];
        car.completedDistance = distance;
        car.GameObject.SetActive(true);

        // No step has run since activation, so the offset is set at once there, without easing.
        Assert.Equal(expected, car.offset, 4);
        Assert.Equal(expected, car.targetOffset, 4);
    }

    [Fact]
    public void LeavingTheThreeLaneStretchEasesTheOffsetAfterTheNextUpdate()
    {
        NewTrafficManager m = Quiet(t => { t.useSpecialRoad = true; t.offsetTwoLine = 2f; t.start3line = 1000f; t.end3line = 1500f; });
        BotAI car = Place(m, 1, 1495f, 10f);
        Assert.Equal(-3.8f, car.offset, 4);

        // The first update comes after 2 s of steps; the car left the stretch after 0.5 s.
        Step(99);
        Assert.Equal(-3.8f, car.targetOffset, 4);
        Step(2);
        Assert.Equal(-1.55f, car.targetOffset, 4);
        Assert.InRange(car.offset, -3.8f, -3.7f);
        Step(300);
        Assert.Equal(-1.55f, car.offset, 2);
    }

    [Theory]
    [InlineData("bot", 5f, true)]
    [InlineData("bot", -5f, false)]
    [InlineData("Player", 5f, false)]
    public void ContactWithACarAheadStopsAndStepsBack(string otherTag, float otherZ, bool reacts)
    {
        NewTrafficManager m = Quiet();
        BotAI car = Place(m, 0, 300f, 12f);
        Step();
        float before = car.completedDistance;
        var other = new GameObject("Other") { Tag = otherTag };
        other.Transform.Position = car.Transform.Position + new Vector3(0f, 0f, otherZ);
        BoxCollider otherCollider = other.AddComponent<BoxCollider>();

        Touch(car, otherCollider);

        // The closing speed of -12 cancels the car's own 12, so it stands still, and it is set
        // back 0.2 m. A car behind or another tag changes nothing.
        Assert.Equal(reacts ? -12f : 0f, car.updatingSpeed);
        Assert.Equal(reacts ? before - 0.2f : before, car.completedDistance);
        Assert.True(car.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void WithoutTrafficManagerABotContactRemovesTheCarOnlyOfflineOrOnTheMaster(bool connected, bool master, bool removed)
    {
        NewTrafficManager m = Quiet();
        BotAI car = Place(m, 0, 300f);
        var other = new GameObject("Other") { Tag = "bot" };
        BoxCollider otherCollider = other.AddComponent<BoxCollider>();
        // The step lets the destruction take effect before the contact; with a manager present the
        // car would brake instead of being removed.
        EngineObject.Destroy(m);
        Step();
        RoomStandIn.Use().IsConnected = connected;
        RoomStandIn.Use().IsMasterClient = master;

        Touch(car, otherCollider);

        Assert.Equal(!removed, car.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("GameOnlineNight", true)]
    [InlineData("GameOnline", false)]
    public void LightsAreOnOnlyInTheNightScene(string scene, bool lit)
    {
        NewTrafficManager m = BuildTraffic(sceneName: scene);
        Step();
        // ActiveSelf is the light's own flag, so cars that are still switched off can be checked
        // too.
        Assert.All(TrafficScope.AllCars(m), c => Assert.Equal(lit, c.lightGO!.ActiveSelf));
    }

    [Fact]
    public void GetCurrentLaneIsNoneOutsideTheList()
    {
        NewTrafficManager m = Quiet();
        BotAI car = m.lanes[0].bots[0];
        Assert.Same(m.lanes[0], car.GetCurrentLane());
        // The lanes are 0 to 2, so 3 is the first number outside. With no lane to read,
        // UpdateLaneOffset must leave the target alone.
        car.lineNumber = 3;
        Assert.Null(car.GetCurrentLane());
        car.offset = car.targetOffset = 7f;
        car.UpdateLaneOffset();
        Assert.Equal(7f, car.targetOffset);
    }

    [Fact]
    public void PaintDrawsRedGreenBlueFromTheGeneratorInItsCurrentState()
    {
        var shared = new Material("Lit", "Paint");
        var car = new GameObject("Painted");
        // The car stays inactive until the generator is seeded, since the paint is drawn on
        // activation.
        car.SetActive(false);
        var body = new GameObject("Body", car.Transform);
        body.AddComponent<MeshFilter>().SharedMesh = Primitives.Cube();
        MeshRenderer renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        car.AddComponent<Ai_color>().meshCar = renderer;

        Random.InitState(4242);
        var replay = new RandomGenerator(4242);
        car.SetActive(true);

        int r = replay.Range(0, 100), g = replay.Range(0, 100), b = replay.Range(0, 100);
        Assert.Equal(new Color(r / 100f, g / 100f, b / 100f, 1f), renderer.SharedMaterial!.Color);
        // The renderer gets a material of its own; painting the shared one would recolour every
        // car that uses it.
        Assert.NotSame(shared, renderer.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        // Equal next values show that painting took exactly three draws; one more or less would
        // shift all later random results.
        Assert.Equal(replay.NextUInt(), new RandomGenerator(0) { State = Random.State }.NextUInt());

        // Pinned: seed 4242 paints these three values on every machine.
        Assert.Equal(PinnedPaint, (r, g, b));
    }

    /// <summary>
    /// The replay uses the same generator as the paint, so only these fixed numbers notice a change
    /// in the generator itself.
    /// </summary>
    private static readonly (int, int, int) PinnedPaint = (62, 62, 22);

    /// <summary>
    /// Calls the non-public handler by name, so the reaction is there at once without a step.
    /// Renaming the handler still compiles but breaks the tests at run time.
    /// </summary>
    private static void Touch(BotAI car, Collider other)
    {
        MethodInfo handler = typeof(BotAI).GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
        handler.Invoke(car, new object[] { new Collision(other, Vector3.Zero, Vector3.Zero, other.Transform.Position, Vector3.UnitZ) });
    }
}
