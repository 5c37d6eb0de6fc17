/*
 * Runs the game executable once per row of a case table and checks its exit code, a fragment of
 * what it printed and, for two rows, the JSON file it wrote. xUnit builds a new instance for each
 * row, so every run starts from a fresh folder holding only the marker file, and no result can be
 * left over from another row.
 */
using System.Text.Json;

namespace Overtake.Smoke.Tests;

/// <summary>The content tools run through the executable's --tool flag and answer with their exit status.</summary>
public sealed class ToolRunnerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "overtake-tools-" + Guid.NewGuid().ToString("N"));

    public ToolRunnerTests()
    {
        Directory.CreateDirectory(dir);
        // The markers are out of order along z, so chaining by distance and reversing the file
        // order give different results.
        File.WriteAllText(Path.Combine(dir, "markers.json"), "[[0, 0, 60], [0, 0, 0], [0, 0, 200], [0, 0, 30]]");
    }

    public static TheoryData<string, int, string> Cases => new()
    {
        { "help", 0, "getAllPointPoryadok --in FILE" },
        { "nosuch", 1, "nosuch: no tool named 'nosuch'" },
        { "getAllPointPoryadok --in markers.json --start 1 --out chain.json", 0, "3 of 4 markers in the chain" },
        { "getAllPointPoryadok --in markers.json --start 9 --out chain.json", 1, "--start 9 is not a marker" },
        { "getAllPointPoryadok --in missing.json --start 0 --out chain.json", 1, "getAllPointPoryadok: Could not find file" },
        { "getAllPointPoryadok --in markers.json --out chain.json", 1, "--start is needed" },
        { "RoadGenerated --in markers.json --out path.json --reverse", 0, string.Empty },
        { "IconMapGenerate --scene Nowhere", 1, "IconMapGenerate: no scene named 'Nowhere'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Tools_exit_with_zero_or_one_and_their_error_line(string command, int exitCode, string output)
    {
        // Splitting on single spaces means no argument in the table may contain a space.
        string[] args = ["--data-dir", Path.Combine(dir, "data"), "--tool", .. command.Split(' ')];

        (int code, string printed) = GameProcess.Run(dir, args);

        Assert.True(code == exitCode, $"exit {code}: {printed}");
        Assert.Contains(output, printed, StringComparison.Ordinal);
        if (command.StartsWith("getAllPointPoryadok --in markers.json --start 1", StringComparison.Ordinal))
        {
            // From index 1 (z 0) the chain goes to z 30, then 60; z 200, 140 further on, is the
            // marker left out of "3 of 4".
            Assert.Equal([[0f, 0f, 0f], [0f, 0f, 30f], [0f, 0f, 60f]], Read("chain.json"));
        }

        if (command.StartsWith("RoadGenerated", StringComparison.Ordinal))
        {
            // Reversal follows file order, not position: z 60, 0, 200, 30 becomes 30, 200, 0, 60.
            Assert.Equal([[0f, 0f, 30f], [0f, 0f, 200f], [0f, 0f, 0f], [0f, 0f, 60f]], Read("path.json"));
        }
    }

    public void Dispose() => Directory.Delete(dir, true);

    private float[][] Read(string file) => JsonSerializer.Deserialize<float[][]>(File.ReadAllText(Path.Combine(dir, file)))!;
}
