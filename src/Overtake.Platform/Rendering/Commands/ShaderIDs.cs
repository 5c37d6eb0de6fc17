/*
 * Looks each name up once, when the class is initialised, so callers pass ints instead of strings.
 * Ids follow registration order, so they hold only within the running process.
 */
namespace Overtake.Platform.Rendering.Commands;

/// <summary>Ids of the shader properties that effects drawn through command buffers share.</summary>
public static class ShaderIDs
{
    public static readonly int _MainTex = ShaderProperties.PropertyToID("_MainTex");
    public static readonly int _TempTex = ShaderProperties.PropertyToID("_TempTex");
    /// <summary>
    /// The shader's name for this one is "_DepthTexture", longer than the field's.
    /// </summary>
    public static readonly int _DepthTex = ShaderProperties.PropertyToID("_DepthTexture");
    public static readonly int _MirrorNormal = ShaderProperties.PropertyToID("_MirrorNormal");
    public static readonly int _MirrorPos = ShaderProperties.PropertyToID("_MirrorPos");
    public static readonly int _BlurOffset = ShaderProperties.PropertyToID("_BlurOffset");
}
