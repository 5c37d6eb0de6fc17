/*
 * Every blit records its steps in the same order: the source, where there is one, goes into the
 * global _MainTex, the targets are set, and Draw adds the shared quad. The draw comes last because
 * it works with the texture and targets recorded before it. No step restores the earlier settings,
 * so commands recorded later in the same buffer start from these.
 */
using System.Numerics;

namespace Overtake.Platform.Rendering.Commands;

/// <summary>
/// Full-target blits recorded into a command buffer: optionally bind a source as "_MainTex", set the targets,
/// then draw one quad covering the target with a material's pass. Nothing draws until the buffer runs.
/// </summary>
public static class GraphicsUtility
{
    /// <summary>
    /// Null until mesh is first read; after that all blits draw this one object, so editing it
    /// would change them all.
    /// </summary>
    private static Mesh? m_mesh;

    /// <summary>The shared quad, (-1, -1) to (1, 1) at depth 0.5; its v runs opposite to y. Made on first use.</summary>
    public static Mesh mesh => m_mesh ??= MakeQuad();

    public static void BlitSRT(this CommandBuffer buffer, RenderTargetIdentifier destination, Material mat, int pass)
    {
        buffer.SetRenderTarget(destination);
        Draw(buffer, mat, pass);
    }

    public static void BlitSRT(this CommandBuffer buffer, Texture2D source, RenderTargetIdentifier destination, Material mat, int pass)
    {
        buffer.SetGlobalTexture(ShaderIDs._MainTex, source);
        buffer.SetRenderTarget(destination);
        Draw(buffer, mat, pass);
    }

    public static void BlitSRT(this CommandBuffer buffer, RenderTargetIdentifier source, RenderTargetIdentifier destination, Material mat, int pass)
    {
        buffer.SetGlobalTexture(ShaderIDs._MainTex, source);
        buffer.SetRenderTarget(destination);
        Draw(buffer, mat, pass);
    }

    public static void BlitMRT(this CommandBuffer buffer, RenderTargetIdentifier[] colorIdentifier, RenderTargetIdentifier depthIdentifier, Material mat, int pass)
    {
        buffer.SetRenderTarget(colorIdentifier, depthIdentifier);
        Draw(buffer, mat, pass);
    }

    public static void BlitMRT(this CommandBuffer buffer, Texture2D source, RenderTargetIdentifier[] colorIdentifier, RenderTargetIdentifier depthIdentifier, Material mat, int pass)
    {
        buffer.SetGlobalTexture(ShaderIDs._MainTex, source);
        buffer.SetRenderTarget(colorIdentifier, depthIdentifier);
        Draw(buffer, mat, pass);
    }

    /// <summary>
    /// The depth-stencil target is given apart from the colour target, so the pass can test against
    /// stencil values already held there.
    /// </summary>
    public static void BlitStencil(this CommandBuffer buffer, RenderTargetIdentifier colorSrc, RenderTargetIdentifier colorBuffer, RenderTargetIdentifier depthStencilBuffer, Material mat, int pass)
    {
        buffer.SetGlobalTexture(ShaderIDs._MainTex, colorSrc);
        buffer.SetRenderTarget(colorBuffer, depthStencilBuffer);
        Draw(buffer, mat, pass);
    }

    /// <summary>
    /// Records no source, so a pass that samples _MainTex gets whatever was last set.
    /// </summary>
    public static void BlitStencil(this CommandBuffer buffer, RenderTargetIdentifier colorBuffer, RenderTargetIdentifier depthStencilBuffer, Material mat, int pass)
    {
        buffer.SetRenderTarget(colorBuffer, depthStencilBuffer);
        Draw(buffer, mat, pass);
    }

    /// <summary>
    /// The identity matrix leaves the corners at -1 to 1, which fills the target only if the pass
    /// takes them as clip-space positions. The 0 is the submesh, the only one Mesh accepts.
    /// </summary>
    private static void Draw(CommandBuffer buffer, Material mat, int pass) =>
        buffer.DrawMesh(mesh, Matrix4x4.Identity, mat, 0, pass);

    private static Mesh MakeQuad()
    {
        var quad = new Mesh("Blit Quad")
        {
            Vertices = [new(-1f, -1f, 0.5f), new(-1f, 1f, 0.5f), new(1f, 1f, 0.5f), new(1f, -1f, 0.5f)],
            Uv = [new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)],
        };
        // Must follow the vertices, because SetIndices also computes the bounds from them. It
        // keeps the four indices as a quad and derives the triangles 0, 1, 2 and 0, 2, 3.
        quad.SetIndices([0, 1, 2, 3], MeshTopology.Quads, 0);
        return quad;
    }
}
