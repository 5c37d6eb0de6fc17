using System.Globalization;

namespace Overtake.Game.Garage;

/// <summary>
/// The stored text form of a car's customisation: 32-bit floats joined by "|", each written and read in the
/// device's current number format. Texts written on a device with a decimal comma keep the comma, so a
/// record is read back correctly on the device that wrote it.
/// </summary>
public static class CarTuningRecord
{
    public const char Separator = '|';

    public const string BodyColorSuffix = "_fb_color";
    public const string WheelsColorSuffix = "_wheels_color";
    public const string WindowColorSuffix = "_window_color";
    public const string WheelIndexSuffix = "_wheel_index";
    public const string SuspensionSuffix = "_susp";

    private const NumberStyles ReadStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>
    /// The fields of a record as numbers, or null when it has another count of fields. A field that is not a
    /// number throws <see cref="FormatException"/>, as <see cref="Parse"/> does; <paramref name="taken"/> hears
    /// each field as it is read, so what was read before a bad field can still count.
    /// </summary>
    public static float[]? Read(string text, int count, Action<int, float>? taken = null)
    {
        string[] fields = Split(text);
        if (fields.Length != count)
        {
            return null;
        }

        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            values[i] = Parse(fields[i]);
            taken?.Invoke(i, values[i]);
        }

        return values;
    }

    /// <summary>One number in the general format with at most 7 significant digits.</summary>
    public static string Format(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>The fields joined by "|", nothing before the first or after the last.</summary>
    public static string Join(params float[] values)
    {
        var parts = new string[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            parts[i] = Format(values[i]);
        }

        return string.Join(Separator, parts);
    }

    /// <summary>The fields of a record; empty pieces are kept, so the count is the number of "|" plus one.</summary>
    public static string[] Split(string text) => text.Split(Separator);

    /// <summary>
    /// A field in the current number format; a text that is not a number throws <see cref="FormatException"/>.
    /// Forms that the same culture writes under another copy of the culture data (direction marks around the
    /// minus, a true minus sign, native digits, the Arabic separators) read as well, so a record always reads
    /// back on the device that wrote it.
    /// </summary>
    public static float Parse(string field)
    {
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (float.TryParse(field, ReadStyle, culture, out float value))
        {
            return value;
        }

        string plain = Normalise(field, culture.NumberFormat);
        if (plain.Length > 0 && float.TryParse(plain, ReadStyle, CultureInfo.InvariantCulture, out value))
        {
            return value;
        }

        throw new FormatException($"'{field}' is not a number in the {culture.Name} number format.");
    }

    /// <summary>The text with the culture's marks replaced by invariant ones; empty when it cannot be mapped.</summary>
    private static string Normalise(string field, NumberFormatInfo format)
    {
        string text = field;
        foreach ((string symbol, string plain) in new[]
        {
            (format.NaNSymbol, "NaN"),
            (format.PositiveInfinitySymbol, "Infinity"),
            (format.NegativeInfinitySymbol, "-Infinity"),
        })
        {
            if (symbol.Length > 0 && StripMarks(text.Trim()) == StripMarks(symbol))
            {
                return plain;
            }
        }

        string decimalMark = StripMarks(format.NumberDecimalSeparator);
        string groupMark = StripMarks(format.NumberGroupSeparator);
        text = StripMarks(text);
        if (groupMark.Length > 0 && groupMark != decimalMark)
        {
            text = text.Replace(groupMark, string.Empty, StringComparison.Ordinal);
        }

        if (decimalMark.Length > 0)
        {
            text = text.Replace(decimalMark, ".", StringComparison.Ordinal);
        }

        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            switch (c)
            {
                case >= '\u0660' and <= '\u0669':
                    sb.Append((char)('0' + (c - '\u0660')));
                    break;
                case >= '\u06F0' and <= '\u06F9':
                    sb.Append((char)('0' + (c - '\u06F0')));
                    break;
                case '\u066B':
                    sb.Append('.');
                    break;
                case '\u066C' or '\u00A0' or '\u202F' or '\u2009' or '\'' or '\u2019':
                    break;
                case '\u2212' or '\u2012' or '\u2013' or '\uFE63' or '\uFF0D':
                    sb.Append('-');
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }

        return sb.ToString();
    }

    /// <summary>Drops the invisible direction and format marks (U+061C, U+200E, U+200F, the embedding marks).</summary>
    private static string StripMarks(string text)
    {
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (char.GetUnicodeCategory(c) != UnicodeCategory.Format)
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }
}
