/*
 * Renders the scene's shadow casters into a square depth texture from the sun's side and gives the
 * matrix that maps world positions into that map. The constructor builds a framebuffer with a
 * depth attachment and no colour, and records in IsValid whether it can be used. Render works out
 * the sun's view, draws the casters, then puts back the framebuffer that was bound before it and a
 * viewport of the size the caller passes.
 */
using System.Numerics;
using Overtake.Platform.Core;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Overtake.Render;

/// <summary>A depth map of the shadow casters seen from the sun, over a square that follows the camera.</summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>
    /// Length of the sun view's depth range in world units; the focus sits at its middle, so
    /// casters up to about 200 units either side of it along the light are kept.
    /// </summary>
    private const float Depth = 400f;
    private readonly uint framebuffer;

    public ShadowMap(int size)
    {
        Size = size;
        framebuffer = Rlgl.LoadFramebuffer();
        uint depthId = Rlgl.LoadTextureDepth(size, size, false);
        DepthTexture = new Raylib_cs.Texture2D { Id = depthId, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        Rlgl.FramebufferAttach(framebuffer, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(framebuffer) && GlExtra.MakeShadowSampler(depthId);
        if (!IsValid)
        {
            Log.Warning("shadow map framebuffer is incomplete; shadows are off");
        }
    }

    public int Size { get; }

    public bool IsValid { get; }

    public Raylib_cs.Texture2D DepthTexture { get; }

    /// <summary>Draws the casters into the depth map; returns world-to-clip of the sun view (row-vector form).</summary>
    public Matrix4x4 Render(List<DrawItem> casters, RlMaterial depthMaterial, MeshCache meshes, long frame, Vector3 sunDir, Vector3 focus, float radius, int screenWidth, int screenHeight)
    {
        // The up vector must not be parallel to the view direction, so a nearly vertical sun takes
        // Z as up instead of Y.
        Quaternion rot = Mathf.LookRotation(sunDir, MathF.Abs(sunDir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rot), out Matrix4x4 toLight);

        // Snap the focus to whole texels in light space so shadow edges don't crawl as the camera moves.
        Vector3 f = Vector3.Transform(focus, toLight);
        // World size of one texel: radius 64 and Size 2048 give 0.0625, so a light-space X of
        // 10.10 snaps down to 10.0625.
        float texel = 2f * radius / Size;
        f.X = MathF.Floor(f.X / texel) * texel;
        f.Y = MathF.Floor(f.Y / texel) * texel;
        f.Z -= Depth * 0.5f;
        Matrix4x4 view = toLight * Matrix4x4.CreateTranslation(-f) * Matrix4x4.CreateScale(1f, 1f, -1f);
        Matrix4x4 projection = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1f, Depth);
        // System.Numerics multiplies row vectors while raylib's matrices are in column form, hence
        // the transposes here and wherever a matrix is handed to raylib.
        Matrix4x4 viewProjection = view * Matrix4x4.Transpose(projection);
        if (!IsValid)
        {
            return viewProjection;
        }

        // Flushes shapes already queued, which would otherwise be drawn into the shadow map once
        // the framebuffer changes.
        Rlgl.DrawRenderBatchActive();
        uint previous = Rlgl.GetActiveFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, Size, Size);
        Rlgl.ClearScreenBuffers();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // In rlgl 0 culls front faces and 1 back faces; the value 1 set after the loop must come
        // back for the later passes.
        Rlgl.SetCullFace(0);
        foreach (DrawItem item in casters)
        {
            RlMesh[] parts = meshes.Get(item.Mesh, frame);
            Matrix4x4 model = Matrix4x4.Transpose(item.World);
            foreach (RlMesh part in parts)
            {
                Raylib.DrawMesh(part, depthMaterial, model);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableFramebuffer(previous); // back to the camera's target, which may be off-screen
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        return viewProjection;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(framebuffer);
        Rlgl.UnloadTexture(DepthTexture.Id);
    }
}
