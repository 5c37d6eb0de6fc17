using System.Globalization;

namespace Overtake.Bench;

/// <summary>Prints figures as <c>NAME.figure: value unit</c>, the value a plain decimal number with a point.</summary>
public sealed class BenchOutput
{
    private readonly TextWriter writer;

    public BenchOutput(TextWriter writer) => this.writer = writer;

    public string Benchmark { get; set; } = string.Empty;

    public void Report(string figure, double value, string unit)
    {
        writer.WriteLine($"{Benchmark}.{figure}: {Format(value)} {unit}");
        writer.Flush();
    }

    /// <summary>Four significant digits, never an exponent.</summary>
    public static string Format(double value)
    {
        if (value == 0 || !double.IsFinite(value))
        {
            return value == 0 ? "0" : value.ToString(CultureInfo.InvariantCulture);
        }

        int digits = Math.Max(0, 3 - (int)Math.Floor(Math.Log10(Math.Abs(value))));
        return Math.Round(value, Math.Min(digits, 15)).ToString("0.###############", CultureInfo.InvariantCulture);
    }
}
