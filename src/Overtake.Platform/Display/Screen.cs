using Overtake.Platform.Core;

namespace Overtake.Platform.Display;

/// <summary>
/// The window and the render resolution. On the desktop the window keeps its size; a chosen resolution is
/// the size of the image the 3D scene is drawn at, scaled to the window.
/// </summary>
public static class Screen
{
    private static int renderWidth;
    private static int renderHeight;

    static Screen() => Engine.AfterReset += () =>
    {
        RenderResolutionChanged = null;
        WindowSizeChanged = null;
    };

    /// <summary>Window size in pixels (set by the host; 1920×1080 headless).</summary>
    public static int Width { get; private set; } = 1920;

    public static int Height { get; private set; } = 1080;

    /// <summary>Size the 3D scene is drawn at; the window size until a resolution is chosen.</summary>
    public static int RenderWidth => renderWidth > 0 ? renderWidth : Width;

    public static int RenderHeight => renderHeight > 0 ? renderHeight : Height;

    public static bool FullScreen { get; set; }

    /// <summary>Whether a resolution was asked for in full screen (the desktop window stays as the player chose).</summary>
    public static bool FullScreenRequested { get; private set; }

    public static event Action? RenderResolutionChanged;

    /// <summary>The window's pixel size changed (a resize, full screen on or off).</summary>
    public static event Action? WindowSizeChanged;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        renderWidth = Math.Max(1, width);
        renderHeight = Math.Max(1, height);
        FullScreenRequested = fullScreen;
        RenderResolutionChanged?.Invoke();
    }

    /// <summary>The host reports the window size (and tests pretend one).</summary>
    public static void SetWindowSize(int width, int height)
    {
        int w = Math.Max(1, width);
        int h = Math.Max(1, height);
        if (w == Width && h == Height)
        {
            return;
        }

        Width = w;
        Height = h;
        WindowSizeChanged?.Invoke();
    }

    /// <summary>Forgets a chosen resolution (tests).</summary>
    public static void ResetResolution()
    {
        renderWidth = 0;
        renderHeight = 0;
        FullScreenRequested = false;
    }
}
