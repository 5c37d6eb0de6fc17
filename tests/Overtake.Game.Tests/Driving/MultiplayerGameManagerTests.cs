/*
 * Checks how a run puts the player's car on the road, restarts it and ends, both offline and over
 * a fake network. The stored car choice or the FakeNetwork is set up before BuildRun, because the
 * manager acts on them once frames run; Step or Host.Seconds then lets the spawn happen. Results
 * are read from the manager, the HUD, the log, the active scene and the fake network's record of
 * created objects. Buttons are pressed by invoking their listeners, and network events are raised
 * by hand.
 */
using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Services;
using Overtake.Platform.Core;
using Overtake.Platform.Localisation;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;
using Overtake.Platform.Physics;
using Overtake.Platform.UI;

namespace Overtake.Game.Tests.Driving;

public sealed class MultiplayerGameManagerTests : RunFixture
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the scenes are registered before every one;
    /// the exit tests need the menu scene to load.
    /// </summary>
    public MultiplayerGameManagerTests() => GameScenes.RegisterAll();

    private KP_PlayerHandler Car => Manager.my_car!;

    // The panels holding these buttons may be hidden; what counts here is what the manager bound to them.
    private static void Click(Button button) => button.OnClick.Invoke();

    /// <summary>
    /// Car 0 is the fallback: nothing stored, car 3 not owned, and the out-of-range indices 9 and
    /// -1 all end there. Only the owned car 2 is spawned as chosen.
    /// </summary>
    [Theory]
    [InlineData(null, false, 0)]
    [InlineData(3, false, 0)]
    [InlineData(2, true, 2)]
    [InlineData(9, true, 0)]
    [InlineData(-1, true, 0)]
    public void Offline_the_stored_car_spawns_at_the_first_point_of_start_location_0(int? selected, bool owned, int expected)
    {
        // Step: store the choice (and its ownership), then start the run.
        if (selected is int s)
        {
            Storage.SetInt("selectedCars", s);
            // Ownership is stored under the car's name, so it can be recorded only for an index
            // that has a car.
            if (owned && s >= 0 && s < CarCount)
            {
                Storage.SetString(CarName(s), CarIdentity.Purchased);
            }
        }

        BuildRun();
        Step();

        // Check: the expected car stands at spawn point 0 of location 0, and the manager holds it.
        Assert.Equal(0, Manager.spawnPoint);
        Assert.NotNull(Manager.my_car);
        Assert.StartsWith(CarName(expected), Car.GameObject.Name);
        Assert.True(Logs.Contains("spwan" + CarName(expected)));
        // Only X and Z are compared, with a small tolerance, because the car has already been
        // through a step of physics and its height may have changed.
        Assert.Equal(SpawnPosition(0, 0).Z, Car.Transform.Position.Z, 1);
        Assert.Equal(SpawnPosition(0, 0).X, Car.Transform.Position.X, 1);
        Assert.True(Mathf.Angle(SpawnRotation(0), Car.Transform.Rotation) < 1f);
    }

    [Fact]
    public void The_spawned_car_answers_the_keyboard_and_the_hud_buttons()
    {
        BuildRun();
        Step();
        var vehicle = Car.GetComponent<Overtake.Platform.Vehicles.VehicleController>()!;
        Assert.IsType<PlayerCarControls>(vehicle.Input);

        // Step: hold W and the HUD's left button for a frame.
        var input = Engine.Service<Overtake.Platform.Input.InputSystem>();
        // A key and a HUD button arrive by different routes, and both must end up in the same
        // controls object within one frame.
        input.SimulateKey(Overtake.Platform.Input.Key.W, true);
        input.SetVirtualButton("Left", true);
        Step();

        // Check: full throttle and full left steer.
        Assert.Equal(1f, vehicle.Input!.Throttle);
        Assert.Equal(-1f, vehicle.Input.Steer);
        Assert.Equal(0f, vehicle.Input.Brake);
    }

    [Fact]
    public void Without_a_catalogue_the_run_starts_without_a_car_and_says_why()
    {
        BuildRun();
        // Emptied after BuildRun but before the first step, which is when the manager looks for a
        // car to spawn.
        CarsManager.instance!.cars.Clear();
        Step();

        Assert.Null(Manager.my_car);
        Assert.Empty(Logs.Errors);
        Assert.Contains(Logs.Warnings, w => w.Contains("no car catalogue", StringComparison.Ordinal));
        // The exit button must still be bound, so the player can leave a run that has no car.
        Assert.Equal(1, Hud.pause.back_to_garage!.OnClick.ListenerCount);
    }

    [Fact]
    public void Start_wires_the_hud_buttons_and_shows_the_banner()
    {
        BuildRun();
        Step();

        Assert.Same(Manager, MultiplayerGameManager.instance);
        Assert.True(AdsManager.instance!.bannerView!.Visible);
        Assert.True(Logs.Contains("show banner"));
        // Exactly one listener each: a second binding would make a single click act twice.
        Assert.Equal(1, Hud.pause.back_to_garage!.OnClick.ListenerCount);
        Assert.Equal(1, Hud.pause.back_to_spawn!.OnClick.ListenerCount);
        Assert.Equal(1, Hud.gameOver.exitMenu!.OnClick.ListenerCount);
        Assert.Equal(1, Hud.gameOver.restart!.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData("back to spawn")]
    [InlineData("restart")]
    public void The_restart_buttons_put_the_car_back_at_its_spawn_point_with_an_interstitial(string which)
    {
        // Step: start, let the car settle, then push it down the road.
        BuildRun();
        Host.Seconds(0.5f);
        Rigidbody body = Car.GetComponent<Rigidbody>()!;
        // Far from the spawn point and moving, so both the position and the speed checks below can
        // fail if the restart does nothing.
        body.Position = new Vector3(3f, 0.5f, 400f);
        body.Velocity = new Vector3(0f, 0f, 30f);
        // Opened by hand, since otherwise its being closed afterwards would prove nothing.
        Hud.pause.go!.SetActive(true);
        Step();

        // Step: press the button.
        Click(which == "restart" ? Hud.gameOver.restart! : Hud.pause.back_to_spawn!);
        Step();

        // Check: logged, pause panel closed, car back at the first spawn point and at rest, interstitial asked for.
        Assert.True(Logs.Contains("restart"));
        Assert.False(Hud.pause.go.ActiveSelf);
        Assert.Equal(SpawnPosition(0, 0).Z, Car.Transform.Position.Z, 0);
        // Near rest rather than exactly zero, as a step of physics runs after the car is put back.
        Assert.True(body.Velocity.Length() < 1f);
        Assert.True(Logs.Contains("Reklama inst"));
    }

    [Fact]
    public void Restart_at_another_start_location_makes_it_the_current_one_without_an_ad()
    {
        BuildRun();
        Step();
        // Called directly instead of through a button: the interstitial belongs to the button
        // press, so its log line must be absent here.
        Manager.restartSpawnPointGame(1);
        Step();

        Assert.Equal(1, Manager.spawnPoint);
        Assert.Equal(SpawnPosition(1, 0).Z, Car.Transform.Position.Z, 0);
        Assert.False(Logs.Contains("Reklama inst"));
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("game over")]
    public void Offline_both_exit_buttons_load_the_menu(string which)
    {
        BuildRun();
        Step();
        Click(which == "pause" ? Hud.pause.back_to_garage! : Hud.gameOver.exitMenu!);
        Step();

        Assert.Equal("Menu", SceneLoader.ActiveScene!.Name);
    }

    [Fact]
    public void Online_nothing_spawns_until_the_room_is_joined_then_the_car_takes_point_actor_minus_one_mod_count()
    {
        // Step: connected but outside a room as actor 6.
        FakeNetwork net = FakeNetwork.Install(actorNumber: 6);
        BuildRun();
        // A whole second passes, so the missing car is down to the room and not to a spawn that is
        // merely late.
        Host.Seconds(1f);

        // Check: no car yet, but the buttons and the banner are set up.
        Assert.Null(Manager.my_car);
        Assert.Empty(net.Created);
        Assert.Equal(1, Hud.pause.back_to_garage!.OnClick.ListenerCount);
        Assert.True(AdsManager.instance!.bannerView!.Visible);

        // Check: a restart before the car exists only closes the pause panel.
        Click(Hud.pause.back_to_spawn!);
        Step();
        Assert.True(Logs.Contains("restart"));

        // Step: join a room whose start location is 1 (four spawn points).
        net.JoinRoom(1);
        Host.Seconds(0.2f);

        // Check: actor 6 takes point (6 - 1) mod 4 = 1 of location 1, as a networked car 0.
        Assert.Equal(1, Manager.spawnPoint);
        (string path, Vector3 position, Quaternion _, byte group) = Assert.Single(net.Created);
        Assert.Equal(CarIdentity.TemplatePath(CarName(0)), path);
        // Compared exactly, because this is the position passed at creation, before physics can
        // move the car.
        Assert.Equal(SpawnPosition(1, 1), position);
        Assert.Equal(0, group);
        Assert.NotNull(Manager.my_car);
        Assert.True(Logs.Contains("Spawning car: " + CarName(0)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(7)]
    public void A_room_without_a_start_location_of_this_map_starts_at_location_0(int? location)
    {
        FakeNetwork net = FakeNetwork.Install(actorNumber: 2);
        net.JoinRoom(0);
        // JoinRoom has set a location, so it is removed to get the null case; the other row puts
        // in 7, which this map does not have.
        net.CurrentRoom!.CustomProperties.Remove("startLocation");
        if (location is int l)
        {
            net.CurrentRoom.CustomProperties["startLocation"] = l;
        }

        BuildRun();
        Host.Seconds(0.2f);

        Assert.Equal(0, Manager.spawnPoint);
        // Actor 2 takes point 2 - 1 = 1, so the fallback changes the location but not the choice
        // of point within it.
        Assert.Equal(SpawnPosition(0, 1), Assert.Single(net.Created).Position);
    }

    /// <summary>
    /// The index is (actor - 1) mod count: actor 5 of 3 points gives 4 mod 3 = 1. Actor 0 gives -1,
    /// which must wrap to the last point, 3, where C#'s % alone would stay at -1.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 0)]
    [InlineData(4, 4, 3)]
    [InlineData(5, 3, 1)]
    [InlineData(6, 4, 1)]
    [InlineData(0, 4, 3)]
    public void Spawn_points_wrap_by_actor_number(int actor, int count, int expected) =>
        Assert.Equal(expected, MultiplayerGameManager.SpawnIndex(actor, count));

    [Fact]
    public void Online_leaving_disconnects_and_the_menu_loads_when_the_disconnection_is_reported()
    {
        FakeNetwork net = FakeNetwork.Install();
        net.JoinRoom(0);
        BuildRun();
        Step();

        Click(Hud.pause.back_to_garage!);
        Step();
        Assert.Equal(1, net.Disconnects);
        // Asking to disconnect is not enough to change scene; the menu has to wait for the report
        // raised below.
        Assert.NotEqual("Menu", SceneLoader.ActiveScene!.Name);

        NetworkClient.RaiseDisconnected(DisconnectCause.ClientRequest);
        Step();
        Assert.True(Logs.Contains("Dissconnect"));
        Assert.Equal("Menu", SceneLoader.ActiveScene!.Name);
    }

    [Theory]
    [InlineData(true, "<color=green>", "enterRoom")]
    [InlineData(false, "<color=red>", "exitRoom")]
    public void Players_entering_and_leaving_are_announced_on_the_hud_for_7_s(bool enters, string colour, string term)
    {
        FakeNetwork net = FakeNetwork.Install();
        net.JoinRoom(0);
        BuildRun();
        Step();

        var ann = new NetworkPlayer(2, "Ann");
        if (enters)
        {
            NetworkClient.RaisePlayerEnteredRoom(ann);
        }
        else
        {
            NetworkClient.RaisePlayerLeftRoom(ann);
        }

        // Read straight after the event with no frame between, so the handler must write the text
        // at once.
        Assert.Equal(colour + "Ann</color> - " + Localization.GetTranslation(term), Hud.message!.Text);
        Assert.True(Hud.message.GameObject.ActiveSelf);
        // Still the full 7 because no frame has run to count it down.
        Assert.Equal(7f, Hud.timerMes);
    }
}
