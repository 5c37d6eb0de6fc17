using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;

namespace Overtake.Game.Scenes.Run;

/// <summary>The dial, ring and marker shapes of the instruments, drawn once in code.</summary>
internal static class InstrumentSprites
{
    private const int Size = 128;

    private static Sprite? disc;
    private static Sprite? ring;
    private static Sprite? arrow;

    /// <summary>A filled circle (dial faces, car icons).</summary>
    public static Sprite Disc => disc ??= Make("Disc", (x, y) => Circle(x, y, 0.97f, 0f));

    /// <summary>A thick ring (the RPM arc under its fill).</summary>
    public static Sprite Ring => ring ??= Make("Ring", (x, y) => Circle(x, y, 0.97f, 0.8f));

    /// <summary>An arrow pointing up (the player's marker).</summary>
    public static Sprite Arrow => arrow ??= Make("Arrow", ArrowShape);

    private static Sprite Make(string name, Func<float, float, float> coverage)
    {
        var tex = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // -1..1 with y up; four samples per texel smooth the edges.
                float a = 0f;
                for (int s = 0; s < 4; s++)
                {
                    float u = ((x + 0.25f + (0.5f * (s % 2))) / Size * 2f) - 1f;
                    float v = 1f - ((y + 0.25f + (0.5f * (s / 2))) / Size * 2f);
                    a += coverage(u, v);
                }

                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a / 4f));
            }
        }

        tex.Apply();
        return new Sprite(tex, name);
    }

    private static float Circle(float x, float y, float outer, float inner)
    {
        float r = MathF.Sqrt((x * x) + (y * y));
        return r <= outer && r >= inner ? 1f : 0f;
    }

    private static float ArrowShape(float x, float y)
    {
        // A chevron: inside the triangle and outside the notch at its base.
        bool triangle = y < 0.9f && y > -0.8f && MathF.Abs(x) < (0.9f - y) * 0.45f;
        bool notch = y < -0.3f && MathF.Abs(x) < (-0.3f - y) * 0.9f;
        return triangle && !notch ? 1f : 0f;
    }
}
