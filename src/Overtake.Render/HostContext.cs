namespace Overtake.Render;

/// <summary>What modules may read about the window host.</summary>
public sealed class HostContext
{
    public int WindowWidth { get; internal set; }

    public int WindowHeight { get; internal set; }

    /// <summary>False headless; modules then skip device work.</summary>
    public bool HasWindow { get; internal set; }
}
