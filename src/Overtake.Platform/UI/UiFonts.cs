namespace Overtake.Platform.UI;

/// <summary>Measures glyphs for text layout; the window host installs one backed by the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of a character at a font size, in the same units as the size.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>Distance between two baselines at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Headless stand-in: fixed fractions of the font size, close to a sans-serif font's average.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Advance(int codepoint, float fontSize) => codepoint switch
    {
        ' ' => fontSize * 0.32f,
        '\t' => fontSize * 1.28f,
        'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or 'ı' or 'I' or 'İ' => fontSize * 0.3f,
        'm' or 'w' or 'M' or 'W' or 'Ш' or 'Щ' or 'Ж' or 'ш' or 'щ' or 'ж' => fontSize * 0.85f,
        _ => fontSize * 0.58f,
    };

    public float LineHeight(float fontSize) => fontSize * 1.17f;
}

/// <summary>Text settings shared by every label: the measurer and the font the executable asks for.</summary>
public static class UiFonts
{
    private static ITextMeasurer measurer = new ApproximateTextMeasurer();

    private static int[]? atlas;

    /// <summary>
    /// Every character the window's font atlas holds: Latin with Latin-1 and Latin Extended-A (Turkish ğĞışŞİ),
    /// Cyrillic, typographic punctuation, currency signs and the arrows and marks the HUD and menus draw.
    /// A text character outside it shows as "?".
    /// </summary>
    public static IReadOnlyList<int> AtlasCodepoints => atlas ??= BuildAtlas();

    /// <summary>A font file path or fontconfig family name that replaces DejaVu Sans (the `font` setting).</summary>
    public static string? FontOverride { get; set; }

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? new ApproximateTextMeasurer();
            Version++;
        }
    }

    /// <summary>Changes whenever the measurer does, so cached layouts know to redo themselves.</summary>
    public static int Version { get; private set; }

    private static int[] BuildAtlas()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        for (int c = 0x400; c <= 0x4FF; c++)
        {
            list.Add(c);
        }

        // Dashes, quotes, bullet, ellipsis, narrow no-break space (grouped digits), euro, lira, rouble, numero;
        // multiplication sign and degree are in Latin-1; the steering arrows, triangles and check marks.
        list.AddRange(new[]
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x202F, 0x20AC, 0x20BA, 0x20BD, 0x2116,
            0x2190, 0x2192, 0x25B2, 0x25BA, 0x25BC, 0x25C4, 0x2713, 0x2714,
        });
        return list.ToArray();
    }
}
