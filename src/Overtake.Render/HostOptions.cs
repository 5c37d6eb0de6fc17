using Overtake.Platform.Core;
using Overtake.Platform.Display;
using Overtake.Platform.Rendering;
using Raylib_cs;

namespace Overtake.Render;

/// <summary>What the window host opens and whether it takes a screenshot and quits.</summary>
public sealed class HostOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public string Title { get; set; } = "Overtake";

    /// <summary>When set, the host saves the window as a PNG here after <see cref="ScreenshotFrames"/> frames and quits.</summary>
    public string? ScreenshotPath { get; set; }

    public int ScreenshotFrames { get; set; } = 1;

    public bool Shadows { get; set; } = true;

    /// <summary>Forces this quality level on the renderer whatever the game's settings say (timing runs, tests).</summary>
    public int? Quality { get; set; }

    /// <summary>Forces the render resolution to this share of the window (0..1] whatever the game's settings say.</summary>
    public float? RenderScale { get; set; }

    /// <summary>False skips bloom even where a profile has it on (for timing runs).</summary>
    public bool Bloom { get; set; } = true;

    /// <summary>
    /// Where the native library's own F12 screenshots ("screenshot000.png", …) go: it writes them into the
    /// folder that was current when the window opened. Null leaves them in the folder the game started from.
    /// </summary>
    public string? ScreenshotFolder { get; set; }
}
