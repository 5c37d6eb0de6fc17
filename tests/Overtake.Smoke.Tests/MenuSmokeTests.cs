using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>The garage in the real window: the first car on the turntable left of the garage card.</summary>
public sealed class MenuSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-menu-{Guid.NewGuid():N}");

    public MenuSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Menu_shows_the_first_car_beside_the_garage_card()
    {
        string png = Path.Combine(dir, "menu.png");
        string data = Path.Combine(dir, "data");

        // Step: a first launch straight into the menu; the notice of what is new in this version is closed first.
        (int code, string output) = GameProcess.Run(
            dir,
            ["--scene", "Menu", "--data-dir", data],
            new Dictionary<string, string> { ["OVERTAKE_STEPS"] = $"press UpdatePanel/Card/Close; wait 1; shot {png}; quit" });
        Assert.True(code == 0, $"exit {code}\n{output}");
        string log = File.ReadAllText(Path.Combine(data, "overtake.log"));
        Assert.Contains("spwanCars/hatch/hatch", log);
        Assert.DoesNotContain("[error]", log);

        // Check: the yellow first car stands left of the card, below the top bar.
        PngReader.Image image = PngReader.Read(File.ReadAllBytes(png));
        int left = 0;
        int right = 0;
        for (int y = 90; y < image.Height - 120; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = ((y * image.Width) + x) * 4;
                if (image.Rgba[i] > 190 && image.Rgba[i + 1] > 160 && image.Rgba[i + 2] < 90)
                {
                    if (x < image.Width * 0.62)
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

        Assert.True(left > 5000 && left > right * 4, $"yellow pixels: {left} left of the card, {right} right");

        // Check: the orange DRIVE button is drawn inside the garage card at the right.
        int at = ((340 * image.Width) + 1040) * 4;
        Assert.True(image.Rgba[at] > 180 && image.Rgba[at + 1] < 120 && image.Rgba[at + 2] < 70, $"DRIVE button colour {image.Rgba[at]},{image.Rgba[at + 1]},{image.Rgba[at + 2]}");
    }
}
