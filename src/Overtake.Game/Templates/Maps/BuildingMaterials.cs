using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates.Maps;

/// <summary>
/// The glowing materials of buildings and light panels that the menu's showroom and the map scenes share.
/// One set for the whole process, so the emission switch made when a run starts holds in the map.
/// </summary>
public static class BuildingMaterials
{
    private static Material[]? all;

    /// <summary>Lit windows: warm.</summary>
    public static Material Windows => All[0];

    /// <summary>Light strips and signs: cool.</summary>
    public static Material Strips => All[1];

    /// <summary>Window bands of the day maps' buildings: plain glass with the switch off, warm light with it on.</summary>
    public static Material MapWindows => All[2];

    public static Material[] All => all ??= new[]
    {
        Glowing("building windows", new Color(0.32f, 0.3f, 0.26f), new Color(0.5f, 0.36f, 0.2f)),
        Glowing("light strips", new Color(0.3f, 0.33f, 0.38f), new Color(0.2f, 0.42f, 0.62f)),
        Glowing("map windows", Color.White, new Color(0.45f, 0.36f, 0.22f)),
    };

    private static Material Glowing(string name, Color color, Color emission)
    {
        var m = new Material("Lit", name) { Color = color };
        m.SetFloat("_Metallic", 0f);
        m.SetFloat("_Smoothness", 0.4f);
        m.SetColor("_EmissionColor", emission);
        m.EnableKeyword("_EMISSION");
        return m;
    }
}
