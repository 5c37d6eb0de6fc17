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

    /// <summary>Just before the 3D scene is drawn, after the engine stepped (list scene covers here).</summary>
    void BeforeDraw(HostContext context)
    {
    }

    /// <summary>After the 3D scene was drawn, in window pixels (UI, overlays).</summary>
    void DrawOverlay(HostContext context);

    /// <summary>Before the window closes.</summary>
    void Shutdown(HostContext context);
}
