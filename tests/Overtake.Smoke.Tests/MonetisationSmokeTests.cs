using System.Text.Json;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>
/// The ads, the daily reward and the store in the real window, clicked through by scripted steps (the
/// OVERTAKE_STEPS variable) as a player would. Every flow saves pictures on the way; with OVERTAKE_SMOKE_SHOTS
/// set to a folder they are copied there to be looked at.
/// </summary>
public sealed class MonetisationSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-money-{Guid.NewGuid():N}");
    private readonly LoopbackEndpoint time;

    public MonetisationSmokeTests()
    {
        Directory.CreateDirectory(dir);
        time = new LoopbackEndpoint(() => (200, LoopbackEndpoint.UnixTimeJson(DateTimeOffset.UtcNow.ToUnixTimeSeconds())));
    }

    private string Data => Path.Combine(dir, "data");

    public void Dispose()
    {
        time.Dispose();
        string? keep = Environment.GetEnvironmentVariable("OVERTAKE_SMOKE_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            foreach (string png in Directory.GetFiles(dir, "*.png"))
            {
                File.Copy(png, Path.Combine(keep, Path.GetFileName(png)), true);
            }
        }

        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_2000_and_one_closed_early_pays_nothing()
    {
        // Step: the menu with no reward due (the time endpoint does not answer), the notice closed.
        string log = Play("Menu", timeEndpoint: false, Steps(
            "press UpdatePanel/Card/Close",
            "wait 2",
            "press FreeMoneyButton",
            "wait 1",
            Shot("ad-showing.png"),
            "press AdScreen/Card/Close",
            "until ConfirmClose",
            Shot("ad-confirm-early-close.png"),
            "press ConfirmClose/Close",
            "wait 2.5",
            "press FreeMoneyButton",
            "wait 15.5",
            Shot("ad-earned.png"),
            "press AdScreen/Card/Close",
            "wait 1",
            Shot("menu-after-ad.png"),
            "quit"));

        // Check: one early close, one paid ad, and the top bar shows the new balance.
        Assert.Contains("User are not rewarded", log);
        Assert.Contains("User reward earned", log);
        Assert.Contains("event-Ads add 2000!", log);
        Assert.Equal(7000, StoredInt("Money"));
        PngReader.Image earned = Picture("ad-earned.png");
        Assert.True(Count(earned, (r, g, b) => g > 170 && r < 140 && b < 160) > 2000, "the earned ad shows no green");
        Assert.True(Count(Picture("menu-after-ad.png"), (r, g, b) => r > 200 && g > 160 && b < 110) > 200, "no gold balance in the top bar");
    }

    [Fact]
    public void The_double_payout_after_a_game_over_pays_twice_the_run_total()
    {
        // Step: drive a while, crash, press x2 money and watch the ad to the end.
        string log = Play("GameOnline", timeEndpoint: false, Steps(
            "until HUD/PauseButton",
            "wait 12",
            "crash",
            "wait 4",
            Shot("x2-game-over.png"),
            "press DoubleMoney",
            "wait 1",
            Shot("x2-ad.png"),
            "wait 15",
            Shot("x2-earned.png"),
            "press AdScreen/Card/Close",
            "wait 1",
            Shot("x2-after.png"),
            "quit"), autodrive: true);

        // Check: the run total was paid once at game over (the internet check answers) and twice more after the ad.
        Assert.Contains("X2", log);
        Assert.Contains("event-Ads X2!", log);
        Assert.Contains("event-Run Scene - GameOnline", log);
        Assert.DoesNotContain("noInternet", log);
        int gained = StoredInt("Money") - 5000;
        Assert.True(gained > 0 && gained % 3 == 0, $"gained {gained}: not three times a run total");
    }

    [Fact]
    public void A_first_visit_offers_day_one_of_the_daily_reward()
    {
        string log = Play("Menu", timeEndpoint: true, Steps(
            "until DailyRewardPanel/Card",
            "wait 0.5",
            Shot("daily-under-update-notice.png"),
            "press UpdatePanel/Card/Close",
            "wait 0.5",
            Shot("daily-reward.png"),
            "press DailyRewardPanel/Card/Claim",
            "wait 1",
            Shot("daily-claimed.png"),
            "quit"));

        Assert.Contains("Day In Row -> 1", log);
        Assert.Equal(1, time.Requests);
        Assert.Equal(1, StoredInt("DayInRow"));
        Assert.Equal(7000, StoredInt("Money"));

        // Check: today's tile is bright green, the other six are grey.
        Assert.True(Count(Picture("daily-reward.png"), (r, g, b) => g > 220 && r < 40 && b < 40) > 3000, "no green tile for today");
    }

    [Fact]
    public void The_store_tab_shows_prices_and_a_confirmed_purchase_credits_the_coins()
    {
        string log = Play("Menu", timeEndpoint: false, Steps(
            "press UpdatePanel/Card/Close",
            "wait 1",
            "press TabStore",
            "wait 1.5",
            Shot("store.png"),
            "press Select_m5f",
            "wait 0.5",
            Shot("store-car-offer.png"),
            "press Offer_50000_money/Buy",
            "until PurchaseDialog",
            "wait 0.5",
            Shot("store-confirm.png"),
            "press PurchaseDialog/Panel/Buy",
            "wait 1",
            Shot("store-bought.png"),
            "quit"));

        Assert.Contains("Purchasing product: 50000_money", log);
        Assert.Contains("HandleSuccessfulPurchase: 50000_money", log);
        Assert.Equal(55000, StoredInt("Money"));
    }

    private static string Steps(params string[] steps) => string.Join("; ", steps);

    private string Shot(string name) => "shot " + Path.Combine(dir, name);

    /// <summary>Runs the game on a scene with the steps; returns the log after checking it ran them all cleanly.</summary>
    private string Play(string scene, bool timeEndpoint, string steps, bool autodrive = false)
    {
        string config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        string closed = $"http://127.0.0.1:{LoopbackEndpoint.FreePort()}/";
        File.WriteAllText(Path.Combine(config, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["serverUri"] = timeEndpoint ? time.Url : closed,
            ["internetCheckUrl"] = time.Url,
            ["socialChannelUrl"] = "https://example.org/overtake",
            ["hostBackend"] = false,
            ["backendUrl"] = closed,
            ["paymentScriptUrl"] = closed + "pay.php",
        }));

        var args = new List<string> { "--scene", scene, "--data-dir", Data };
        if (autodrive)
        {
            args.Add("--autodrive");
        }

        (int code, string output) = GameProcess.Run(dir, args, new Dictionary<string, string> { ["OVERTAKE_STEPS"] = steps });
        Assert.True(code == 0, $"exit {code}\n{output}");
        string log = File.ReadAllText(Path.Combine(Data, "overtake.log"));
        Assert.Contains("steps: quit", log);
        Assert.DoesNotContain("[error]", log);
        return log;
    }

    private int StoredInt(string key)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
        return doc.RootElement.GetProperty("values").GetProperty(key).GetProperty("int").GetInt32();
    }

    private PngReader.Image Picture(string name) => PngReader.Read(File.ReadAllBytes(Path.Combine(dir, name)));

    private static int Count(PngReader.Image image, Func<int, int, int, bool> match)
    {
        int n = 0;
        for (int i = 0; i < image.Rgba.Length; i += 4)
        {
            n += match(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]) ? 1 : 0;
        }

        return n;
    }
}
