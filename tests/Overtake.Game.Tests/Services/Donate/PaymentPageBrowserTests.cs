using Microsoft.Playwright;
using Overtake.Game.Services.Donate;

namespace Overtake.Game.Tests.Services.Donate;

/// <summary>
/// The payment page in a real browser: the distribution's headless Chromium, driven through Playwright with
/// its executable path set (no browser download). The page the game opened is paid by pressing Pay, and
/// the game's next poll credits the pack.
/// </summary>
public sealed class PaymentPageBrowserTests : DonateShopFixture
{
    public const string Chromium = "/usr/bin/chromium";

    [Fact]
    public async Task Paying_on_the_page_the_game_opened_credits_the_pack_at_the_next_poll()
    {
        Assert.True(File.Exists(Chromium), $"{Chromium} is missing: install the distribution's chromium package (.ci/run does)");
        Assert.True(OpenShop());
        BuyWithEmail(10, "player@example.org");
        Assert.True(RunUntil(() => Opened.Count == 1));
        int before = Balance;

        using IPlaywright playwright = await Playwright.CreateAsync();
        await using IBrowser browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = ["--no-sandbox"],
        });
        IPage page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 900, Height = 760 } });
        await page.GotoAsync(Opened[0]);

        Assert.Equal("500 000 coins", await page.TextContentAsync("#item"));
        Assert.Equal("499 ₽ (RUB)", await page.TextContentAsync("#price"));
        Assert.Equal("player@example.org", await page.TextContentAsync("#email"));
        Directory.CreateDirectory(ShotDir);
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ShotDir, "payment-page.png") });

        await page.ClickAsync("#pay");
        await page.WaitForSelectorAsync("#result");
        Assert.Contains("is received", await page.TextContentAsync("#result"));
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(ShotDir, "payment-result.png") });

        // The poll 10 s after the post finds it paid, claims it and credits the pack.
        Assert.True(RunUntil(() => Balance != before, 30), "the pack was not credited");
        Assert.Equal(before + 500000, Balance);
        Assert.InRange(Donate.timer, 270f, PurchaseManager.CreditedSeconds);
    }

    private static string ShotDir => Path.Combine(Path.GetDirectoryName(Overtake.Platform.Core.ContentFolder.Root)!, "artifacts", "shots");
}
