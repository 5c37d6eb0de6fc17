/*
 * Tells which fields of a RenderCommand are set and how to read them.
 */
namespace Overtake.Platform.Rendering.Commands;

public enum RenderCommandKind
{
    SetGlobalTexture,
    SetRenderTarget,
    SetRenderTargets,
    SetRenderTargetDepthStencil,
    DrawMesh,
}
