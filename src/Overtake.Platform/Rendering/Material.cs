/*
 * Keeps shader properties in one dictionary per value type, keyed by case-sensitive name, beside a
 * set of enabled keywords. The Set methods store a value and raise Version, which a renderer can
 * compare with the number it last saw. Color and MainTexture are shortcuts to the "_BaseColor" and
 * "_BaseMap" entries.
 */
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>
/// Shader name plus named properties. Known names: "_BaseColor" (colour), "_EmissionColor" (colour),
/// "_Metallic" and "_Smoothness" (floats), "_BaseMap" (texture); the keyword "_EMISSION" turns emission on.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);

    public Material(string shaderName = "Lit", string name = "Material")
    {
        ShaderName = shaderName;
        Name = name;
        // Stored directly rather than through SetColor, so a new material is white and still at
        // Version 0.
        colors["_BaseColor"] = Color.White;
    }

    /// <summary>A copy with the same shader and properties, as `new Material(other)`.</summary>
    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        // Entries are copied one by one, so later edits to one material do not reach the other,
        // though both refer to the same texture objects. Version is not copied: the new material
        // starts at 0.
        foreach (KeyValuePair<string, Color> p in source.colors)
        {
            colors[p.Key] = p.Value;
        }

        foreach (KeyValuePair<string, float> p in source.floats)
        {
            floats[p.Key] = p.Value;
        }

        foreach (KeyValuePair<string, Texture2D?> p in source.textures)
        {
            textures[p.Key] = p.Value;
        }

        keywords.UnionWith(source.keywords);
        RenderQueueTransparent = source.RenderQueueTransparent;
    }

    public string Name { get; set; }

    /// <summary>"Lit", "Unlit", "Glass" (transparent lit) or "Emissive".</summary>
    public string ShaderName { get; set; }

    /// <summary>Drawn after opaque objects with blending.</summary>
    public bool RenderQueueTransparent { get; set; }

    /// <summary>Bumped on every change so the renderer can cache uniforms.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor("_BaseColor");
        set => SetColor("_BaseColor", value);
    }

    /// <summary>
    /// A colour that was not set reads as black, the same as a stored black; HasProperty tells them
    /// apart.
    /// </summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : Color.Black;

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        // Rises even when the value equals the old one.
        Version++;
    }

    /// <summary>
    /// Tests keys, not values, so a texture set to null still counts as present. Keywords are not
    /// looked at.
    /// </summary>
    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    public float GetFloat(string name) => floats.TryGetValue(name, out float f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out Texture2D? t) ? t : null;

    public void SetTexture(string name, Texture2D? value)
    {
        textures[name] = value;
        Version++;
    }

    public Texture2D? MainTexture
    {
        get => GetTexture("_BaseMap");
        set => SetTexture("_BaseMap", value);
    }

    public void EnableKeyword(string keyword)
    {
        // Add returns false if the keyword is already on, so enabling it again leaves Version
        // alone and forces no refresh.
        if (keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>
    /// This is the live set, not a copy: enabling a new keyword while looping over it makes the
    /// loop throw.
    /// </summary>
    public IEnumerable<string> Keywords => keywords;

    public override string ToString() => $"Material({Name}, {ShaderName})";
}
