using System.Diagnostics;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>The widget gallery in the real window: the font loads and the UI draws where the layout puts it.</summary>
public sealed class WidgetsSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-widgets-{Guid.NewGuid():N}");

    public WidgetsSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Widgets_gallery_draws_text_and_the_picked_colour()
    {
        string png = Path.Combine(dir, "widgets.png");
        string data = Path.Combine(dir, "data");

        // Step: open the gallery for 10 frames and save the window (1280×720: canvas scale 2/3).
        (int code, string output) = Overtake(["--scene", "Widgets", "--screenshot", png, "--frames", "10", "--data-dir", data]);
        Assert.True(code == 0, $"exit {code}\n{output}");

        // Check: the system font was found and loaded (Latin, Cyrillic, Turkish).
        string log = File.ReadAllText(Path.Combine(data, "overtake.log"));
        Assert.Contains("UI font:", log);
        Assert.DoesNotContain("[error]", log);

        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));

        // Check: the Russian label (canvas 700,140 from the top-left, 560×56) has light glyph pixels.
        int light = Count(image, 467, 93, 373, 37, (r, g, b) => r > 200 && g > 200 && b > 200);
        Assert.True(light > 150, $"only {light} light pixels where the Russian label is");

        // Check: the swatch beside the colour picker shows the picker's red.
        int red = Count(image, 1200, 220, 30, 80, (r, g, b) => r > 170 && g < 70 && b < 80);
        Assert.True(red > 2000, $"only {red} red pixels in the swatch");
    }

    private static int Count(PngReader.Image image, int x0, int y0, int w, int h, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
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

    private (int Code, string Output) Overtake(string[] args) => GameProcess.Run(dir, args);
}
