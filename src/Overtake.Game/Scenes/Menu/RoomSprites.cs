/*
 * Draws the lobby's small marks pixel by pixel into textures and gathers them in one sprite sheet.
 * The first read of Sheet runs Make, and later reads return the same sheet; for each mark Make
 * passes a shape test to Draw, which asks it about every pixel centre.
 */
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Menu;

/// <summary>
/// The marks of the lobby rows, drawn once in code: 0 a padlock, 1 to 3 one to three traffic bars
/// (light, normal, heavy), 7 a sun (the day map) and 8 a moon (the night map); 4 to 6 are empty.
/// </summary>
public static class RoomSprites
{
    private const int Size = 64;

    private static SpriteSheet? sheet;

    public static SpriteSheet Sheet => sheet ??= Make();

    /// <summary>
    /// The order of the Add calls sets the numbers that sprite tags use, so the empty marks must
    /// stay to keep the sun at 7.
    /// </summary>
    private static SpriteSheet Make()
    {
        var s = new SpriteSheet("RoomMarks");
        s.Add(Draw("Lock", new Color(1f, 0.82f, 0.25f), Lock));
        for (int bars = 1; bars <= 3; bars++)
        {
            int n = bars;
            s.Add(Draw("Density" + n, new Color(1f, 0.55f, 0.2f), (x, y) => Bars(x, y, n)));
        }

        for (int i = 4; i <= 6; i++)
        {
            s.Add(Draw("Empty" + i, Color.White, (_, _) => false));
        }

        s.Add(Draw("Day", new Color(1f, 0.85f, 0.3f), Sun));
        s.Add(Draw("Night", new Color(0.7f, 0.78f, 1f), Moon));
        return s;
    }

    private static Sprite Draw(string name, Color color, Func<float, float, bool> inside)
    {
        var tex = new Texture2D(Size, Size, "RoomMark" + name);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // -1..1, y up.
                float u = ((x + 0.5f) / Size * 2f) - 1f;
                float v = 1f - ((y + 0.5f) / Size * 2f);
                // Outside pixels keep the mark's colour with zero alpha, so filtered edges fade
                // without a foreign tint.
                tex.SetPixel(x, y, inside(u, v) ? color : new Color(color.r, color.g, color.b, 0f));
            }
        }

        tex.Apply();
        return new Sprite(tex, name);
    }

    private static bool Lock(float x, float y)
    {
        bool body = MathF.Abs(x) < 0.62f && y > -0.85f && y < 0.1f;
        float r = MathF.Sqrt((x * x) + ((y - 0.1f) * (y - 0.1f)));
        bool shackle = y >= 0.1f && r < 0.5f && r > 0.3f;
        bool keyhole = MathF.Abs(x) < 0.09f && y > -0.55f && y < -0.2f;
        return (body && !keyhole) || shackle;
    }

    private static bool Bars(float x, float y, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Bar 0 spans x -0.8 to -0.4 and rises to -0.3; bar 1 starts at -0.24 and rises to
            // 0.1.
            float left = -0.8f + (i * 0.56f);
            float top = -0.3f + (i * 0.4f);
            if (x > left && x < left + 0.4f && y > -0.85f && y < top)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Sun(float x, float y)
    {
        float r = MathF.Sqrt((x * x) + (y * y));
        float a = MathF.Atan2(y, x);
        // The sine of four times the angle peaks in size eight times a turn, giving eight rays.
        bool ray = r > 0.6f && r < 0.95f && MathF.Abs(MathF.Sin(a * 4f)) > 0.8f;
        return r < 0.45f || ray;
    }

    private static bool Moon(float x, float y)
    {
        bool disc = (x * x) + (y * y) < 0.7f;
        // The second circle, shifted up and right, leaves a crescent at the lower left.
        bool cut = ((x - 0.35f) * (x - 0.35f)) + ((y - 0.25f) * (y - 0.25f)) < 0.5f;
        return disc && !cut;
    }
}
