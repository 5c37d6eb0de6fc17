/*
 * Keeps GPU resources for engine objects, keyed by object identity and stamped with the frame that
 * last asked for them. Get uploads a texture's pixels when its version differs from the uploaded
 * one, and Target makes a camera's render target on first request. Read copies such a target back
 * into an engine texture. Evict frees what has not been requested since a given frame, so callers
 * must pass frame numbers that grow.
 */
using Raylib_cs;
using EngineRenderTexture = Overtake.Platform.Rendering.RenderTexture;
using EngineTexture = Overtake.Platform.Rendering.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Overtake.Render;

/// <summary>
/// GPU copies of engine textures and the render targets of cameras. Images are uploaded bottom row first,
/// so uv (0, 0) samples the image's bottom-left corner.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<EngineTexture, Entry> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineRenderTexture, RenderTarget> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> stale = new();
    private readonly List<EngineRenderTexture> staleTargets = new();

    public RlTexture Get(EngineTexture texture, long frame)
    {
        if (!textures.TryGetValue(texture, out Entry? e))
        {
            // One less than the current version, so the check below sees a difference and the
            // first request uploads.
            e = new Entry { Version = texture.Version - 1 };
            textures[texture] = e;
        }

        if (e.Version != texture.Version)
        {
            byte[] flipped = FlipRows(texture.Pixels, texture.Width, texture.Height);
            fixed (byte* p = flipped)
            {
                // Id 0 means nothing is on the GPU yet. Later versions are written into the same
                // storage, which keeps the size of the first upload, so a texture must keep its
                // width and height.
                if (e.Texture.Id == 0)
                {
                    uint id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    e.Texture = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
                }
                else
                {
                    Rlgl.UpdateTexture(e.Texture.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                }
            }

            e.Version = texture.Version;
        }

        // Stamped on cache hits too, so a texture whose pixels do not change stays alive while it
        // is in use.
        e.LastFrame = frame;
        return e.Texture;
    }

    /// <summary>The raylib render target behind a camera's target texture, made on first use.</summary>
    public RenderTexture2D Target(EngineRenderTexture rt, long frame)
    {
        if (!targets.TryGetValue(rt, out RenderTarget? t))
        {
            t = new RenderTarget { Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            targets[rt] = t;
        }

        t.LastFrame = frame;
        return t.Target;
    }

    /// <summary>Copies what a camera last drew into a render texture back into memory (rows from the top).</summary>
    public EngineTexture? Read(EngineRenderTexture rt)
    {
        // Null when the camera has no target here, either because Target was not called for it or
        // because Evict freed it.
        if (!targets.TryGetValue(rt, out RenderTarget? t))
        {
            return null;
        }

        int w = t.Target.Texture.Width;
        int h = t.Target.Texture.Height;
        void* data = Rlgl.ReadTexturePixels(t.Target.Texture.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
        {
            return null;
        }

        var image = new EngineTexture(w, h, "RenderTexture");
        var src = new ReadOnlySpan<byte>(data, w * h * 4);
        int stride = w * 4;
        for (int y = 0; y < h; y++)
        {
            // OpenGL returns the bottom row first; with h = 3, output row 0 comes from source row
            // 2.
            src.Slice((h - 1 - y) * stride, stride).CopyTo(image.Pixels.AsSpan(y * stride, stride));
        }

        // The buffer was allocated by raylib, so it must go back through raylib's own free, after
        // the last row is copied.
        Raylib.MemFree(data);
        image.Apply();
        rt.LastImage = image;
        return image;
    }

    public void Evict(long olderThan)
    {
        // Old keys are gathered first and removed in a second loop, so the dictionary is not
        // changed while it is enumerated. The comparison is strict: an entry last used in frame
        // olderThan itself stays.
        stale.Clear();
        foreach (KeyValuePair<EngineTexture, Entry> p in textures)
        {
            if (p.Value.LastFrame < olderThan)
            {
                stale.Add(p.Key);
            }
        }

        foreach (EngineTexture t in stale)
        {
            Rlgl.UnloadTexture(textures[t].Texture.Id);
            textures.Remove(t);
        }

        staleTargets.Clear();
        foreach (KeyValuePair<EngineRenderTexture, RenderTarget> p in targets)
        {
            if (p.Value.LastFrame < olderThan)
            {
                staleTargets.Add(p.Key);
            }
        }

        foreach (EngineRenderTexture rt in staleTargets)
        {
            Raylib.UnloadRenderTexture(targets[rt].Target);
            targets.Remove(rt);
        }
    }

    /// <summary>
    /// Any real frame number is below long.MaxValue, so this frees both textures and targets.
    /// </summary>
    public void Dispose() => Evict(long.MaxValue);

    /// <summary>
    /// Expects four bytes per pixel and no padding between rows. For w = 2 and h = 3 the stride is
    /// 8, and the row at byte 0 moves to byte 16.
    /// </summary>
    private static byte[] FlipRows(byte[] pixels, int w, int h)
    {
        var result = new byte[pixels.Length];
        int stride = w * 4;
        for (int y = 0; y < h; y++)
        {
            Buffer.BlockCopy(pixels, y * stride, result, (h - 1 - y) * stride, stride);
        }

        return result;
    }

    private sealed class Entry
    {
        public RlTexture Texture;
        public int Version;
        public long LastFrame;
    }

    private sealed class RenderTarget
    {
        public RenderTexture2D Target;
        public long LastFrame;
    }
}
