namespace Overtake.Render;

/// <summary>
/// A piece of the window host that owns one backend (input, audio, UI drawing, ...). The host calls every
/// registered module in registration order.
/// </summary>
public interface IHostModule
{
    /// <summary>After the window and GL context exist.</summary>
    void Init(HostContext context);

    /// <summary>At the start of each frame, before the engine steps (read devices here).</summary>
    void BeforeFrame(HostContext context);

    /// <summary>After the 3D scene was drawn, in window pixels (UI, overlays).</summary>
    void DrawOverlay(HostContext context);

    /// <summary>Before the window closes.</summary>
    void Shutdown(HostContext context);
}

/// <summary>What modules may read about the window host.</summary>
public sealed class HostContext
{
    public int WindowWidth { get; internal set; }

    public int WindowHeight { get; internal set; }

    /// <summary>False headless; modules then skip device work.</summary>
    public bool HasWindow { get; internal set; }
}

/// <summary>Modules the executable registers before it starts the host.</summary>
public static class HostModules
{
    private static readonly List<IHostModule> Registered = new();

    public static IReadOnlyList<IHostModule> All => Registered;

    public static void Register(IHostModule module) => Registered.Add(module);
}
