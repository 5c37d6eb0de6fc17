/*
 * Paints ten icons of 32 by 32 pixels into one texture and returns it as a sheet cut along the
 * same 5 by 2 grid. Make pairs a cell index with a shading function, Draw calls that function for
 * the pixels of the cell, and the shape functions answer with a colour or with Color.Clear outside
 * the shape. The grid numbers in Make and Draw must change together, or icons land in the wrong
 * cells.
 */
using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Sandbox.Scenes;

/// <summary>Small icons drawn in code for the widget gallery: a padlock, density bars, map pins and a ring.</summary>
internal static class GallerySprites
{
    private const int Cell = 32;

    public static SpriteSheet Make()
    {
        var tex = new Texture2D(Cell * 5, Cell * 2, "GallerySprites");
        Draw(tex, 0, Lock);
        for (int i = 1; i <= 3; i++)
        {
            // The lambda captures this copy because a for loop has a single variable for all its
            // passes; a delegate kept past the loop would otherwise see 4.
            int bars = i;
            Draw(tex, i, (x, y) => Bars(x, y, bars));
        }

        Draw(tex, 4, (x, y) => Disc(x, y, new Color(0.6f, 0.6f, 0.6f)));
        Draw(tex, 5, (x, y) => Disc(x, y, new Color(0.3f, 0.8f, 0.4f)));
        Draw(tex, 6, (x, y) => Disc(x, y, new Color(0.9f, 0.4f, 0.9f)));
        Draw(tex, 7, (x, y) => Pin(x, y, new Color(0.3f, 0.6f, 1f)));
        Draw(tex, 8, (x, y) => Pin(x, y, new Color(1f, 0.55f, 0.15f)));
        Draw(tex, 9, Ring);
        tex.Apply();
        return SpriteSheet.FromGrid(tex, 5, 2, "Gallery");
    }

    private static void Draw(Texture2D tex, int index, Func<float, float, Color> shade)
    {
        // Index 7 gives column 2, row 1, so its pixels start at (64, 32).
        int ox = (index % 5) * Cell;
        int oy = (index / 5) * Cell;
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                // Cell coordinates -1..1, y up.
                float u = ((x + 0.5f) / Cell * 2f) - 1f;
                // Row 0 gives about 0.97 and row 31 about -0.97, so shapes are written with y
                // pointing up.
                float v = 1f - ((y + 0.5f) / Cell * 2f);
                tex.SetPixel(ox + x, oy + y, shade(u, v));
            }
        }
    }

    private static Color Lock(float x, float y)
    {
        var gold = new Color(1f, 0.82f, 0.25f);
        bool body = MathF.Abs(x) < 0.6f && y > -0.8f && y < 0.1f;
        float r = MathF.Sqrt((x * x) + ((y - 0.1f) * (y - 0.1f)));
        bool shackle = y > 0.1f && r > 0.3f && r < 0.5f;
        bool hole = MathF.Abs(x) < 0.1f && y > -0.5f && y < -0.2f;
        return (body && !hole) || shackle ? gold : Color.Clear;
    }

    private static Color Bars(float x, float y, int count)
    {
        for (int i = 0; i < 3; i++)
        {
            float left = -0.8f + (i * 0.55f);
            // The tops rise to -0.3, 0.2 and 0.7; bars from count onwards are drawn grey instead
            // of left out.
            float height = -0.8f + ((i + 1) * 0.5f);
            if (x > left && x < left + 0.4f && y > -0.8f && y < height)
            {
                return i < count ? new Color(0.35f, 0.85f, 0.45f) : new Color(0.4f, 0.4f, 0.45f);
            }
        }

        return Color.Clear;
    }

    private static Color Disc(float x, float y, Color c) => (x * x) + (y * y) < 0.6f ? c : Color.Clear;

    private static Color Pin(float x, float y, Color c)
    {
        float r = MathF.Sqrt((x * x) + ((y - 0.25f) * (y - 0.25f)));
        bool head = r < 0.55f && r > 0.2f;
        // The half width shrinks from about 0.52 at y = 0.25 to zero at y = -0.9; the test on r
        // keeps the hole open.
        bool tip = y < 0.25f && y > -0.9f && MathF.Abs(x) < (y + 0.9f) * 0.45f && r > 0.2f;
        return head || tip ? c : Color.Clear;
    }

    private static Color Ring(float x, float y)
    {
        float r = MathF.Sqrt((x * x) + (y * y));
        return r < 0.98f && r > 0.72f ? Color.White : Color.Clear;
    }
}
