using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Raylib_cs;

namespace Overtake.Render.UI;

/// <summary>
/// The UI font at a few atlas sizes (crisp small and large text), with Latin, Latin-1, Latin Extended-A
/// (Turkish ğĞışŞİ) and Cyrillic glyphs; measures with the largest atlas so layout and drawing agree.
/// </summary>
public sealed class UiFontSet : ITextMeasurer, IDisposable
{
    private static readonly int[] AtlasSizes = { 18, 36, 72 };
    private readonly Font[] fonts;
    private readonly bool builtIn;
    private readonly Dictionary<int, float> advances = new();
    private readonly float fallbackAdvance;

    private UiFontSet(Font[] fonts, bool builtIn)
    {
        this.fonts = fonts;
        this.builtIn = builtIn;
        Font m = fonts[^1];
        for (int i = 0; i < m.GlyphCount; i++)
        {
            GlyphInfo g = GlyphAt(m, i);
            float adv = g.AdvanceX > 0 ? g.AdvanceX : RecAt(m, i).Width;
            advances[g.Value] = adv / m.BaseSize;
        }

        fallbackAdvance = advances.TryGetValue('?', out float q) ? q : 0.6f;
    }

    public bool IsBuiltIn => builtIn;

    public static int[] Codepoints() => UiFonts.AtlasCodepoints.ToArray();

    /// <summary>Loads the font file, or raylib's built-in font (with an error logged) when there is none.</summary>
    public static UiFontSet Load(string? path)
    {
        if (path != null)
        {
            int[] cps = Codepoints();
            var loaded = new Font[AtlasSizes.Length];
            bool ok = true;
            for (int i = 0; i < AtlasSizes.Length; i++)
            {
                loaded[i] = Raylib.LoadFontEx(path, AtlasSizes[i], cps, cps.Length);
                if (!Raylib.IsFontValid(loaded[i]) || loaded[i].GlyphCount < cps.Length / 2)
                {
                    ok = false;
                    break;
                }

                Raylib.SetTextureFilter(loaded[i].Texture, TextureFilter.Bilinear);
            }

            if (ok)
            {
                Log.Info($"UI font: {path}");
                return new UiFontSet(loaded, false);
            }

            Log.Error($"could not load the UI font {path}; using the built-in font (no Cyrillic or Turkish letters)");
        }
        else
        {
            Log.Error($"no UI font found through fontconfig ({FontLocator.DefaultFamily}); using the built-in font (no Cyrillic or Turkish letters)");
        }

        return new UiFontSet(new[] { Raylib.GetFontDefault() }, true);
    }

    /// <summary>The atlas to draw a pixel size with: the smallest at least that big.</summary>
    public Font For(float pixelSize)
    {
        foreach (Font f in fonts)
        {
            if (f.BaseSize >= pixelSize * 0.95f)
            {
                return f;
            }
        }

        return fonts[^1];
    }

    public float Advance(int codepoint, float fontSize)
    {
        float a = advances.TryGetValue(codepoint, out float v) ? v : fallbackAdvance;

        // The built-in font is drawn with one pixel of spacing per 10 of size.
        return (a + (builtIn ? 0.1f : 0f)) * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.17f;

    public void Dispose()
    {
        if (builtIn)
        {
            return;
        }

        foreach (Font f in fonts)
        {
            Raylib.UnloadFont(f);
        }
    }

    private static unsafe GlyphInfo GlyphAt(Font f, int i) => f.Glyphs[i];

    private static unsafe Rectangle RecAt(Font f, int i) => f.Recs[i];
}
