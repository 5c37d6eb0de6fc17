using Overtake.Platform.Core;
using Raylib_cs;

namespace Overtake.Render;

/// <summary>
/// The off-screen image the main camera draws into, at the render resolution. With MSAA the camera draws
/// into a multisampled framebuffer that is resolved into the plain colour texture the later passes read.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D resolved;
    private uint msaaFramebuffer;
    private uint msaaColor;
    private uint msaaDepth;
    private int askedSamples = -1;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Samples per pixel in use; 0 without MSAA.</summary>
    public int Samples { get; private set; }

    public Raylib_cs.Texture2D Color => resolved.Texture;

    /// <summary>The resolved image as a render target, for passes that read it.</summary>
    public RenderTexture2D Resolved => resolved;

    /// <summary>The framebuffer that holds <see cref="Color"/>.</summary>
    public uint Framebuffer => resolved.Id;

    /// <summary>(Re)makes the target when the size or the sample count changed.</summary>
    public void Ensure(int width, int height, int samples)
    {
        if (width == Width && height == Height && samples == askedSamples)
        {
            return;
        }

        Free();
        Width = width;
        Height = height;
        askedSamples = samples;
        resolved = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(resolved.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(resolved.Texture, TextureWrap.Clamp);

        int use = GlExtra.Available ? Math.Min(samples, GlExtra.MaxSamples) : 0;
        if (use > 1)
        {
            msaaFramebuffer = Rlgl.LoadFramebuffer();
            msaaColor = GlExtra.MultisampleRenderbuffer(width, height, use, false);
            msaaDepth = GlExtra.MultisampleRenderbuffer(width, height, use, true);
            Rlgl.FramebufferAttach(msaaFramebuffer, msaaColor, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.FramebufferAttach(msaaFramebuffer, msaaDepth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            if (Rlgl.FramebufferComplete(msaaFramebuffer))
            {
                Samples = use;
            }
            else
            {
                Log.Warning($"a {use}x multisampled target is not supported here; drawing without MSAA");
                FreeMultisample();
            }
        }

        Log.Info($"scene image {width}x{height}, MSAA {(Samples > 1 ? $"{Samples}x" : "off")}");
    }

    /// <summary>Binds the target for the camera's pass.</summary>
    public void Begin()
    {
        RenderTexture2D target = Samples > 1 ? resolved with { Id = msaaFramebuffer } : resolved;
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the camera's pass and resolves the samples into <see cref="Color"/>.</summary>
    public void End() => EndInto(resolved.Id);

    /// <summary>Ends the camera's pass and copies (resolves) the image into a framebuffer of the same size; 0 is the window.</summary>
    public void EndInto(uint framebuffer)
    {
        Raylib.EndTextureMode();
        uint from = Samples > 1 ? msaaFramebuffer : resolved.Id;
        if (from != framebuffer)
        {
            GlExtra.Blit(from, Width, Height, framebuffer, Width, Height, false);
        }
    }

    public void Dispose() => Free();

    private void Free()
    {
        FreeMultisample();
        if (resolved.Id != 0)
        {
            Raylib.UnloadRenderTexture(resolved);
            resolved = default;
        }

        Width = 0;
        Height = 0;
        askedSamples = -1;
    }

    private void FreeMultisample()
    {
        if (msaaFramebuffer != 0)
        {
            // Unloading the framebuffer frees its depth attachment; the colour renderbuffer is ours to free.
            Rlgl.UnloadFramebuffer(msaaFramebuffer);
            GlExtra.DeleteRenderbuffer(msaaColor);
        }
        else
        {
            GlExtra.DeleteRenderbuffer(msaaColor);
            GlExtra.DeleteRenderbuffer(msaaDepth);
        }

        msaaFramebuffer = 0;
        msaaColor = 0;
        msaaDepth = 0;
        Samples = 0;
    }
}
