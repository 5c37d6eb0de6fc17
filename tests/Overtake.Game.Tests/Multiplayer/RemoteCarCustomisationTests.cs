using Overtake.Game.Garage;
using Overtake.Game.Multiplayer;
using Overtake.Game.Tests.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Tests.Multiplayer;

public sealed class RemoteCarCustomisationTests : GameTestScope
{
    private readonly RoomBackendStandIn net;
    private readonly NetworkPlayer owner = new(2, "Ann", false, "user-ann");

    public RemoteCarCustomisationTests()
    {
        TuningFixture.Register();
        // The traffic manager is held in a static field, so one left by an earlier test would
        // otherwise receive this test's car.
        TrafficMP_manager.instance = null;
        net = RoomBackendStandIn.Install();
        net.CurrentRoom!.Players[1] = net.LocalPlayer!;
        // Keyed by actor number 2, the same number RemoteCar writes into the view; this is how the
        // car finds its owner.
        net.CurrentRoom.Players[2] = owner;
    }

    public override void Dispose()
    {
        NetworkClient.Backend = NetworkClient.Client;
        base.Dispose();
    }

    /// <summary>Ann's car as this device gets it: a copy whose view belongs to player 2, woken with the scene.</summary>
    private CarAndTuningInfo RemoteCar(Action? before = null, string shader = "Lit")
    {
        if (shader != "Lit")
        {
            // Registering again rebuilds the template's materials with the other shader, so it
            // must come before the car is instantiated.
            TuningFixture.Register(shader);
        }

        CarAndTuningInfo? car = null;
        Build(_ =>
        {
            TuningFixture.Catalogue();
            // Runs after the catalogue and before the car, so objects the car looks for on waking
            // are already in the scene.
            before?.Invoke();
            car = TuningFixture.SpawnCar();
            NetworkView view = car.GameObject.GetComponent<NetworkView>() ?? car.GameObject.AddComponent<NetworkView>();
            view.IsMine = false;
            view.OwnerActorNumber = 2;
        });
        // Lets the car's start-up finish before the test looks at it.
        Step();
        return car!;
    }

    // What the template's own wheels hold (the car's factory values are applied only to this device's own cars).
    private static float[] TemplateWheels(Func<Overtake.Platform.Vehicles.VehicleWheel, float> value) =>
        Resources.Load(TuningFixture.TemplatePath)!.GetComponentInChildren<Overtake.Platform.Vehicles.VehicleController>(true)!.Wheels.Select(value).ToArray();

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }

    [Fact]
    public void The_published_table_holds_only_stored_keys_texts_unchanged_and_the_wheel_as_an_int()
    {
        CarAndTuningInfo car = RemoteCar();
        // With nothing stored the table is empty; defaults are not published in place of missing
        // entries.
        Assert.Empty(car.PublishedProperties());

        Storage.SetString(TuningFixture.Key("_fb_color"), "0,5|0.25|1|0|1");
        Storage.SetInt(TuningFixture.Key("_wheel_index"), 2);
        Storage.SetString(TuningFixture.Key("_susp"), "0.2|0.2|-10|1");

        Dictionary<string, object?> table = car.PublishedProperties();
        // The published names are the storage keys without the car's name and underscore:
        // "fixture_fb_color" becomes "fb_color".
        Assert.Equal(new[] { "fb_color", "wheel_index", "susp" }, table.Keys.ToArray());
        // The mixed "0,5" and "0.25" come through as they are, which shows the text is copied and
        // not parsed and written again.
        Assert.Equal("0,5|0.25|1|0|1", table["fb_color"]);
        Assert.Equal(2, Assert.IsType<int>(table["wheel_index"]));
    }

    [Fact]
    public void Publishing_while_disconnected_sends_and_changes_nothing()
    {
        NetworkClient.Backend = NetworkClient.Client;
        CarAndTuningInfo? car = null;
        Build(_ =>
        {
            TuningFixture.Catalogue();
            car = TuningFixture.SpawnCar();
        });
        Storage.SetString(TuningFixture.Key("_fb_color"), "1|0|0|0|1");

        car!.SaveCustomProperties();

        Assert.Empty(NetworkClient.Client.LocalPlayer.CustomProperties);
    }

    [Fact]
    public void A_player_who_never_customised_shows_the_template_look()
    {
        CarAndTuningInfo car = RemoteCar();

        // Check: the paint fields with the template's alpha on the body; template wheels, windows and suspension; the start wheel.
        AssertColor(TuningFixture.TemplatePaint, car.bodyMaterial!.Color);
        Assert.All(car.fullBodyMesh, r => Assert.Same(car.bodyMaterial, r!.SharedMaterial));
        Assert.All(TuningFixture.WheelRenderers(car), r => Assert.Same(TuningFixture.WheelTemplate, r.SharedMaterial));
        Assert.Same(TuningFixture.WindowTemplate, car.windowMesh!.SharedMaterial);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[1], m));
        // The template wheels hold 0.3 and -3, unlike the car's factory Height and Camber, so the
        // comparison shows which of the two is in force.
        Assert.Equal(TemplateWheels(w => w.SuspensionDistance), car.vehicle!.Wheels.Select(w => w.SuspensionDistance));
        Assert.Equal(TemplateWheels(w => w.Camber), car.vehicle.Wheels.Select(w => w.Camber));
        // The torque is raised by half even without any published look: 400 becomes 600.
        Assert.Equal(TuningFixture.TemplateTorque * 1.5f, car.vehicle.MaxEngineTorque);
        Assert.True(Logs.Contains("0"));
    }

    [Fact]
    public void A_four_field_body_is_skipped_silently_and_the_rest_applies_with_minus_10_keeping_the_rear_camber()
    {
        // A body record needs five fields; this one has four and is passed over without stopping
        // the records after it.
        owner.CustomProperties["fb_color"] = "1|0|0|1";
        // Five fields without alpha, so the wheel colour is expected with alpha 1; the six-field
        // window record below carries its own 0.3.
        owner.CustomProperties["wheels_color"] = "0|1|0|0.5|0.5";
        owner.CustomProperties["window_color"] = "0|0|1|0.3|0.2|0.1";
        owner.CustomProperties["wheel_index"] = 2;
        owner.CustomProperties["susp"] = "0.3|0.35|2|-10";

        CarAndTuningInfo car = RemoteCar();

        Assert.All(car.fullBodyMesh, r => Assert.Same(TuningFixture.BodyTemplate, r!.SharedMaterial));
        Assert.Empty(Logs.Errors);
        AssertColor(new Color(0f, 1f, 0f, 1f), car.wheelMaterial!.Color);
        AssertColor(new Color(0f, 0f, 1f, 0.3f), car.windowMaterial!.Color);
        Assert.Same(car.windowMaterial, car.windowMesh!.SharedMaterial);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[2], m));
        Assert.Equal([0.3f, 0.3f, 0.35f, 0.35f], car.vehicle!.Wheels.Select(w => w.SuspensionDistance));
        float[] camber = TemplateWheels(w => w.Camber);
        // The front pair takes the published 2, while -10 leaves the rear pair at the template's
        // -3.
        Assert.Equal([2f, 2f, camber[2], camber[3]], car.vehicle.Wheels.Select(w => w.Camber));
        // The published suspension goes to the wheels; the car's own height field keeps its
        // factory value.
        Assert.Equal(TuningFixture.Height, car.height);
        Assert.True(Logs.Contains("5"));
    }

    [Fact]
    public void A_body_of_another_shader_still_shows_the_published_paint()
    {
        owner.CustomProperties["fb_color"] = "1|0|0|0.7|0.6";
        CarAndTuningInfo car = RemoteCar(shader: "Toon");

        AssertColor(new Color(1f, 0f, 0f, 1f), car.bodyMaterial!.Color);
        Assert.Equal(0.7f, car.bodyMaterial.GetFloat("_Metallic"), 4);
        Assert.All(car.fullBodyMesh, r => Assert.Same(car.bodyMaterial, r!.SharedMaterial));
        // The default colour still comes from the template, not from the published red.
        AssertColor(TuningFixture.TemplatePaint, car.defaultFullBodyColor);
    }

    [Theory]
    [InlineData("en-US", "0,8|0|0|0|1", 8f)]
    [InlineData("de-DE", "0,8|0|0|0|1", 0.8f)]
    [InlineData("de-DE", "0.8|0|0|0|1", 8f)]
    public void Each_field_is_read_in_the_receivers_number_format(string receiver, string published, float red)
    {
        // Must be set before RemoteCar, because the fields are parsed while the car wakes.
        using var _ = new CultureScope(receiver);
        owner.CustomProperties["fb_color"] = published;

        CarAndTuningInfo car = RemoteCar();

        Assert.Equal(red, car.bodyMaterial!.Color.r, 4);
    }

    [Fact]
    public void An_unreadable_field_stops_the_application_and_the_torque_raise_with_an_error()
    {
        // "red" is no number, and the failure ends the whole application: the valid wheel index is
        // not applied and the torque stays at 400, not 600.
        owner.CustomProperties["fb_color"] = "red|0|0|0|1";
        owner.CustomProperties["wheel_index"] = 2;

        CarAndTuningInfo car = RemoteCar();

        Assert.Single(Logs.Errors);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.NotSame(TuningFixture.WheelMeshes[2], m));
        Assert.Equal(TuningFixture.TemplateTorque, car.vehicle!.MaxEngineTorque);
    }

    [Fact]
    public void A_remote_car_joins_the_master_traffics_players_and_reads_no_store_entry()
    {
        // A black body is stored on this device under the same car name, so a remote car that read
        // the local store would turn black instead of keeping the template paint.
        Storage.SetString(TuningFixture.Key("_fb_color"), "0|0|0|0|0");
        TrafficMP_manager? traffic = null;
        CarAndTuningInfo car = RemoteCar(() => traffic = new GameObject("TrafficMP").AddComponent<TrafficMP_manager>());

        Assert.Contains(car.Transform, traffic!.players);
        AssertColor(TuningFixture.TemplatePaint, car.bodyMaterial!.Color);
    }
}
