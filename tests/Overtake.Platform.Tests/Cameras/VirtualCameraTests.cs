/*
 * Runs camera rigs, orbit axes and the blending brain on a headless host whose frames last 0.02 s,
 * so a frame count converts directly to blend or drag time. Tests place rigs with Rig, put a brain
 * on a camera with MainCamera, change activity, priority or axis input, then step the host and
 * read the brain's transform and live rig. Engine state is static, so it is reset before and after
 * each test.
 */
using System.Numerics;
using Overtake.Platform.Cameras;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Tests.Cameras;

public sealed class VirtualCameraTests : IDisposable
{
    private readonly HeadlessHost host = new(1f / 50f);

    public VirtualCameraTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Yaw is in degrees about the vertical axis. Rigs share priority 10 unless told otherwise, so
    /// activation order decides between them.
    /// </summary>
    private static VirtualCamera Rig(string name, Vector3 position, float yaw, int priority = 10)
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(position, Mathf.Euler(0f, yaw, 0f));
        var rig = go.AddComponent<VirtualCamera>();
        rig.Priority = priority;
        return rig;
    }

    /// <summary>
    /// Camera and brain sit on one object, so GetComponent&lt;Camera&gt;() on the brain reaches the
    /// field of view it drives.
    /// </summary>
    private static CameraBrain MainCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.AddComponent<Camera>();
        return go.AddComponent<CameraBrain>();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ActivatingASlotMakesItsRigLiveAndPriorityOutranksOrder()
    {
        VirtualCamera[] slots = { Rig("slot0", Vector3.Zero, 0f), Rig("slot1", Vector3.UnitX, 0f), Rig("slot2", Vector3.UnitY, 0f) };
        CameraBrain brain = MainCamera();

        // The menu's switch: deactivate every slot, then activate one.
        void Select(int index)
        {
            foreach (VirtualCamera s in slots)
            {
                s.GameObject.SetActive(false);
            }

            slots[index].GameObject.SetActive(true);
        }

        Select(1);
        host.Frame();
        Assert.Same(slots[1], brain.ActiveVirtualCamera);
        Assert.True(slots[1].IsLive);

        Select(2);
        host.Frame();
        Assert.Same(slots[2], brain.ActiveVirtualCamera);
        Assert.False(slots[1].IsLive);

        // Of two active rigs the later one is live until one of higher priority comes on.
        slots[0].GameObject.SetActive(true);
        host.Frame();
        Assert.Same(slots[0], brain.ActiveVirtualCamera);
        // slots[0] was activated last, but 20 beats its default 10.
        slots[2].Priority = 20;
        host.Frame();
        Assert.Same(slots[2], brain.ActiveVirtualCamera);
    }

    [Fact]
    public void MainCameraCutsToTheFirstRigThenBlendsToTheNextOverTheBlendTime()
    {
        VirtualCamera a = Rig("a", Vector3.Zero, 0f);
        VirtualCamera b = Rig("b", new Vector3(10f, 0f, 0f), 90f);
        b.FieldOfView = 40f;
        b.GameObject.SetActive(false);
        CameraBrain brain = MainCamera();
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1f);
        Transform cam = brain.Transform;

        host.Frame();
        Near(Vector3.Zero, cam.Position);
        Assert.False(brain.IsBlending);

        b.GameObject.SetActive(true);
        // 25 frames are 0.5 s, half of the 1 s blend, where ease-in-out has covered half the way:
        // x is 5 of 10, the turn 45 of 90 degrees, and the field of view 50, midway between a's
        // default 60 and b's 40.
        host.Frames(25);
        Assert.True(brain.IsBlending);
        Near(new Vector3(5f, 0f, 0f), cam.Position, 0.01f);
        Assert.Equal(50f, brain.GetComponent<Camera>()!.FieldOfView, 1);
        Assert.Equal(45f, Mathf.Angle(Quaternion.Identity, cam.Rotation), 0);

        // 51 frames in all make 1.02 s, just past the blend time, so the pose must now be b's own.
        host.Frames(26);
        Assert.False(brain.IsBlending);
        Near(new Vector3(10f, 0f, 0f), cam.Position);
        Assert.Equal(0f, Mathf.Angle(b.Transform.Rotation, cam.Rotation), 1);
        Assert.Equal(40f, brain.GetComponent<Camera>()!.FieldOfView);
    }

    [Fact]
    public void SwitchingBackMidBlendStartsFromWhereTheCameraIs()
    {
        VirtualCamera a = Rig("a", Vector3.Zero, 0f);
        VirtualCamera b = Rig("b", new Vector3(10f, 0f, 0f), 0f);
        b.GameObject.SetActive(false);
        CameraBrain brain = MainCamera();
        brain.DefaultBlend = new CameraBlend(BlendStyle.Linear, 1f);
        host.Frame();

        b.GameObject.SetActive(true);
        host.Frames(25);
        Near(new Vector3(5f, 0f, 0f), brain.Transform.Position, 0.01f);

        b.GameObject.SetActive(false);
        host.Frame();
        // A blend restarted from b's own position would put x near 9.8 here; from the current 5 it
        // has moved only a little towards a's 0.
        Assert.True(brain.Transform.Position.X is > 4.5f and < 5f);
        host.Frames(50);
        Near(Vector3.Zero, brain.Transform.Position);
        Assert.Same(a, brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// Each update adds input * 300 * 0.02, which is 6 degrees at full input. Five updates take 170
    /// to 200, which wraps to -160; 120 updates make 720 degrees, two whole turns, and end at 0
    /// again.
    /// </summary>
    [Theory]
    [InlineData(170f, 1f, 0.1f, -160f)]
    [InlineData(-170f, -1f, 0.1f, 160f)]
    [InlineData(143f, 0f, 1f, 143f)]
    [InlineData(0f, 1f, 2.4f, 0f)]
    public void HorizontalAxisWrapsAroundTheCircle(float start, float input, float seconds, float expected)
    {
        var axis = new OrbitAxis(-180f, 180f, wrap: true, maxSpeed: 300f, value: start) { InputAxisValue = input };
        // Rounding before the cast keeps a float product slightly under a whole number from losing
        // a step.
        for (int i = 0; i < (int)MathF.Round(seconds * 50f); i++)
        {
            axis.Update(0.02f);
        }

        Assert.Equal(expected, axis.Value, 2);
    }

    /// <summary>
    /// At speed 2, one second from 0.45 would reach 2.45 or -1.55 and is held at 1 or 0, while half
    /// input for 0.1 s adds 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 1f, 1f, 1f)]
    [InlineData(0.45f, -1f, 1f, 0f)]
    [InlineData(0.45f, 0.5f, 0.1f, 0.55f)]
    public void VerticalAxisStaysWithinItsLimits(float start, float input, float seconds, float expected)
    {
        var axis = new OrbitAxis(0f, 1f, wrap: false, maxSpeed: 2f, value: start) { InputAxisValue = input };
        for (int i = 0; i < (int)MathF.Round(seconds * 50f); i++)
        {
            axis.Update(0.02f);
        }

        Assert.Equal(expected, axis.Value, 4);
    }

    [Fact]
    public void FreeLookOrbitsItsTargetByTheAxesTheGameSets()
    {
        var car = new GameObject("car");
        car.Transform.Position = new Vector3(3f, 0f, 7f);
        var rig = new GameObject("orbit").AddComponent<FreeLookCamera>();
        rig.Target = car.Transform;
        rig.MiddleRig = new Orbit(2f, 6f);
        rig.LookAtOffset = Vector3.Zero;
        CameraBrain brain = MainCamera();

        rig.XAxis.Value = 90f;
        rig.YAxis.Value = 0.5f;
        host.Frame();

        // A yaw of 90 degrees faces +X, so the camera stands 6 behind the car on that axis (3 - 6
        // = -3) and 2 above it. The vertical value 0.5 selects the middle orbit.
        Near(new Vector3(-3f, 2f, 7f), brain.Transform.Position);
        Vector3 toCar = Vector3.Normalize(car.Transform.Position - brain.Transform.Position);
        Near(toCar, brain.Transform.Forward);

        // A drag feeds the input; values move with it and stop when the input goes back to 0.
        rig.XAxis.InputAxisValue = -0.5f;
        rig.YAxis.InputAxisValue = 1f;
        host.Frames(10);
        // Ten frames are 0.2 s: X loses 30 and lands on 60, and Y, at 2 per second, rises by 0.4
        // to 0.9.
        Assert.Equal(90f - (0.5f * 300f * 0.2f), rig.XAxis.Value, 2);
        Assert.Equal(0.9f, rig.YAxis.Value, 3);
        rig.XAxis.InputAxisValue = 0f;
        rig.YAxis.InputAxisValue = 0f;
        host.Frames(5);
        Assert.Equal(60f, rig.XAxis.Value, 2);
        Assert.Equal(rig.OrbitAt(0.9f).Height, brain.Transform.Position.Y, 3);
    }

    [Fact]
    public void ClonedFreeLookHasItsOwnAxes()
    {
        var rig = new GameObject("orbit").AddComponent<FreeLookCamera>();
        FreeLookCamera clone = EngineObject.Instantiate(rig.GameObject).GetComponent<FreeLookCamera>()!;
        // If the copy shared the source's axis object, this write would show up in rig as well.
        clone.XAxis.Value = 45f;
        Assert.Equal(0f, rig.XAxis.Value);
    }
}
