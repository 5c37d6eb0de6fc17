using Overtake.Platform.Core;

namespace Overtake.Platform.Cameras;

/// <summary>
/// A camera rig: a pose the main camera can take. Among the active, enabled rigs the one with the highest
/// priority is live, and of equal priorities the one activated last; the <see cref="CameraBrain"/> on the
/// main camera blends to whichever rig becomes live. Switching views is activating a rig's object.
/// </summary>
public class VirtualCamera : Behaviour
{
    private int updatedFrame = -1;

    public int Priority { get; set; } = 10;

    public float FieldOfView { get; set; } = 60f;

    /// <summary>Set by the registry on activation; later activations win ties of priority.</summary>
    internal long ActivationStamp { get; set; }

    /// <summary>True while this rig is the one the brain follows or blends to.</summary>
    public bool IsLive => Engine.ExistingService<VirtualCameraRegistry>()?.Live == this;

    /// <summary>The pose this rig asks for this frame (its object's transform after the rig moved it).</summary>
    public CameraPose State
    {
        get
        {
            Refresh();
            return new CameraPose(Transform.Position, Transform.Rotation, FieldOfView);
        }
    }

    /// <summary>Moves the rig for this frame; runs at most once per frame, whoever asks first.</summary>
    internal void Refresh()
    {
        if (updatedFrame == Time.FrameCount || !IsActiveAndEnabled)
        {
            return;
        }

        updatedFrame = Time.FrameCount;
        UpdateRig(Time.DeltaTime);
    }

    /// <summary>Rigs that move (orbit, follow) place their transform here.</summary>
    protected virtual void UpdateRig(float deltaTime)
    {
    }

    protected internal override void OnEnable() => Engine.Service<VirtualCameraRegistry>().Add(this);

    protected internal override void OnDisable() => Engine.ExistingService<VirtualCameraRegistry>()?.Remove(this);

    protected internal override void LateUpdate() => Refresh();

    internal override void ResetEngineState()
    {
        base.ResetEngineState();
        updatedFrame = -1;
        ActivationStamp = 0;
    }
}
