using Overtake.Platform.Rendering;
using Raylib_cs;

namespace Overtake.Render;

/// <summary>Saves what has been drawn into the window so far as a PNG.</summary>
public static class WindowCapture
{
    /// <summary>Call before the frame's swap: afterwards the back buffer's contents are undefined.
    /// Returns the picture's size; IO errors reach the caller.</summary>
    public static unsafe (int Width, int Height) SavePng(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth();
        int h = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        try
        {
            PngFile.Save(path, w, h, new ReadOnlySpan<byte>(pixels, w * h * 4));
            return (w, h);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }
}
