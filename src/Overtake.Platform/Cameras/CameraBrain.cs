using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Platform.Cameras;

/// <summary>
/// On the main camera: after every frame's updates it puts the camera on the live rig, blending over
/// <see cref="DefaultBlend"/> when the live rig changes. The first rig it sees is taken at once.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private VirtualCamera? live;
    private VirtualCamera? from;
    private CameraPose fromPose;
    private float elapsed;
    private bool blending;

    public CameraBlend DefaultBlend { get; set; } = CameraBlend.Default;

    public VirtualCamera? ActiveVirtualCamera => live;

    public bool IsBlending => blending;

    /// <summary>Raised when a new rig becomes live (incoming, outgoing).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    protected internal override void LateUpdate()
    {
        VirtualCameraRegistry? rigs = Engine.ExistingService<VirtualCameraRegistry>();
        VirtualCamera? next = rigs?.Live;
        if (next == null || next.IsDestroyed)
        {
            return;
        }

        if (next != live)
        {
            VirtualCamera? previous = live;
            if (previous == null || DefaultBlend.IsCut)
            {
                blending = false;
            }
            else
            {
                // Blend from what the camera shows now; if that is an unfinished blend, from its frozen pose.
                from = blending ? null : previous;
                fromPose = Current();
                elapsed = 0f;
                blending = true;
            }

            live = next;
            CameraActivated?.Invoke(next, previous);
        }

        CameraPose target = next.State;
        if (blending)
        {
            elapsed += Time.DeltaTime;
            if (from != null && EngineObject.Alive(from) && from.IsActiveAndEnabled)
            {
                fromPose = from.State;
            }

            float w = DefaultBlend.Weight(elapsed);
            if (w >= 1f)
            {
                blending = false;
                from = null;
            }
            else
            {
                target = CameraPose.Lerp(fromPose, target, w);
            }
        }

        Apply(target);
    }

    private CameraPose Current() => new(Transform.Position, Transform.Rotation, GetComponent<Camera>()?.FieldOfView ?? 60f);

    private void Apply(CameraPose pose)
    {
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = pose.FieldOfView;
        }
    }
}
