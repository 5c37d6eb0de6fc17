using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>Scene-wide lighting: ambient light, fog and sky. Scene builders set them; they reset with the engine.</summary>
public static class RenderSettings
{
    static RenderSettings() => Engine.AfterReset += Reset;

    public static Color AmbientLight { get; set; } = new(0.35f, 0.38f, 0.45f);

    public static bool Fog { get; set; }

    public static Color FogColor { get; set; } = new(0.6f, 0.7f, 0.8f);

    public static float FogStart { get; set; } = 150f;

    public static float FogEnd { get; set; } = 900f;

    public static Color SkyColor { get; set; } = new(0.45f, 0.62f, 0.85f);

    /// <summary>The directional light used as the sun; the first directional light when unset.</summary>
    public static Light? Sun { get; set; }

    public static void Reset()
    {
        AmbientLight = new Color(0.35f, 0.38f, 0.45f);
        Fog = false;
        FogColor = new Color(0.6f, 0.7f, 0.8f);
        FogStart = 150f;
        FogEnd = 900f;
        SkyColor = new Color(0.45f, 0.62f, 0.85f);
        Sun = null;
    }
}
