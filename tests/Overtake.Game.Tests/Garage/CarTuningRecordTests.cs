/*
 * Tests the text form of car tuning numbers: Format writes one float, Join puts several into a
 * record, Split cuts it into pieces and Parse turns a piece back into a float. Numbers follow the
 * current culture, so a test sets the culture before it calls Format, Join or Parse. Values
 * survive a round trip only to seven significant digits, which is why some expected values differ
 * from the inputs. Further classes send records of all installed cultures through Storage and
 * parse texts in other forms of a culture.
 */
using Overtake.Game.Garage;

namespace Overtake.Game.Tests.Garage;

public sealed class CarTuningRecordTests
{
    /// <summary>
    /// Plain notation holds while the decimal exponent is from -4 to 6, so 0.0001 and 9999999 stay
    /// plain, while 0.00001234 and 10000000 switch to an exponent. Rounding comes first: 1234567.8
    /// already fills seven digits before the point and becomes 1234568.
    /// </summary>
    [Theory]
    [InlineData("en-US", 0.15f, "0.15")]
    [InlineData("de-DE", 0.15f, "0,15")]
    [InlineData("tr-TR", 0.15f, "0,15")]
    [InlineData("de-DE", -0.5f, "-0,5")]
    [InlineData("en-US", 1f, "1")]
    [InlineData("en-US", 0f, "0")]
    [InlineData("en-US", 0.333333343f, "0.3333333")]
    [InlineData("en-US", 0.123456789f, "0.1234568")]
    [InlineData("en-US", 1234567.8f, "1234568")]
    [InlineData("de-DE", 123456.78f, "123456,8")]
    [InlineData("en-US", 0.0001f, "0.0001")]
    [InlineData("en-US", 0.00001234f, "1.234E-05")]
    [InlineData("de-DE", 0.00001234f, "1,234E-05")]
    [InlineData("en-US", 9999999f, "9999999")]
    [InlineData("en-US", 10000000f, "1E+07")]
    [InlineData("en-US", 123456789f, "1.234568E+08")]
    public void NumbersAreWrittenWithSevenDigitsInTheDeviceFormat(string culture, float value, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, CarTuningRecord.Format(value));
    }

    /// <summary>
    /// The bar can separate fields in these cultures because none of them uses it inside a number,
    /// whereas a comma would clash with the decimal comma in 0,5.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1|0|0.5|0.8|0.75")]
    [InlineData("de-DE", "1|0|0,5|0,8|0,75")]
    [InlineData("tr-TR", "1|0|0,5|0,8|0,75")]
    public void FieldsAreJoinedByABarWithNothingAround(string culture, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, CarTuningRecord.Join(1f, 0f, 0.5f, 0.8f, 0.75f));
    }

    /// <summary>
    /// Parse must accept more than Format writes: outer spaces, digit groups and a leading plus.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "0,15", 0.15f)]
    [InlineData("tr-TR", "-0,25", -0.25f)]
    [InlineData("de-DE", " 1.234,5 ", 1234.5f)]
    [InlineData("en-US", "1,234.5", 1234.5f)]
    [InlineData("en-US", "+1.5E-05", 1.5e-5f)]
    [InlineData("de-DE", "1,234E-05", 1.234e-5f)]

    // A text written with a point is read as a digit group on a device with a decimal comma.
    [InlineData("de-DE", "0.15", 15f)]
    public void FieldsAreReadInTheDeviceFormat(string culture, string text, float expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, CarTuningRecord.Parse(text));
    }

    /// <summary>
    /// An empty field must throw, not count as zero; 1e fails because its exponent has no digits.
    /// </summary>
    [Theory]
    [InlineData("en-US", "")]
    [InlineData("en-US", "abc")]
    [InlineData("en-US", "1.2.3")]
    [InlineData("de-DE", "1e")]
    public void AFieldThatIsNotANumberFails(string culture, string text)
    {
        using var _ = new CultureScope(culture);
        Assert.Throws<FormatException>(() => CarTuningRecord.Parse(text));
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void ARecordReadsBackOnTheDeviceThatWroteItRoundedToSevenDigits(string culture)
    {
        using var _ = new CultureScope(culture);
        float[] values = [0.15f, 0.123456789f, -7.5f, 0.00001234f, 98765432f];
        string[] fields = CarTuningRecord.Split(CarTuningRecord.Join(values));
        Assert.Equal(values.Length, fields.Length);
        float[] back = fields.Select(CarTuningRecord.Parse).ToArray();
        // Only 0.123456789f really changes. 98765432 is written as 9.876543E+07, but floats of
        // that size are 8 apart, so 98765430f is the same float as the input.
        Assert.Equal([0.15f, 0.1234568f, -7.5f, 0.00001234f, 98765430f], back);
    }

    [Fact]
    public void SplittingKeepsEmptyPieces()
    {
        Assert.Equal(["1", string.Empty, "2", string.Empty], CarTuningRecord.Split("1||2|"));
        // Empty text still gives one piece, so a missing record has to be told apart by its field
        // count, not by an empty array.
        Assert.Single(CarTuningRecord.Split(string.Empty));
    }
}

public sealed class CarTuningRecordCultureTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "overtake-culture-" + Guid.NewGuid().ToString("N"));

    public CarTuningRecordCultureTests() => Directory.CreateDirectory(dataDir);


    // Suspension, paint and extremes: negatives, exponents both ways, NaN and infinities.
    private static readonly float[] Values = [0.371032f, -0.25f, 1.234e-5f, -3.4e38f, 98765432f, 0f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity];

    [Fact]
    public void EveryCultureReadsBackWhatItWroteThroughTheStore()
    {
        var failures = new List<string>();
        System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            Overtake.Platform.Persistence.Storage.Open(dataDir);
            foreach (System.Globalization.CultureInfo culture in System.Globalization.CultureInfo.GetCultures(System.Globalization.CultureTypes.AllCultures))
            {
                System.Globalization.CultureInfo.CurrentCulture = culture;
                string record = CarTuningRecord.Join(Values);
                Overtake.Platform.Persistence.Storage.SetString("rec_" + culture.Name, record);
            }

            // All cultures are written before any is read, and Save must come before the second
            // Open so that the records are in the directory when it is opened again.
            Overtake.Platform.Persistence.Storage.Save();
            Overtake.Platform.Persistence.Storage.Open(dataDir);
            foreach (System.Globalization.CultureInfo culture in System.Globalization.CultureInfo.GetCultures(System.Globalization.CultureTypes.AllCultures))
            {
                System.Globalization.CultureInfo.CurrentCulture = culture;
                string stored = Overtake.Platform.Persistence.Storage.GetString("rec_" + culture.Name);
                string[] fields = CarTuningRecord.Split(stored);
                if (fields.Length != Values.Length)
                {
                    failures.Add($"{culture.Name}: '{stored}' has {fields.Length} fields");
                    // The loop below indexes Values by field number, so a record with extra fields
                    // would run past its end.
                    continue;
                }

                for (int i = 0; i < fields.Length; i++)
                {
                    // The expected value gets the same seven-digit rounding as the record, but in
                    // the invariant culture, so it does not depend on the culture being tested.
                    float expected = float.Parse(Values[i].ToString("G7", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
                    try
                    {
                        float back = CarTuningRecord.Parse(fields[i]);
                        // Equals, unlike ==, treats NaN as equal to NaN, which the NaN entry in
                        // Values needs. It also treats 0 and -0 as equal, so a lost sign on zero
                        // is not reported.
                        if (!back.Equals(expected))
                        {
                            failures.Add($"{culture.Name}: '{fields[i]}' read as {back}, wrote {expected}");
                        }
                    }
                    catch (FormatException)
                    {
                        failures.Add($"{culture.Name}: '{fields[i]}' does not read back");
                    }
                }
            }
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }

        // Failures are collected so that one run names several broken cultures; the message stops
        // at twenty.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
    }

    public void Dispose()
    {
        try
        {
            // An IOException here, such as from a file still in use, is swallowed so that cleanup
            // does not fail the test.
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class CarTuningRecordForeignFormTests
{
    // Texts that a device of the culture may have written under other culture data: direction marks, a true
    // minus, native digits, Arabic separators. Each must read back on a device of the same culture.
    [Theory]
    [InlineData("ar-SA", "0\u066B371032", 0.371032f)]
    [InlineData("ar-SA", "\u0660\u066B\u0663\u0667\u0661\u0660\u0663\u0662", 0.371032f)]
    [InlineData("ar-SA", "\u061C-0\u066B5", -0.5f)]
    [InlineData("ar-SA", "\u200F-0\u066B5", -0.5f)]
    [InlineData("ar-SA", "1E\u200E-10", 1e-10f)]
    [InlineData("fa-IR", "\u06F0\u066B\u06F2\u06F5", 0.25f)]
    [InlineData("fa-IR", "\u200E\u2212\u06F1\u066B\u06F5", -1.5f)]
    [InlineData("sv-SE", "\u22120,25", -0.25f)]
    [InlineData("fr-FR", "1\u202F234,5", 1234.5f)]
    [InlineData("de-CH", "1\u2019234.5", 1234.5f)]
    [InlineData("he-IL", "\u200E-0.75", -0.75f)]
    public void AFieldInAnotherFormOfTheCultureReadsBack(string culture, string text, float expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, CarTuningRecord.Parse(text));
    }

    /// <summary>
    /// Accepting other forms must not turn junk into a number: a direction mark alone or a
    /// separator alone has no digits, and the last text has two decimal separators, like 1.2.3.
    /// </summary>
    [Theory]
    [InlineData("ar-SA", "\u061C")]
    [InlineData("ar-SA", "\u066B")]
    [InlineData("fa-IR", "\u06F1\u066B\u06F2\u066B\u06F3")]
    public void AForeignFormThatIsNoNumberStillFails(string culture, string text)
    {
        using var _ = new CultureScope(culture);
        Assert.Throws<FormatException>(() => CarTuningRecord.Parse(text));
    }
}
