using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Rendering;

/// <summary>
/// A camera's picture drawn on the CPU: every active mesh renderer on the camera's layers, lit by the scene's
/// sun and ambient light, over the camera's clear colour, then the scene volume's colour grading and vignette
/// when the camera uses post-processing. Used by tools, which run without a window.
/// </summary>
public static class SoftwareCamera
{
    /// <summary>Draws every active camera that has a target texture (a headless host's draw step).</summary>
    public static void RenderTargets()
    {
        foreach (Camera c in Camera.AllCameras.ToArray())
        {
            if (c.IsActiveAndEnabled && c.TargetTexture != null)
            {
                c.Render();
            }
        }
    }

    public static Texture2D Render(Camera camera, int width, int height)
    {
        var r = new SoftwareRenderer
        {
            FieldOfView = camera.FieldOfView,
            CameraPosition = camera.Transform.Position,
            CameraRotation = camera.Transform.Rotation,
            Orthographic = camera.Orthographic,
            OrthographicSize = camera.OrthographicSize,
            Ambient = RenderSettings.AmbientLight,
        };
        if (RenderSettings.Sun is { } sun && sun.IsActiveAndEnabled)
        {
            r.LightDirection = sun.Transform.Forward;
            r.LightColor = sun.Color * sun.Intensity;
        }

        foreach (MeshRenderer m in EngineObject.FindObjectsByType<MeshRenderer>())
        {
            if (m.GameObject.ActiveInHierarchy && (camera.CullingMask & (1 << m.GameObject.Layer)) != 0)
            {
                r.AddRenderer(m);
            }
        }

        Texture2D picture = r.Render(width, height, camera.GameObject.Name);
        Color clear = camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : RenderSettings.SkyColor;
        Over(picture, clear);
        if (camera.RenderPostProcessing)
        {
            Grade(picture, RenderPlan.Effects(Volume.Active?.Profile, false));
        }

        picture.Apply();
        return picture;
    }

    /// <summary>The picture over a background colour, alpha included.</summary>
    private static void Over(Texture2D picture, Color background)
    {
        byte[] p = picture.Pixels;
        for (int i = 0; i < p.Length; i += 4)
        {
            float a = p[i + 3] / 255f;
            float keep = 1f - a;
            float outA = a + (background.a * keep);
            for (int k = 0; k < 3; k++)
            {
                float bg = k == 0 ? background.r : k == 1 ? background.g : background.b;
                float c = outA > 1e-5f ? ((p[i + k] / 255f * a) + (bg * background.a * keep)) / outA : 0f;
                p[i + k] = ToByte(c);
            }

            p[i + 3] = ToByte(outA);
        }
    }

    /// <summary>The window's colour grading on the CPU: tint and exposure, contrast, saturation, vignette.</summary>
    private static void Grade(Texture2D picture, PostEffects fx)
    {
        if (fx == PostEffects.None)
        {
            return;
        }

        byte[] p = picture.Pixels;
        int w = picture.Width;
        int h = picture.Height;
        float aspect = (float)w / h;
        var shape = new Vector2(aspect, 1f) / (new Vector2(aspect, 1f).Length() * 0.5f);
        var scale = new Vector3(fx.Tint.r, fx.Tint.g, fx.Tint.b) * fx.ExposureScale;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = ((y * w) + x) * 4;
                var c = new Vector3(p[i], p[i + 1], p[i + 2]) / 255f * scale;
                c = ((c - new Vector3(0.5f)) * fx.Contrast) + new Vector3(0.5f);
                float luma = Vector3.Dot(c, new Vector3(0.2126f, 0.7152f, 0.0722f));
                c = Vector3.Lerp(new Vector3(luma), c, fx.Saturation);
                var uv = new Vector2((x + 0.5f) / w, (y + 0.5f) / h);
                float d = ((uv - new Vector2(0.5f)) * shape).Length();
                c *= 1f - (fx.Vignette * SmoothStep(0.4f, 1f, d));
                p[i] = ToByte(c.X);
                p[i + 1] = ToByte(c.Y);
                p[i + 2] = ToByte(c.Z);
            }
        }
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
