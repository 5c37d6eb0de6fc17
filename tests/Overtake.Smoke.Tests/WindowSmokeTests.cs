using System.Diagnostics;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>Runs the real executable in a window (under Xvfb on CI) and looks at what it drew.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-smoke-{Guid.NewGuid():N}");

    public WindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Demo_screenshot_is_a_real_picture_with_plus_x_on_the_right()
    {
        string png = Path.Combine(dir, "demo.png");
        string data = Path.Combine(dir, "data");

        // Step: run the demo for 30 frames and save the window.
        Run run = Overtake(["--scene", "Demo", "--screenshot", png, "--frames", "30", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");

        // Check: the file is a PNG of the window size.
        Assert.True(File.Exists(png), "no screenshot written");
        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // Check: not one flat colour, but a lit scene with many shades.
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            colours.Add(image.Rgba[i] | (image.Rgba[i + 1] << 8) | (image.Rgba[i + 2] << 16));
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the picture");

        // Check: the red box stands at +X, so red shows in the right half far more than in the left.
        (int left, int right) = CountRed(image);
        Assert.True(right > 500 && right > left * 3, $"red pixels: {left} left, {right} right (a mirrored picture?)");

        // Check: the log file went to the data folder.
        Assert.Contains("screenshot saved", File.ReadAllText(Path.Combine(data, "overtake.log")));
    }

    [Theory]
    [InlineData("0", false, "MSAA off")]
    [InlineData("1", false, "MSAA off")] // edge smoothing in the post pass instead of samples
    [InlineData("2", false, "MSAA off")] // Xvfb draws on the CPU: high's samples become the post pass
    [InlineData("2", true, "MSAA 4x")] // ... unless told to keep them, so the multisampled path is drawn too
    public void Every_quality_level_draws_the_lit_demo_the_right_way_round(string quality, bool samplesOnCpu, string msaa)
    {
        string png = Path.Combine(dir, $"demo-q{quality}{(samplesOnCpu ? "-msaa" : "")}.png");
        string data = Path.Combine(dir, "data-q" + quality + (samplesOnCpu ? "-msaa" : ""));

        // Step: run the demo at this quality level and save the window.
        var environment = new Dictionary<string, string> { ["OVERTAKE_MSAA_ON_CPU"] = samplesOnCpu ? "1" : "0" };
        (int code, string output) = GameProcess.Run(dir, ["--scene", "Demo", "--quality", quality, "--screenshot", png, "--frames", "30", "--data-dir", data], environment);
        var run = new Run(code, output);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        string log = File.ReadAllText(Path.Combine(data, "overtake.log"));
        Assert.DoesNotContain("did not compile", log);

        // Check: a shaded picture with the red box at +X, drawn with the level's anti-aliasing.
        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            colours.Add(image.Rgba[i] | (image.Rgba[i + 1] << 8) | (image.Rgba[i + 2] << 16));
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the picture");
        (int left, int right) = CountRed(image);
        Assert.True(right > 500 && right > left * 3, $"red pixels: {left} left, {right} right");
        bool cpu = log.Contains("drawn on the CPU");
        Assert.True(msaa != "MSAA 4x" || log.Contains("MSAA 4x") || log.Contains("not supported here"), log);
        Assert.True(msaa == "MSAA 4x" || log.Contains(msaa) || (quality == "2" && !cpu && log.Contains("MSAA 4x")), log);
    }

    [Fact]
    public void TestTrack_screenshot_shows_the_car_on_the_road()
    {
        string png = Path.Combine(dir, "track.png");

        // Step: open the test track for 60 frames and save the window.
        Run run = Overtake(["--scene", "TestTrack", "--screenshot", png, "--frames", "60", "--data-dir", Path.Combine(dir, "data")]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));

        // Check: the red car sits in the middle of the picture, seen from straight behind.
        (int left, int right) = CountRed(image);
        Assert.True(left > 2000 && right > 2000 && Math.Abs(left - right) < (left + right) / 4, $"red pixels: {left} left, {right} right");

        // Check: the bottom rows are asphalt (dark grey), so the car stands on the road.
        int asphalt = 0;
        int y0 = image.Height - 20;
        for (int y = y0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                int r = image.Rgba[i];
                int g = image.Rgba[i + 1];
                int b = image.Rgba[i + 2];
                if (r < 110 && Math.Abs(r - g) < 20 && Math.Abs(g - b) < 25)
                {
                    asphalt++;
                }
            }
        }

        Assert.True(asphalt > image.Width * 20 / 2, $"only {asphalt} road pixels in the bottom rows");
    }

    [Fact]
    public void NightDemo_at_half_render_resolution_fills_the_window_and_glows()
    {
        string png = Path.Combine(dir, "night.png");
        string data = Path.Combine(dir, "data");

        // Step: draw the night street at half the window's resolution for 30 frames.
        Run run = Overtake(["--scene", "NightDemo", "--render-scale", "0.5", "--screenshot", png, "--frames", "30", "--data-dir", data]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Contains("scene image 640x360", File.ReadAllText(Path.Combine(data, "overtake.log")));

        // Check: the picture is scaled up to the whole window, not a corner of it.
        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        int lit = 0;
        int litRight = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                colours.Add(image.Rgba[i] | (image.Rgba[i + 1] << 8) | (image.Rgba[i + 2] << 16));
                if (image.Rgba[i] > 200 && image.Rgba[i + 1] > 120)
                {
                    lit++;
                    litRight += x >= image.Width * 3 / 4 ? 1 : 0;
                }
            }
        }

        Assert.True(colours.Count > 500, $"only {colours.Count} colours in the picture");

        // Check: a dark night with bright windows, some of them in the window's right quarter.
        Assert.InRange(lit, 2000, image.Width * image.Height / 5);
        Assert.True(litRight > 500, $"only {litRight} lit pixels in the right quarter");
    }

    [Theory]
    [InlineData("--quality", "3")]
    [InlineData("--render-scale", "2")]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--width", "10")]
    [InlineData("--scene")]
    public void Bad_flags_print_usage_and_exit_2(params string[] args)
    {
        Run run = Overtake([.. args, "--data-dir", Path.Combine(dir, "data")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("usage: Overtake", run.Output);
    }

    [Fact]
    public void Unknown_scene_exits_2_with_an_error()
    {
        Run run = Overtake(["--scene", "Nowhere", "--data-dir", Path.Combine(dir, "data")]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Nowhere", run.Output);
    }

    private static (int Left, int Right) CountRed(PngReader.Image image)
    {
        int left = 0;
        int right = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                byte r = image.Rgba[i];
                byte g = image.Rgba[i + 1];
                byte b = image.Rgba[i + 2];
                if (r > 140 && g < 70 && b < 70)
                {
                    if (x < image.Width / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }

        return (left, right);
    }

    private Run Overtake(string[] args)
    {
        (int code, string output) = GameProcess.Run(dir, args);
        return new Run(code, output);
    }

    private sealed record Run(int ExitCode, string Output);
}
