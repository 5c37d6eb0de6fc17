/*
 * Pins down how CarTuningRecord.Read treats a record as a whole: a wrong field count gives null, a
 * malformed field throws, and both tests set CurrentCulture first because the field numbers follow
 * its format.
 */
using System.Globalization;
using Overtake.Game.Garage;

namespace Overtake.Game.Tests.Garage;

public sealed class CarTuningRecordReadTests
{
    [Theory]
    [InlineData("1|0.5|0.25", 3, new[] { 1f, 0.5f, 0.25f })]
    [InlineData("1|0.5", 3, null)] // too few fields: nothing is read
    [InlineData("1|0.5|0.25|1", 3, null)] // too many
    [InlineData("", 3, null)]
    public void AStoredRecordReadsOnlyWithItsCountOfFields(string text, int count, float[]? expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, CarTuningRecord.Read(text, count));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ABadFieldThrowsAfterTheFieldsBeforeItWereHeard()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var heard = new List<(int, float)>();
            // Three pieces match the count, so reading starts: piece 0 gives 0.5 and is reported,
            // the empty piece 1 throws, and piece 2 is never reported.
            Assert.Throws<FormatException>(() => CarTuningRecord.Read("0,5||1", 3, (i, v) => heard.Add((i, v))));
            Assert.Equal(new[] { (0, 0.5f) }, heard);
            Assert.Equal(new[] { 0.5f, 1f }, CarTuningRecord.Read(CarTuningRecord.Join(0.5f, 1f), 2));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
