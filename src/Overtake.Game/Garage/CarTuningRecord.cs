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

    /// <summary>A field in the current number format; a text that is not a number throws <see cref="FormatException"/>.</summary>
    public static float Parse(string field) => float.Parse(field, ReadStyle, CultureInfo.CurrentCulture);
}
