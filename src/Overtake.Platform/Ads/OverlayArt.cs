using System.Numerics;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Platform.Ads;

/// <summary>
/// The little pictures of the house advertisements, drawn in code once per launch: a sports car in
/// profile, a sun disc and a dusk sky. The textures are plain pixel data, so they work headless too.
/// </summary>
public static class OverlayArt
{
    public static readonly Color Orange = new(1f, 0.45f, 0.12f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);
    public static readonly Color Green = new(0.25f, 0.8f, 0.4f);
    public static readonly Color Ink = new(0.06f, 0.07f, 0.1f);
    public static readonly Color Muted = new(0.68f, 0.72f, 0.8f);

    private static Sprite? car;
    private static Sprite? sun;
    private static Sprite? sky;
    private static Sprite? disc;

    public static Sprite Car => car ??= Draw(512, 192, "HouseAdCar", 2, CarPixel);

    public static Sprite Sun => sun ??= Draw(128, 128, "HouseAdSun", 2, SunPixel);

    /// <summary>Top to bottom: deep blue to a warm horizon.</summary>
    public static Sprite Sky => sky ??= Draw(4, 128, "HouseAdSky", 1, SkyPixel);

    /// <summary>A soft white disc (pills, the banner's icon backdrop).</summary>
    public static Sprite Disc => disc ??= Draw(64, 64, "HouseAdDisc", 2, (x, y) => InCircle(x, y, 32f, 32f, 30f) ? Color.White : Color.Clear);

    private static Sprite Draw(int w, int h, string name, int samples, Func<float, float, Color> shade)
    {
        var tex = new Texture2D(w, h, name);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Supersampled so the edges are smooth when the picture is scaled up.
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        float px = x + ((sx + 0.5f) / samples);
                        float py = h - y - 1 + ((sy + 0.5f) / samples);
                        Color c = shade(px, py);
                        r += c.r * c.a;
                        g += c.g * c.a;
                        b += c.b * c.a;
                        a += c.a;
                    }
                }

                tex.SetPixel(x, y, a > 0f ? new Color(r / a, g / a, b / a, a / (samples * samples)) : Color.Clear);
            }
        }

        tex.Apply();
        return new Sprite(tex, name);
    }

    private static bool InCircle(float x, float y, float cx, float cy, float r) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) < r * r;

    private static Color SkyPixel(float x, float y)
    {
        float t = y / 128f;
        var horizon = new Color(1f, 0.55f, 0.3f);
        var middle = new Color(0.55f, 0.22f, 0.45f);
        var top = new Color(0.08f, 0.08f, 0.25f);
        return t < 0.45f ? Color.Lerp(horizon, middle, t / 0.45f) : Color.Lerp(middle, top, (t - 0.45f) / 0.55f);
    }

    private static Color SunPixel(float x, float y)
    {
        float d = MathF.Sqrt(((x - 64f) * (x - 64f)) + ((y - 64f) * (y - 64f)));
        if (d > 62f)
        {
            return Color.Clear;
        }

        // Horizontal gaps in the lower half, the classic dusk sun.
        float band = (64f - y) / 8f;
        if (y < 56f && band - MathF.Floor(band) < 0.22f + (band * 0.04f))
        {
            return Color.Clear;
        }

        return Color.Lerp(new Color(1f, 0.35f, 0.45f), new Color(1f, 0.88f, 0.35f), y / 128f);
    }

    /// <summary>A low coupé facing right, wheels on the bottom edge.</summary>
    private static Color CarPixel(float x, float y)
    {
        var wheelA = new Vector2(122f, 40f);
        var wheelB = new Vector2(398f, 40f);
        const float tyre = 37f;
        foreach (Vector2 w in new[] { wheelA, wheelB })
        {
            float d = Vector2.Distance(new Vector2(x, y), w);
            if (d < tyre)
            {
                if (d < 7f)
                {
                    return new Color(0.15f, 0.15f, 0.17f);
                }

                if (d < 23f)
                {
                    // Five spokes on a silver rim.
                    float angle = MathF.Atan2(y - w.Y, x - w.X);
                    float spoke = MathF.Abs(MathF.Sin(angle * 2.5f));
                    return d > 20f || spoke < 0.35f ? new Color(0.82f, 0.84f, 0.88f) : new Color(0.3f, 0.31f, 0.35f);
                }

                return new Color(0.07f, 0.07f, 0.08f);
            }
        }

        bool archA = Vector2.Distance(new Vector2(x, y), wheelA) < tyre + 6f;
        bool archB = Vector2.Distance(new Vector2(x, y), wheelB) < tyre + 6f;

        // Body: a long low block with a sloping nose and a rounded tail.
        float noseTop = 96f - (MathF.Max(0f, x - 420f) * 0.28f);
        bool body = x > 18f && x < 496f && y > 30f && y < noseTop;
        if (x < 40f && y > 30f)
        {
            body &= InCircle(x, y, 40f, MathF.Min(MathF.Max(y, 52f), 74f), 22f);
        }

        if (x > 476f)
        {
            body &= y < 80f && InCircle(x, y, 476f, MathF.Min(MathF.Max(y, 50f), 62f), 20f);
        }

        // Cabin: a trapezoid on top, its windscreen raked towards the nose.
        float cabinTop = 148f;
        float left = Mathf.Lerp(128f, 196f, (y - 96f) / (cabinTop - 96f));
        float right = Mathf.Lerp(420f, 318f, (y - 96f) / (cabinTop - 96f));
        bool cabin = y >= 94f && y < cabinTop && x > left && x < right;
        if (!body && !cabin)
        {
            return Color.Clear;
        }

        if ((archA || archB) && y < 80f)
        {
            return Color.Clear;
        }

        if (cabin)
        {
            float inset = 9f;
            float wl = Mathf.Lerp(128f, 196f, (y - 96f) / (cabinTop - 96f)) + inset;
            float wr = Mathf.Lerp(420f, 318f, (y - 96f) / (cabinTop - 96f)) - inset;
            bool window = y > 100f && y < cabinTop - 8f && x > wl && x < wr && MathF.Abs(x - 262f) > 5f;
            if (window)
            {
                // A glint across the glass.
                bool glint = MathF.Abs((x - 262f) + ((y - 120f) * 1.2f)) < 6f;
                return glint ? new Color(0.55f, 0.75f, 0.95f) : Color.Lerp(new Color(0.12f, 0.2f, 0.32f), new Color(0.25f, 0.42f, 0.6f), (y - 100f) / 40f);
            }
        }

        if (x > 478f && y > 66f && y < 78f)
        {
            return new Color(1f, 0.96f, 0.75f);
        }

        if (x < 32f && y > 64f && y < 80f)
        {
            return new Color(0.95f, 0.1f, 0.1f);
        }

        // Racing stripe and a shade towards the sills.
        if (y > 78f && y < 84f && body)
        {
            return new Color(1f, 0.93f, 0.85f);
        }

        if (MathF.Abs(x - 262f) < 1.5f && y > 40f && y < 94f)
        {
            return new Color(0.55f, 0.16f, 0.05f);
        }

        float shade = Mathf.Clamp01((y - 30f) / 110f);
        return Color.Lerp(new Color(0.72f, 0.2f, 0.05f), new Color(1f, 0.5f, 0.15f), shade);
    }
}
