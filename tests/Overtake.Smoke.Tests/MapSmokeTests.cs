using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>Flies along map A by day and by night in the real window and looks at the pictures.</summary>
public sealed class MapSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-map-smoke-{Guid.NewGuid():N}");

    public MapSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData("GameOnline", false)]
    [InlineData("GameOnlineNight", true)]
    public void Map_screenshot_shows_the_road_ahead_and_the_sky(string scene, bool night)
    {
        string png = Path.Combine(dir, scene + ".png");

        // Step: fly along the road for 60 frames and save the window.
        (int exitCode, string output) = GameProcess.Run(dir, ["--scene", scene, "--screenshot", png, "--frames", "60", "--data-dir", Path.Combine(dir, "data")]);
        Assert.True(exitCode == 0, $"exit {exitCode}\n{output}");
        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));

        // Check: the bottom middle is asphalt (dark, grey), a band under the top of the HUD is sky (blue by day, near black at night).
        (int r, int g, int b) road = Average(image, image.Width / 2 - 100, image.Height - 60, 200, 40);
        Assert.True(road.r < 110 && Math.Abs(road.r - road.b) < 30, $"road colour {road}");
        // The sky is read below the banner, on both sides of the score panel (x 360 to 920 at 720p), clear of the
        // damage bar at the top left and the minimap at the top right.
        (int r, int g, int b) left = Average(image, 240, 90, 110, 40);
        (int r, int g, int b) right = Average(image, 926, 90, 40, 40);
        (int r, int g, int b) sky = ((left.r + right.r) / 2, (left.g + right.g) / 2, (left.b + right.b) / 2);
        Assert.True(night ? sky.r + sky.g + sky.b < 60 : sky.b > 180 && sky.b > sky.r, $"sky colour {sky}");

        // Check: at night the lit windows and lamps make bright warm pixels.
        if (night)
        {
            int bright = 0;
            for (int i = 0; i < image.Rgba.Length; i += 4)
            {
                bright += image.Rgba[i] > 200 && image.Rgba[i + 1] > 160 ? 1 : 0;
            }

            Assert.True(bright > 200, $"only {bright} bright pixels at night");
        }
    }

    private static (int, int, int) Average(PngReader.Image image, int x0, int y0, int w, int h)
    {
        long r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                r += image.Rgba[i];
                g += image.Rgba[i + 1];
                b += image.Rgba[i + 2];
            }
        }

        long n = (long)w * h;
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
