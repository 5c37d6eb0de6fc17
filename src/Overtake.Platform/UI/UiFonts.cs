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
}
