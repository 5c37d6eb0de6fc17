using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Cameras;

/// <summary>
/// An orbit rig around a target. <see cref="XAxis"/> is the heading in degrees (wraps; 0 puts the camera
/// behind the target on −Z, 90 on −X); <see cref="YAxis"/> runs 0..1 from the bottom ring through the middle
/// ring (0.5) to the top ring. The camera looks at the target plus <see cref="LookAtOffset"/>.
/// </summary>
public sealed class FreeLookCamera : VirtualCamera
{
    public Transform? Target { get; set; }

    public OrbitAxis XAxis { get; private set; } = new(-180f, 180f, wrap: true, maxSpeed: 300f);

    public OrbitAxis YAxis { get; private set; } = new(0f, 1f, wrap: false, maxSpeed: 2f, value: 0.5f);

    public Orbit TopRig { get; set; } = new(4.5f, 3.5f);

    public Orbit MiddleRig { get; set; } = new(1.8f, 6f);

    public Orbit BottomRig { get; set; } = new(0.4f, 5f);

    public Vector3 LookAtOffset { get; set; } = new(0f, 0.8f, 0f);

    /// <summary>Height and radius at a vertical value: bottom to middle over 0..0.5, middle to top over 0.5..1.</summary>
    public Orbit OrbitAt(float y)
    {
        y = Math.Clamp(y, 0f, 1f);
        (Orbit a, Orbit b, float t) = y < 0.5f ? (BottomRig, MiddleRig, y * 2f) : (MiddleRig, TopRig, (y - 0.5f) * 2f);
        return new Orbit(a.Height + ((b.Height - a.Height) * t), a.Radius + ((b.Radius - a.Radius) * t));
    }

    protected override void UpdateRig(float deltaTime)
    {
        XAxis.Update(deltaTime);
        YAxis.Update(deltaTime);
        if (Target == null || Target.IsDestroyed)
        {
            return;
        }

        Orbit orbit = OrbitAt(YAxis.Value);
        Vector3 centre = Target.Position;
        Vector3 offset = Vector3.Transform(new Vector3(0f, 0f, -orbit.Radius), Mathf.Euler(0f, XAxis.Value, 0f));
        Vector3 position = centre + offset + new Vector3(0f, orbit.Height, 0f);
        Vector3 look = centre + LookAtOffset - position;
        Quaternion rotation = look.LengthSquared() > 1e-8f ? Mathf.LookRotation(look, Vector3.UnitY) : Transform.Rotation;
        Transform.SetPositionAndRotation(position, rotation);
    }

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        var original = (FreeLookCamera)source;
        XAxis = original.XAxis.Copy();
        YAxis = original.YAxis.Copy();
    }
}
