/*
 * Checks how a run ends and begins again: damage from contacts, the crash, the money paid, the
 * statistics, the result panel, the airbag and the restart. The fixture builds the run; tests then
 * drive the car, deliver contacts, or write run values straight into the handler and call its game
 * over. Results are read from storage, the display and the captured log. Settings and network
 * backends are put in place before the run is built, because the handler acts on them as it
 * starts.
 */
using System.Net;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;

namespace Overtake.Game.Tests.Driving;

public sealed class GameOverTests : PlayerCarFixture
{
    /// <summary>
    /// Read from storage on each use, so a test keeps the balance from before and compares the
    /// difference.
    /// </summary>
    private int Money => Storage.GetInt(MoneySystem.MoneyKey);

    /// <summary>Replaces the car's handler with a fresh one, as a new car of the same template would start.</summary>
    private KP_PlayerHandler RestartWithNewHandler()
    {
        GameObject car = Car.GameObject;
        // The old handler goes at once, not at the end of the frame, so the car never carries two.
        // The step lets the new one start. Car is not reassigned here, so callers work with the
        // returned handler.
        EngineObject.DestroyImmediate(Car);
        KP_PlayerHandler made = KP_PlayerHandler.AttachTo(car, "testcar");
        Step();
        return made;
    }

    /// <summary>
    /// The numbers fit a strength of impulse / 500 times a factor for the room: 1000 / 500 = 2,
    /// then 2 x 0.9 = 1.8 offline or at density 2, and 2 x 1.25 = 2.5 at density 0.
    /// </summary>
    [Theory]
    [InlineData(null, 1000f, 1.8f)] // offline: x0.9
    [InlineData(0, 1000f, 2.5f)] // online room of density 0: x1.25
    [InlineData(2, 1000f, 1.8f)]
    public void ContactImpulseAddsDamage(int? density, float impulse, float expected)
    {
        BuildRun(trafficDensity: density);
        GameObject traffic = Traffic(40f);
        Hit(traffic, impulse);
        Assert.Equal(expected, Car.damage, 4);
        Assert.Equal(expected / 100f, Hud.hp_car.FillAmount, 4);
        // The bar loses green as it fills: 1.8 damage gives a fill of 0.018 and a green of 0.982.
        Assert.Equal(1f - (expected / 100f), Hud.hp_car.Color.g, 4);
    }

    [Fact]
    public void DrivingIntoATrafficCarDamagesTheCar()
    {
        BuildRun();
        Traffic(30f, 0f);
        Driver.Kmh = 100f;
        // At 100 km/h the car covers about 83 m in the 3 s allowed, enough to reach traffic placed
        // at 30. The damage here comes from a real collision, not from a contact handed in by the
        // test.
        Assert.True(Host.Until(() => Car.damage > 0f, 3f), "the crash did damage");
        Assert.True(Car.damage < 100f, $"damage {Car.damage}");
        Assert.Equal(Car.damage / 100f, Hud.hp_car.FillAmount, 4);
    }

    [Fact]
    public void ContactsOffTheTrafficLayerAndStrengthThreeAreNotHeavy()
    {
        BuildRun();
        Car.comboOvertaking = 5;
        GameObject wall = Traffic(40f);
        // Same object, other layer: on the traffic layer this impulse would be strength 10 and 9
        // damage, so the zero below shows that the layer decides.
        wall.Layer = 0;
        Hit(wall, 5000f);
        Assert.Equal(0f, Car.damage);

        // Strength exactly 3 is not a heavy hit: the combo stays.
        Hit(Traffic(60f), 1500f);
        // 1500 / 500 = 3, and 3 x 0.9 = 2.7: the hit does damage but leaves the combo and its
        // timer alone.
        Assert.Equal(2.7f, Car.damage, 4);
        Assert.Equal(5, Car.comboOvertaking);
        Assert.Equal(0f, Car.crashNoComboTimer);
    }

    [Fact]
    public void AHitPastHundredEndsTheRunOnceAndPaysTheRunTotal()
    {
        BuildRun();
        int before = Money;

        // Drive 3 s at 100 km/h: 21 points.
        Driver.Kmh = 100f;
        Seconds(3f);
        // The last category holds the run's total, and the payout is its whole part, so 20.9
        // points would pay 20.
        int total = (int)MathF.Floor(Car.scoresCategory[3]);
        Assert.InRange(total, 20, 21);

        // From 99 to 140 damage: one game over.
        Car.damage = 99f;
        GameObject traffic = Traffic(200f);
        // The formula runs backwards to get exactly 41 damage offline: 41 / 0.9 is the strength,
        // times 500 the impulse, and 99 + 41 = 140.
        Hit(traffic, 41f / 0.9f * 500f);
        Assert.Equal(140f, Car.damage, 2);
        Assert.True(Car.crashed);
        Assert.False(Vehicle.canControl);
        Assert.False(Vehicle.EngineRunning);
        Assert.Equal(1f, Car.Rigid!.Drag);
        Assert.Equal(1f, Hud.hp_car.FillAmount, 2);
        // The fill stops at 1 but the colour is not clamped: 1 - 140 / 100 = -0.4.
        Assert.Equal(-0.4f, Hud.hp_car.Color.g, 3);
        Assert.Equal(before + total, Money);
        Assert.Equal(total, Ads.readyDoubleMoney);

        // Later contacts are ignored.
        Hit(traffic, 5000f);
        // This hit would add another 9 damage; a crashed car takes none and is not paid twice.
        Assert.Equal(140f, Car.damage, 2);
        Assert.Equal(before + total, Money);
        Assert.True(Hud.gameOver.panelGroup.GameObject.ActiveSelf);
    }

    [Fact]
    public void AFallBelowMinusFortyEndsTheRunOnce()
    {
        BuildRun();
        int before = Money;
        Car.scoresCategory[0] = 50f;
        Car.scoresCategory[3] = 50f;
        Car.score = 50f;
        // One metre past the limit of -40, and a single step is enough to end the run.
        Car.Rigid!.Position = new System.Numerics.Vector3(0f, -41f, 0f);
        Step();
        Assert.True(Car.crashed);
        Assert.Equal(before + 50, Money);
        // The run stays over for another second of steps, and the 50 points are not paid again.
        Seconds(1f);
        Assert.Equal(before + 50, Money);
        Assert.Equal(0f, GameStats.instance!.GetStats(StatsCategory.overtake));
    }

    /// <summary>
    /// The result holds the three categories, the combo share and the total. The share is what the
    /// total has beyond the categories, taken before rounding: 19.9 - 10.5 - 3.9 - 2.2 = 3.3 gives
    /// 3, where the whole values alone would give 4.
    /// </summary>
    [Fact]
    public void RunResultSplitsTheScoreIntoFiveWholeValues()
    {
        // The combo share can be negative (the x0.2 penalty).
        Assert.Equal(new[] { 10, 3, 2, 3, 19 }, KP_PlayerHandler.RunResult(new[] { 10.5f, 3.9f, 2.2f, 19.9f }));
        // Rounding goes down, not towards zero: 2.1 - 10.5 = -8.4 becomes -9.
        Assert.Equal(new[] { 10, 0, 0, -9, 2 }, KP_PlayerHandler.RunResult(new[] { 10.5f, 0f, 0f, 2.1f }));
        Assert.Equal(new int[5], KP_PlayerHandler.RunResult(new float[4]));
    }

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: 12.5 hundredths go to the even
    /// 12, and 37.5 to the even 38.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    [InlineData(1.2349f, 1.23f)]
    public void StatisticsDistanceRoundsToTwoDecimalsTiesToEven(float km, float expected) =>
        Assert.Equal(expected, KP_PlayerHandler.StatsDistance(km));

    [Fact]
    public void StatisticsAreWrittenOnceAtGameOver()
    {
        BuildRun();
        GameStats stats = GameStats.instance!;
        // A best score above this run's 30 is stored first, so the game over must leave it
        // standing.
        stats.SetStats(StatsCategory.bestScore, 500f, false);
        Seconds(0.2f);
        Car.distance = 0.125f;
        Car.sumOvertaking = 4;
        Car.scoresCategory[3] = 30f;
        Car.GameOver();
        Assert.Equal(0.12f, stats.GetStats(StatsCategory.distance), 5);
        Assert.Equal(0.12f, stats.GetStatsForCar(StatsCategory.distance, "testcar"), 5);
        Assert.Equal(500f, stats.GetStats(StatsCategory.bestScore));
        Assert.Equal(4f, stats.GetStats(StatsCategory.overtake));

        // Second run: sums grow, the best score follows a better total.
        Car.RestartGame(false, -1);
        Car.distance = 0.375f;
        Car.sumOvertaking = 1;
        Car.scoresCategory[3] = 800.7f;
        Car.GameOver();
        // Each run is rounded and then added: 0.12 + 0.38 = 0.5. The best score is replaced
        // instead, by the whole part of 800.7.
        Assert.Equal(0.5f, stats.GetStats(StatsCategory.distance), 5);
        Assert.Equal(800f, stats.GetStats(StatsCategory.bestScore));
        Assert.Equal(5f, stats.GetStats(StatsCategory.overtake));
    }

    [Fact]
    public void WithoutInternetAThirdIsPaidAndThePanelSaysSo()
    {
        // The check goes to a closed port and fails.
        AppConfig.Set(ConfigKeys.InternetCheckUrl, $"http://127.0.0.1:{ClosedPort()}/");
        BuildRun();
        // The request runs on a real socket, so the wait goes by the wall clock and not by
        // simulated seconds.
        Assert.True(RealTimeUntil(() => Logs.Contains("Internet False")), "the check answered");
        Assert.False(Car.interent);
        int before = Money;
        Car.scoresCategory[0] = 10.4f;
        Car.scoresCategory[3] = 10.4f;
        Car.GameOver();
        // The total of 10.4 is cut to 10, and the integer third of that is 3. The advert's offer
        // below still works from the full 10.
        Assert.Equal(before + 3, Money);
        Assert.True(Logs.Contains("noInternet Money 3"));
        Assert.Equal(10, Ads.readyDoubleMoney);
        Assert.True(Hud.gameOver.notInternet!.ActiveSelf);

        // The count-up ends with the struck-through total and the third in red.
        Seconds(3.1f);
        Assert.Equal("<s>10</s> <color=red>3</color>", Hud.gameOver.sumMoney.Text);
        Assert.Equal("<color=#FFDD00>X3</color> > 30", Hud.gameOver.sumMoneyX.Text);

        // A restart keeps the result: no second check.
        Car.RestartGame(false, -1);
        Seconds(1f);
        Assert.False(Car.interent);
        // A second check would log a second line, so exactly one line proves that the restart did
        // not ask again.
        Assert.Single(Logs.Lines, l => l.Text.StartsWith("Internet ", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameOverBeforeTheCheckAnsweredPaysTheFullTotal()
    {
        // A listener that takes the request and never answers: the check waits for its 5 s time-out.
        using var silent = new HttpListener();
        int port = ClosedPort();
        silent.Prefixes.Add($"http://127.0.0.1:{port}/");
        silent.Start();
        AppConfig.Set(ConfigKeys.InternetCheckUrl, $"http://127.0.0.1:{port}/");
        // The request is under way from here on, and nothing takes it from the listener, so the
        // game over falls while the answer is open.
        BuildRun();
        int before = Money;
        Car.scoresCategory[3] = 10f;
        Car.GameOver();
        Assert.Equal(before + 10, Money);
        Assert.False(Hud.gameOver.notInternet!.ActiveSelf);
        // No result in the log means the check was still pending; the full payout is therefore the
        // default and not the outcome of a check.
        Assert.False(Logs.Contains("Internet "));
        silent.Stop();
    }

    /// <summary>
    /// Status 200 counts as online and pays everything, 503 as offline. The third is an integer
    /// division: 10 / 3 and 11 / 3 both give 3.
    /// </summary>
    [Theory]
    [InlineData(200, true, 10, 10)]
    [InlineData(503, false, 10, 3)]
    [InlineData(503, false, 11, 3)] // a third is divided down, never rounded up
    public void TheCheckIsAHeadRequestToTheSettingAgainstALocalListener(int status, bool online, int total, int paid)
    {
        using var listener = new HttpListener();
        int port = ClosedPort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        string? method = null;
        _ = Task.Run(async () =>
        {
            HttpListenerContext context = await listener.GetContextAsync();
            // Stored before the response is closed, so it is set by the time the game can log an
            // answer and the test reads it.
            method = context.Request.HttpMethod;
            context.Response.StatusCode = status;
            context.Response.Close();
        });
        AppConfig.Set(ConfigKeys.InternetCheckUrl, $"http://127.0.0.1:{port}/");
        BuildRun();
        Assert.True(RealTimeUntil(() => Logs.Contains("Internet " + online)), "the check answered");
        Assert.Equal("HEAD", method);
        Assert.Equal(online, Car.interent);
        int before = Money;
        Car.scoresCategory[3] = total;
        Car.GameOver();
        Assert.Equal(before + paid, Money);
        Assert.Equal(!online, Hud.gameOver.notInternet!.ActiveSelf);
        listener.Stop();
    }

    [Fact]
    public void ThePanelCountsUpOverThreeSecondsAndThenWorks()
    {
        BuildRun();
        Assert.False(Hud.gameOver.panelGroup.GameObject.ActiveSelf);
        Assert.False(Hud.gameOver.panelGroup.Interactable);
        Car.distance = 2.345f;
        Car.sumOvertaking = 7;
        Car.highSpeedTotal = 12.34f;
        Car.scoresCategory[0] = 300f;
        Car.scoresCategory[1] = 60f;
        Car.scoresCategory[2] = 40f;
        Car.scoresCategory[3] = 600f;
        // Set by hand, so the full amounts are shown whatever the check would have answered.
        Car.interent = true;
        Car.GameOver();
        Assert.True(Hud.gameOver.panelGroup.GameObject.ActiveSelf);
        Assert.Equal(0f, Hud.gameOver.panelGroup.Alpha);

        // Half way: half the numbers, the panel still fading in and not yet interactable.
        Seconds(1.5f);
        int shownTotal = int.Parse(Hud.gameOver.sumMoney.Text);
        // Half of 600 is 300; the range leaves room for a few frames either way.
        Assert.InRange(shownTotal, 280, 320);
        Assert.False(Hud.gameOver.panelGroup.Interactable);
        // The numbers are half way but the panel has hardly appeared, so the fade does not run
        // evenly along with the count.
        Assert.InRange(Hud.gameOver.panelGroup.Alpha, 0f, 0.1f);

        // At 3 s: the final values, the panel fully shown and working.
        Seconds(1.55f);
        // 1.5 s and 1.55 s make 3.05 s, just past the end of the count-up.
        GameOverPanel panel = Hud.gameOver;
        Assert.Equal("300", panel.distance.firstText.Text);
        Assert.Equal(ScriptLocalization.distance + " - <color=#E1FBFF>2.3 km", panel.distance.secondText.Text);
        Assert.Equal("60", panel.overtaking.firstText.Text);
        Assert.Equal(ScriptLocalization.overtacking + " -  <color=#E1FBFF>7", panel.overtaking.secondText.Text);
        Assert.Equal("40", panel.highspeed.firstText.Text);
        Assert.Equal(ScriptLocalization.highSpeed + " -  <color=#E1FBFF>12.3 s", panel.highspeed.secondText.Text);
        // The combo line is the rest of the total: 600 - 300 - 60 - 40 = 200.
        Assert.Equal("200", panel.sumCombo.firstText.Text);
        Assert.Equal(ScriptLocalization.sumCombo, panel.sumCombo.secondText.Text);
        Assert.Equal("600", panel.sumMoney.Text);
        Assert.Equal("<color=#FFDD00>X3</color> > 1800", panel.sumMoneyX.Text);
        Assert.True(panel.panelGroup.Interactable);
        Assert.Equal(1f, panel.panelGroup.Alpha, 2);
    }

    [Fact]
    public void RestartPutsTheCarAtSpawnPointZeroOfttheLocationAndClearsTheRun()
    {
        BuildRun(spawnPointCount: 3);
        Driver.Kmh = 130f;
        Seconds(2f);
        Car.GameOver();
        // The driver's speed is taken back before the restart, so the step at the end does not run
        // at 130 km/h.
        Driver.Kmh = 0f;
        Car.RestartGame(false, 0);
        Assert.False(Car.crashed);
        Assert.Equal(0f, Car.score);
        Assert.Equal(0f, Car.damage);
        Assert.Equal(0f, Car.distance);
        Assert.Equal(new float[4], Car.scoresCategory);
        Assert.True(Vehicle.canControl);
        Assert.True(Vehicle.EngineRunning);
        Assert.Equal(0f, Car.Rigid!.Drag);
        // Compared before any step runs, so the position is the one the restart itself set.
        Assert.Equal(SpawnPoints[0].Position, Car.Rigid.Position);
        Assert.False(Hud.gameOver.panelGroup.GameObject.ActiveSelf);
        Assert.Equal(0f, Hud.hp_car.FillAmount);
        Step();
        Assert.True(Logs.Contains("Find Grounds"));
    }

    [Fact]
    public void ARestartStartsWithoutTheLongNoOvertakePenalty()
    {
        BuildRun();
        Driver.Kmh = 130f;
        Seconds(1f);

        // 25 s without an overtake: the score runs at x0.2 until the next one.
        Car.comboOvertakingTime = 25f;
        Car.GameOver();
        Car.RestartGame(false, -1);
        Assert.Equal(0f, Car.comboOvertakingTime);

        // The restarted run scores at the full rate again: 130 km/h for 2 s is 14 points at x1.
        Seconds(0.5f);
        float before = Car.score;
        Seconds(2f);
        // Compared in whole points. With the x0.2 penalty still on, the same 2 s would bring only
        // 2.8.
        Assert.Equal(14f, Car.score - before, 0);
    }

    [Fact]
    public void TheAirbagWaitsAtTheSteeringWheelInflatesAtTheEndAndHidesAtRestart()
    {
        Resources.RegisterTemplate(KP_PlayerHandler.PillowPath, () => new GameObject("pillow"));
        try
        {
            BuildRun(beforeCar: () => { });
            // The wheel is added after the first handler has started, and a handler fetches its
            // airbag at its start, so a second handler is needed to see it.
            var wheel = new GameObject("SteeringWheel", Car.Transform);
            wheel.Transform.LocalPosition = new System.Numerics.Vector3(-0.4f, 0.3f, 0.5f);
            Vehicle.SteeringWheel = wheel.Transform;

            // A car whose template has a steering wheel gets the airbag when it starts.
            KP_PlayerHandler second = RestartWithNewHandler();
            GameObject pillow = second.pillow!;
            Assert.Same(wheel.Transform, pillow.Transform.Parent);
            Assert.False(pillow.ActiveSelf);
            Assert.Equal(System.Numerics.Vector3.Zero, pillow.Transform.LocalPosition);

            second.GameOver();
            Assert.True(pillow.ActiveSelf);
            Seconds(0.45f);
            // Within half a second the airbag is nearly at its full width of 90.
            Assert.InRange(pillow.Transform.LocalScale.X, 80f, 90f);

            // Inflated, then shaken for 1.5 s, it settles at its full size.
            Seconds(2f);
            Assert.Equal(90f, pillow.Transform.LocalScale.X, 0);
            Assert.Equal(70f, pillow.Transform.LocalScale.Z, 0);
            Seconds(1f);
            second.RestartGame(false, -1);
            Assert.False(pillow.ActiveSelf);
            Assert.Equal(System.Numerics.Vector3.Zero, pillow.Transform.LocalScale);
        }
        finally
        {
            // The template registration is static, so it is removed even when an assertion fails.
            Resources.Unregister(KP_PlayerHandler.PillowPath);
        }
    }

    [Fact]
    public void WithoutGroundBelowTheCarStaysFrozenAndKeepsLooking()
    {
        // A second start location beside the road, where there is nothing below.
        BuildRun();
        var nowhere = new GameObject("Nowhere").Transform;
        nowhere.Position = new System.Numerics.Vector3(500f, 1f, 0f);
        // Becomes location 1 behind the one the run was built with, which is the index the restart
        // asks for.
        Manager.spawns.Add(new LoactionsSapwns { spawnPoints = new[] { nowhere } });
        Car.RestartGame(false, 1);
        Assert.Equal(nowhere.Position, Car.Rigid!.Position);
        Assert.True(Car.Rigid.IsKinematic);
        int before = Logs.Lines.Count(l => l.Text == "NoGrounds");
        Seconds(1.05f);
        Assert.True(Car.Rigid.IsKinematic);
        // Two more misses in 1.05 s: the search for ground repeats about every half second while
        // the car stays kinematic.
        Assert.Equal(before + 2, Logs.Lines.Count(l => l.Text == "NoGrounds"));
        Assert.Equal(1, Manager.spawnPoint);
    }

    [Fact]
    public void OnlineRestartUsesTheActorNumberAndTheEndIsAnnouncedToTheOthers()
    {
        var net = new CallRecordingNetwork(5, "Kit");
        // The backend is in place before the car is made, so the handler starts as an online
        // player's.
        BuildRun(spawnPointCount: 3, beforeCar: () => NetworkClient.Backend = net);
        Assert.True(Car.Enabled);

        // Actor 5 with three spawn points: point (5 - 1) mod 3 = 1.
        Car.GameOver();
        Assert.Single(net.Calls);
        Assert.Equal(("CrashPlayer", RpcTarget.Others), (net.Calls[0].Method, net.Calls[0].Target));
        // The name sent is the local player's nickname, and it goes to the others only.
        Assert.Equal(new object?[] { "Kit" }, net.Calls[0].Args);
        Car.RestartGame(true, -1);
        Assert.Equal(SpawnPoints[1].Position, Car.Rigid!.Position);

        // The receiving side shows the line for 7 s.
        Car.CrashPlayer("Ann");
        Assert.Equal("<color=#FFBB00>Ann</color> - " + ScriptLocalization.crashed, Hud.message!.Text);
        Assert.True(Hud.message.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnotherPlayersCopySwitchesItselfOffWithoutALog()
    {
        var net = new CallRecordingNetwork(2, "Kit");
        BuildRun(beforeCar: () => NetworkClient.Backend = net);
        var copy = new GameObject("RemoteCar");
        copy.AddComponent<Overtake.Platform.Physics.Rigidbody>().UseGravity = false;
        copy.AddComponent<Overtake.Platform.Vehicles.VehicleController>();
        copy.AddComponent<NetworkView>().IsMine = false;
        KP_PlayerHandler remote = KP_PlayerHandler.AttachTo(copy, "testcar");
        Step();
        Assert.False(remote.Enabled);
        // That line belongs to a missing score configuration; a remote copy being off is normal
        // and stays silent.
        Assert.False(Logs.Contains("opps"));

        // Its contacts do nothing: a heavy traffic hit leaves its damage, combo and timers, and the own car, as they were.
        remote.comboOvertaking = 3;
        remote.comboOvertakingTime = 2f;
        // Strength 100, which would be 90 damage and a lost combo on the player's own car.
        Hit(remote, Traffic(40f), 50000f);
        Assert.Equal((0f, 3, 2f, 0f), (remote.damage, remote.comboOvertaking, remote.comboOvertakingTime, remote.crashNoComboTimer));
        Assert.False(remote.crashed);
        Assert.True(Car.Enabled);
        Assert.Equal(0f, Car.damage);
        Assert.False(Car.crashed);
    }

    [Fact]
    public void WithoutTheScoreConfigurationTheHandlerSwitchesOff()
    {
        // The scene holds the car alone, with no game manager to supply the score configuration.
        // The log line with the loaded scene count is what shows that the handler noticed.
        Build(_ =>
        {
            var car = new GameObject("PlayerCar");
            car.AddComponent<Overtake.Platform.Physics.Rigidbody>().UseGravity = false;
            car.AddComponent<Overtake.Platform.Vehicles.VehicleController>();
            KP_PlayerHandler.AttachTo(car, "testcar");
        });
        Assert.True(Logs.Contains("opps  " + SceneLoader.LoadedSceneCount));
    }
}
