using System.Text.Json;

namespace Overtake.Smoke.Tests;

/// <summary>
/// The whole loop in the real window with the mouse and keyboard: boot, garage, buy and select a car, paint
/// it red, choose the night map in heavy traffic, crash, back to the garage; then a hard kill and a restart
/// that must find everything as it was.
/// </summary>
public sealed class LoopSessionSmokeTests : IDisposable
{
    private const int StartMoney = 30000;

    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-loop-session-{Guid.NewGuid():N}");

    public LoopSessionSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Garage_to_run_and_back_survives_a_hard_kill()
    {
        // A fresh data folder with enough money for a car and a paint job.
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"format\": 1, \"values\": {\"Money\": {\"int\": " + StartMoney + "}}}");

        string color;
        int money;
        using (WindowSession game = WindowSession.Start(dir, data))
        {
            game.WaitForLog("scene Menu shown");
            game.DismissNotices();
            game.Screenshot("loop-garage");

            // Step: buy the Arden S4 in the car shop and select it.
            game.Click(game.WaitForWidget("TabBar/TabCarshop"));
            ProbedWidget sedan = game.WaitForWidget("CarsList/Content/CarInfoButton", w => w.Text == "Arden S4");
            game.Click(sedan);
            game.Screenshot("loop-car-list");
            game.Click(game.WaitForWidget("CarShopCard/BuyCar", w => w.Kind == "Button"));
            game.Click(game.WaitForWidget("CarShopCard/SelectCar", w => w.Kind == "Button"));
            game.WaitUntil(() => Prefs(data).TryGetValue("selectedCars", out JsonElement v) && v.GetProperty("int").GetInt32() == 1, "the Arden S4 stored as selected");

            // Step: paint its body red with the colour picker (hue bar at red, then the square's bright corner) and pay.
            game.Click(game.WaitForWidget("TabBar/TabTuning"));
            game.Click(game.WaitForWidget("MainPage/OpenPaint", w => w.Kind == "Button"));
            ProbedWidget picker = game.WaitForWidget("PaintPage/ColorPicker");
            int bar = (int)(picker.Width * 0.12f);
            game.Click(picker.X + picker.Width - (bar / 2), picker.Y + picker.Height - 2);
            game.Click(picker.X + picker.Width - bar - (int)(bar * 0.3f) - 2, picker.Y + 2);
            game.Screenshot("loop-tuning-colour-picker");
            game.Click(game.WaitForWidget("PaintPage/PayPaint", w => w.Kind == "Button"));
            game.WaitUntil(() => Prefs(data).ContainsKey("sedan_fb_color"), "the paint stored");
            color = Prefs(data)["sedan_fb_color"].GetProperty("string").GetString()!;
            float[] rgb = color.Split('|').Take(3).Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.True(rgb[0] > 0.8f && rgb[1] < 0.2f && rgb[2] < 0.2f, $"paint {color} is not red");

            // Step: the settings screen, then the night map at heavy traffic.
            game.Click(game.WaitForWidget("TabBar/TabSettings"));
            game.WaitUntil(() => game.Widgets().Any(w => w.Path.Contains("/SettingsPanel/", StringComparison.Ordinal)), "the settings screen");
            game.Screenshot("loop-settings");
            game.Click(game.WaitForWidget("TabBar/TabRace"));
            game.Click(game.WaitForWidget("Density/DensityHeavy", w => w.Kind == "Toggle"));
            game.Screenshot("loop-map-choice");
            game.Click(game.WaitForWidget("RaceCard/Map1", w => w.Kind == "Button"));
            game.WaitForLog("scene GameOnlineNight shown");
            Assert.Equal(2, Prefs(data)["carD"].GetProperty("int").GetInt32());
            game.Screenshot("loop-run-red-car");

            // Step: drive into the traffic until the run is over, then back to the garage.
            game.RamTrafficUntilGameOver(TimeSpan.FromSeconds(150));
            // The panel has faded in once its buttons take clicks.
            ProbedWidget garage = game.WaitForWidget("GameOverPanel/Box/ExitMenu", w => w.Kind == "Button");
            game.Screenshot("loop-game-over");
            game.Click(garage);
            game.WaitForLog("scene Menu shown", 2);
            game.DismissNotices();
            money = Prefs(data)["Money"].GetProperty("int").GetInt32();
            Assert.True(money >= StartMoney - 15000 - 5000, $"balance {money} after the purchase, the paint and the run's payout");
            Assert.DoesNotContain("[error]", game.Log);

            // Step: pull the plug.
            game.KillHard();
        }

        // Check: a restart finds the balance, the car bought and selected, and its paint.
        Dictionary<string, JsonElement> saved = Prefs(data);
        Assert.Equal(money, saved["Money"].GetProperty("int").GetInt32());
        Assert.Equal("purchased", saved["sedan"].GetProperty("string").GetString());
        Assert.Equal(1, saved["selectedCars"].GetProperty("int").GetInt32());
        Assert.Equal(color, saved["sedan_fb_color"].GetProperty("string").GetString());
        using (WindowSession again = WindowSession.Start(dir, data))
        {
            again.WaitForLog("scene Menu shown");
            again.DismissNotices();
            Assert.Contains("spwanCars/sedan/sedan", again.Log);
            ProbedWidget balance = again.WaitForWidget("TopBar/MoneyCount");
            Assert.Equal(money, int.Parse(balance.Text.Replace(",", string.Empty), System.Globalization.CultureInfo.InvariantCulture));
            again.Screenshot("loop-garage-after-restart");
        }
    }

    private static Dictionary<string, JsonElement> Prefs(string data)
    {
        string path = Path.Combine(data, "prefs.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone());
    }
}
