using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>Opens a map run in the window, its car driving itself, and looks for the instruments.</summary>
public sealed class RunInstrumentsSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-run-{Guid.NewGuid():N}");

    public RunInstrumentsSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_run_shows_the_dials_and_the_minimap_while_driving()
    {
        string png = Path.Combine(dir, "run.png");

        // Step: open the first map through the boot scene and let the car drive itself for 300 frames.
        (int code, string output) = GameProcess.Run(dir, ["--scene", "GameOnline", "--autodrive", "--screenshot", png, "--frames", "300", "--data-dir", Path.Combine(dir, "data")]);
        Assert.True(code == 0, $"exit {code}\n{output}");
        Assert.Contains("spwan", output);
        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));

        // Check: the RPM arc's orange fill is lit in the bottom half of the picture, towards the middle.
        int orange = Count(image, 0, image.Width, image.Height / 2, image.Height, (r, g, b) => r > 220 && g is > 110 and < 190 && b < 70);
        Assert.True(orange > 400, $"only {orange} orange pixels of the RPM fill");

        // Check: the minimap's dark panel sits near the top right corner, with the light road line on it.
        int x0 = image.Width - 270;
        int dark = Count(image, x0, x0 + 180, 30, 160, (r, g, b) => r < 70 && g < 75 && b < 90);
        int road = Count(image, x0, x0 + 180, 30, 160, (r, g, b) => r > 190 && g > 190 && b > 190);
        Assert.True(dark > 150 * 90, $"only {dark} minimap pixels");
        Assert.True(road > 100, $"only {road} pixels of the road on the minimap");
    }

    private static int Count(PngReader.Image image, int x0, int x1, int y0, int y1, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                if (match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
