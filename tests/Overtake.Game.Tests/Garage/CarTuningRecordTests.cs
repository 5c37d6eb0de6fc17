using Overtake.Game.Garage;

namespace Overtake.Game.Tests.Garage;

public sealed class CarTuningRecordTests
{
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

    [Theory]
    [InlineData("en-US", "1|0|0.5|0.8|0.75")]
    [InlineData("de-DE", "1|0|0,5|0,8|0,75")]
    [InlineData("tr-TR", "1|0|0,5|0,8|0,75")]
    public void FieldsAreJoinedByABarWithNothingAround(string culture, string expected)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(expected, CarTuningRecord.Join(1f, 0f, 0.5f, 0.8f, 0.75f));
    }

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
        Assert.Equal([0.15f, 0.1234568f, -7.5f, 0.00001234f, 98765430f], back);
    }

    [Fact]
    public void SplittingKeepsEmptyPieces()
    {
        Assert.Equal(["1", string.Empty, "2", string.Empty], CarTuningRecord.Split("1||2|"));
        Assert.Single(CarTuningRecord.Split(string.Empty));
    }
}
