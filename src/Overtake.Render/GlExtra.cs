using System.Runtime.InteropServices;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Raylib_cs;

namespace Overtake.Render;

/// <summary>
/// The few OpenGL calls raylib doesn't wrap: multisampled renderbuffers and a framebuffer blit with a
/// filter. raylib's own loader already resolved them, so the pointers come from its table first; the
/// platform's GL lookup is the fallback. Without them the renderer runs without MSAA and blits.
/// </summary>
public static unsafe class GlExtra
{
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;

    private const int RenderbufferTarget = 0x8D41;
    private const int Rgba8 = 0x8058;
    private const int DepthComponent24 = 0x81A6;
    private const int MaxSamplesParam = 0x8D57;
    private const int RendererName = 0x1F01;

    private static delegate* unmanaged[Stdcall]<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged[Stdcall]<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged[Stdcall]<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged[Stdcall]<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static delegate* unmanaged[Stdcall]<int, uint, void> bindFramebuffer;
    private static delegate* unmanaged[Stdcall]<int, int*, void> getIntegerv;
    private static delegate* unmanaged[Stdcall]<int, uint, void> bindTexture;
    private static delegate* unmanaged[Stdcall]<int, int, int, void> texParameteri;
    private static delegate* unmanaged[Stdcall]<int, byte*> getString;
    private static bool loaded;

    /// <summary>Whether multisampled targets and blits can be made (after <see cref="Load"/>).</summary>
    public static bool Available { get; private set; }

    /// <summary>The most samples a multisampled target may have (0 when unavailable).</summary>
    public static int MaxSamples { get; private set; }

    /// <summary>Whether the GL draws on the CPU (Mesa's llvmpipe/softpipe, swrast, SwiftShader), where samples cost in full.</summary>
    public static bool SoftwareRasteriser { get; private set; }

    /// <summary>Keeps multisampling on a CPU rasteriser too, so a test machine without a GPU still draws that path.</summary>
    public static bool SamplesOnCpu { get; set; }

    /// <summary>Looks the functions up; call once the GL context exists.</summary>
    public static void Load()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        IntPtr raylib = NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr h) ? h : IntPtr.Zero;
        IntPtr Find(string name)
        {
            if (raylib != IntPtr.Zero && NativeLibrary.TryGetExport(raylib, "glad_" + name, out IntPtr slot))
            {
                IntPtr p = *(IntPtr*)slot;
                if (p != IntPtr.Zero)
                {
                    return p;
                }
            }

            return PlatformLookup(name);
        }

        genRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged[Stdcall]<int, uint*, void>)Find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged[Stdcall]<int, uint, void>)Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged[Stdcall]<int, int, int, int, int, void>)Find("glRenderbufferStorageMultisample");
        blitFramebuffer = (delegate* unmanaged[Stdcall]<int, int, int, int, int, int, int, int, int, int, void>)Find("glBlitFramebuffer");
        bindFramebuffer = (delegate* unmanaged[Stdcall]<int, uint, void>)Find("glBindFramebuffer");
        getIntegerv = (delegate* unmanaged[Stdcall]<int, int*, void>)Find("glGetIntegerv");
        bindTexture = (delegate* unmanaged[Stdcall]<int, uint, void>)Find("glBindTexture");
        texParameteri = (delegate* unmanaged[Stdcall]<int, int, int, void>)Find("glTexParameteri");
        getString = (delegate* unmanaged[Stdcall]<int, byte*>)Find("glGetString");
        if (getString != null && Marshal.PtrToStringUTF8((IntPtr)getString(RendererName)) is { } renderer)
        {
            SoftwareRasteriser = RenderPlan.IsSoftwareRasteriser(renderer) && !SamplesOnCpu;
            Log.Info($"OpenGL renderer: {renderer}{(SoftwareRasteriser ? " (drawn on the CPU: edges smoothed after, not multisampled)" : "")}");
        }

        Available = genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
            && renderbufferStorageMultisample != null && blitFramebuffer != null && bindFramebuffer != null && getIntegerv != null;
        if (!Available)
        {
            Log.Warning("OpenGL multisample functions not found; anti-aliasing is off");
            return;
        }

        int samples = 0;
        getIntegerv(MaxSamplesParam, &samples);
        MaxSamples = samples;
    }

    /// <summary>A multisampled colour (RGBA8) or depth (24 bit) renderbuffer.</summary>
    public static uint MultisampleRenderbuffer(int width, int height, int samples, bool depth)
    {
        uint id = 0;
        genRenderbuffers(1, &id);
        bindRenderbuffer(RenderbufferTarget, id);
        renderbufferStorageMultisample(RenderbufferTarget, samples, depth ? DepthComponent24 : Rgba8, width, height);
        bindRenderbuffer(RenderbufferTarget, 0);
        return id;
    }

    /// <summary>
    /// Makes a depth texture compare in the sampler (a shadow sampler) with bilinear filtering, so one
    /// lookup blends four comparisons; false when the calls are missing.
    /// </summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (bindTexture == null || texParameteri == null)
        {
            return false;
        }

        const int texture2D = 0x0DE1;
        bindTexture(texture2D, texture);
        texParameteri(texture2D, 0x884C, 0x884E); // compare mode: compare the reference to the texture
        texParameteri(texture2D, 0x884D, 0x0203); // compare function: less or equal means lit
        texParameteri(texture2D, 0x2801, Linear); // min filter
        texParameteri(texture2D, 0x2800, Linear); // mag filter
        texParameteri(texture2D, 0x2802, 0x812F); // wrap S: clamp to edge
        texParameteri(texture2D, 0x2803, 0x812F); // wrap T
        bindTexture(texture2D, 0);
        return true;
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0 && deleteRenderbuffers != null)
        {
            deleteRenderbuffers(1, &id);
        }
    }

    /// <summary>Copies (and resolves or scales) the colour of one framebuffer into another; 0 is the window.</summary>
    public static void Blit(uint from, int fromWidth, int fromHeight, uint to, int toWidth, int toHeight, bool linear)
    {
        Rlgl.DrawRenderBatchActive();
        bindFramebuffer(ReadFramebuffer, from);
        bindFramebuffer(DrawFramebuffer, to);
        blitFramebuffer(0, 0, fromWidth, fromHeight, 0, 0, toWidth, toHeight, ColorBufferBit, linear ? Linear : Nearest);
        bindFramebuffer(Framebuffer, 0);
    }

    private static IntPtr PlatformLookup(string name)
    {
        IntPtr ascii = Marshal.StringToHGlobalAnsi(name);
        try
        {
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)
                && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out IntPtr glx))
            {
                return ((delegate* unmanaged<IntPtr, IntPtr>)glx)(ascii);
            }

            if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out IntPtr wgl)
                && NativeLibrary.TryGetExport(wgl, "wglGetProcAddress", out IntPtr get))
            {
                // wgl answers small numbers for "not found" and nothing for the GL 1.1 calls opengl32 exports itself.
                IntPtr p = ((delegate* unmanaged[Stdcall]<IntPtr, IntPtr>)get)(ascii);
                if ((long)p is >= -1 and <= 3)
                {
                    p = NativeLibrary.TryGetExport(wgl, name, out IntPtr direct) ? direct : IntPtr.Zero;
                }

                return p;
            }

            if (OperatingSystem.IsMacOS() && NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out IntPtr mac)
                && NativeLibrary.TryGetExport(mac, name, out IntPtr fn))
            {
                return fn;
            }

            return IntPtr.Zero;
        }
        finally
        {
            Marshal.FreeHGlobal(ascii);
        }
    }
}
