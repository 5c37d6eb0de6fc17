namespace Overtake.Platform.Rendering.Commands;

/// <summary>What a render target of a command buffer is.</summary>
public enum RenderTargetKind
{
    /// <summary>The window (or the camera's own target).</summary>
    CameraTarget,

    /// <summary>A target the renderer knows by a shader property id.</summary>
    Named,

    /// <summary>An engine render texture.</summary>
    Texture,

    /// <summary>An engine texture, as a source only.</summary>
    Image,
}
