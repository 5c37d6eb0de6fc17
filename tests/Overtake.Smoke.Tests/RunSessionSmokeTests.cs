using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Overtake.Smoke.Tests;

/// <summary>
/// A run in the real window: the car drives itself among traffic until an overtake shows on the HUD, then
/// the test takes the wheel with the real keyboard, rams the traffic and watches the game-over panel count up.
/// </summary>
public sealed partial class RunSessionSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-run-session-{Guid.NewGuid():N}");
    private readonly ITestOutputHelper output;

    public RunSessionSmokeTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Day_run_overtakes_crashes_and_counts_up_the_payout()
    {
        // Normal traffic: heavy traffic keeps the self-driving car too slow for overtakes to count.
        string data = Path.Combine(dir, "data");
        using WindowSession game = WindowSession.Start(dir, data, "--scene", "GameOnline", "--autodrive");
        game.WaitForLog("scene GameOnline shown");

        // Step: let it drive until the overtake panel shows its multiplier.
        ProbedWidget combo = game.WaitForWidget("HUD/OvertakeCombo/Value", w => w.Text.StartsWith("X - ", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        output.WriteLine($"first overtake after {game.Elapsed.TotalSeconds:F0} s");
        game.Screenshot("run-day-overtake");
        Assert.Contains("OVERTAKES", game.Widgets().Where(w => w.Path.EndsWith("HUD/OvertakeCombo/Name", StringComparison.Ordinal)).Select(w => w.Text));
        Assert.True(combo.Y > 0 && combo.Y + combo.Height < 720, $"overtake panel off-screen: {combo}");

        // Step: take over with the real keyboard, gas held, and steer into the traffic until the run ends.
        game.RamTrafficUntilGameOver(TimeSpan.FromSeconds(150));
        output.WriteLine($"run over after {game.Elapsed.TotalSeconds:F0} s");
        Assert.Contains("autodrive: the player took over", game.Log);
        Assert.Contains("RUN OVER", game.Widgets().Select(w => w.Text));

        // Check: the payout counts up from 0 to the run's total over a few seconds.
        int first = Payout(game);
        game.Screenshot("run-game-over-counting");
        game.WaitUntil(() => Payout(game) > first, "the payout to count up", TimeSpan.FromSeconds(10));
        game.WaitForWidget("HUD/GameOverPanel/Box/ExitMenu", w => w.Kind == "Button");
        game.Screenshot("run-game-over");
        Assert.DoesNotContain("[error]", game.Log);
    }

    [Fact]
    public void Night_run_shows_the_hud_while_driving()
    {
        using WindowSession game = WindowSession.Start(dir, Path.Combine(dir, "data"), "--scene", "GameOnlineNight", "--autodrive");
        game.WaitForLog("scene GameOnlineNight shown");

        // Step: drive until the speedometer reads a scoring speed, then keep the HUD.
        game.WaitForWidget("Speed Dial/Speed", w => int.TryParse(w.Text, out int kmh) && kmh >= 110, TimeSpan.FromSeconds(30));
        game.Screenshot("run-night-hud");
        IReadOnlyList<ProbedWidget> hud = game.Widgets();
        foreach (string part in new[] { "HUD/Score/Value", "HUD/PauseButton", "Run Instruments/Drift" })
        {
            ProbedWidget w = hud.First(h => h.Path.EndsWith(part, StringComparison.Ordinal));
            Assert.True(w.X >= 0 && w.Y >= 0 && w.X + w.Width <= 1280 && w.Y + w.Height <= 720, $"{part} off-screen: {w}");
        }

        Assert.DoesNotContain("[error]", game.Log);
    }

    /// <summary>The payout shown now: the last whole number of the sum line (after any struck-out full sum).</summary>
    private static int Payout(WindowSession game)
    {
        ProbedWidget sum = game.WaitForWidget("HUD/GameOverPanel/Box/SumMoney");
        MatchCollection numbers = Number().Matches(Tags().Replace(sum.Text, " "));
        return numbers.Count == 0 ? 0 : int.Parse(numbers[^1].Value.Replace(",", string.Empty), System.Globalization.CultureInfo.InvariantCulture);
    }

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    [GeneratedRegex("[0-9][0-9,]*")]
    private static partial Regex Number();
}
