using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Scenes;

/// <summary>Small pieces scene builders compose: the atmosphere, the main camera, a directional light, lit
/// materials and objects that draw one mesh.</summary>
public static class SceneParts
{
    /// <summary>Sky and ambient light, with fog from <paramref name="fogStart"/> to <paramref name="fogEnd"/>
    /// in the sky's colour; no fog when <paramref name="fogEnd"/> is 0.</summary>
    public static void Atmosphere(Color sky, Color ambient, float fogStart = 0f, float fogEnd = 0f)
    {
        RenderSettings.AmbientLight = ambient;
        RenderSettings.SkyColor = sky;
        RenderSettings.Fog = fogEnd > 0f;
        if (RenderSettings.Fog)
        {
            RenderSettings.FogColor = sky;
            RenderSettings.FogStart = fogStart;
            RenderSettings.FogEnd = fogEnd;
        }
    }

    /// <summary>The camera tagged "MainCamera", clearing to <paramref name="background"/>.</summary>
    public static Camera MainCamera(Color background, float fieldOfView = 60f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>A directional light, made the scene's sun.</summary>
    public static Light Sun(string name, Color color, float intensity, LightShadows shadows, float pitch, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.Rotation = Mathf.Euler(pitch, yaw, 0f);
        Light sun = go.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = color;
        sun.Intensity = intensity;
        sun.Shadows = shadows;
        RenderSettings.Sun = sun;
        return sun;
    }

    public static Material Lit(Color color, float metallic, float smoothness)
    {
        var m = new Material("Lit") { Color = color };
        m.SetFloat("_Metallic", metallic);
        m.SetFloat("_Smoothness", smoothness);
        return m;
    }

    public static GameObject Part(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.Position = position;
        return go;
    }
}
