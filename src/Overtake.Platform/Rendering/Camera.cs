using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>A view into the scene. The enabled camera tagged "MainCamera" with the lowest depth draws to the window.</summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> All = new();

    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 2000f;

    public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>Draw order among cameras; higher draws later.</summary>
    public float Depth { get; set; }

    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Parallel projection, <see cref="OrthographicSize"/> world units from the picture's centre to its top.</summary>
    public bool Orthographic { get; set; }

    public float OrthographicSize { get; set; } = 5f;

    /// <summary>What the camera clears to: the sky, or <see cref="BackgroundColor"/> with its alpha.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Whether the CPU renderer grades this camera's picture with the scene volume's post-processing (the window always does for the main camera).</summary>
    public bool RenderPostProcessing { get; set; } = true;

    public static IReadOnlyList<Camera> AllCameras => All;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? any = null;
            foreach (Camera c in All)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }

                any ??= c;
            }

            return any;
        }
    }

    /// <summary>
    /// Draws the camera once into its <see cref="TargetTexture"/> now, with the CPU renderer (the tools' way:
    /// the same picture on every machine, no window needed).
    /// </summary>
    public void Render()
    {
        if (TargetTexture == null)
        {
            throw new InvalidOperationException($"camera {GameObject.Name} has no target texture to render into");
        }

        TargetTexture.LastImage = SoftwareCamera.Render(this, TargetTexture.Width, TargetTexture.Height);
    }

    /// <summary>World point to viewport (0..1, y up) and distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        Vector3 local = Transform.InverseTransformPoint(world);
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        if (local.Z == 0f)
        {
            return new Vector3(0.5f, 0.5f, 0f);
        }

        float x = local.X / (local.Z * t * aspect);
        float y = local.Y / (local.Z * t);
        return new Vector3((x * 0.5f) + 0.5f, (y * 0.5f) + 0.5f, local.Z);
    }

    protected internal override void OnEnable() => All.Add(this);

    protected internal override void OnDisable() => All.Remove(this);

    protected internal override void OnDestroy() => All.Remove(this);

    internal static void ClearAll() => All.Clear();
}
