namespace Overtake.Platform.Rendering;

/// <summary>An off-screen colour target. After a camera drew into it, <see cref="ReadPixels"/> gives the image.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Set by the window renderer after drawing; null headless.</summary>
    public Texture2D? LastImage { get; internal set; }

    /// <summary>Filled by the renderer backend: copies the GPU image into a texture.</summary>
    public static Func<RenderTexture, Texture2D?>? Reader { get; set; }

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> copies from; null is none.</summary>
    public static RenderTexture? Active { get; set; }

    public Texture2D? ReadPixels() => Reader?.Invoke(this) ?? LastImage;
}
