namespace Overtake.Render;

/// <summary>What modules may read about the window host.</summary>
public sealed class HostContext
{
    public int WindowWidth { get; internal set; }

    public int WindowHeight { get; internal set; }

    /// <summary>False headless; modules then skip device work.</summary>
    public bool HasWindow { get; internal set; }

    /// <summary>
    /// Opaque overlay rectangles of the coming frame, in window pixels (y down), that modules list before the
    /// scene is drawn: the scene skips the pixels under them.
    /// </summary>
    public List<Raylib_cs.Rectangle> SceneCovers { get; } = new();
}
