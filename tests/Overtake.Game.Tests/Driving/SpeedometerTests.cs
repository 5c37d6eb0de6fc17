using System.Numerics;
using Overtake.Game.Driving;
using Overtake.Game.Foundation;
using Overtake.Platform.Core;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Driving;

public sealed class SpeedometerTests : RunFixture
{
    private UI_speedometr Speedo => Run.Speedometer;

    private VehicleController PlayerCar => Manager.my_car!.GetComponent<VehicleController>()!;

    [Theory]
    [InlineData(0f, 38f)]
    [InlineData(-500f, 38f)]
    [InlineData(3430f, 138f)]
    [InlineData(10000f, 281f)]
    public void Rpm_needle_starts_at_38_and_stops_at_281(float rpm, float angle)
    {
        Assert.Equal(angle, UI_speedometr.RpmNeedleAngle(rpm), 3);
    }

    [Theory]
    [InlineData(120f, SpeedUnit.KilometersPerHour, 120f)]
    [InlineData(100f, SpeedUnit.MilesPerHour, 62f)]
    public void Speed_needle_turns_by_the_speed_in_the_chosen_unit(float kmh, SpeedUnit unit, float angle) =>
        Assert.Equal(angle, UI_speedometr.SpeedNeedleAngle(kmh, unit), 3);

    [Fact]
    public void At_rest_the_needles_fill_and_texts_follow_the_player_car()
    {
        // Step: start the run and let the car settle at idle.
        BuildRun();
        SetPlayer();
        Host.Seconds(1.5f);

        // Check: speed 0 in gear 1, RPM needle at idle, its fill in step with it.
        VehicleController car = PlayerCar;
        Assert.Same(car, Speedo.vehicle);
        Assert.Equal("0", Speedo.speed!.Text);
        Assert.Equal(car.CurrentGear.ToString(System.Globalization.CultureInfo.InvariantCulture), Speedo.currentGear!.Text);
        Assert.Equal(UI_speedometr.RpmNeedleAngle(car.EngineRpm), Speedo.RPMNeedleRotation, 0);
        Assert.Equal(Speedo.RPMNeedleRotation / 360f, Speedo.speedometrPolzunik!.FillAmount, 4);
        Assert.Equal(-Speedo.RPMNeedleRotation, Signed(Speedo.RPMNeedle!.LocalEulerAngles.Z), 1);
    }

    [Theory]
    [InlineData(SpeedUnit.KilometersPerHour, 1f)]
    [InlineData(SpeedUnit.MilesPerHour, 0.62f)]
    public void Driving_turns_the_speed_needle_by_the_unit_and_shows_whole_kmh(SpeedUnit unit, float factor)
    {
        BuildRun();
        SetPlayer();
        VehicleSettings.Instance.SpeedUnit = unit;
        Host.Seconds(1f);
        VehicleController car = PlayerCar;
        car.Controls.Throttle = 1f;
        Host.Seconds(4f);

        // The needle reads the speed of the step before the car moved on; allow one step of change.
        Assert.True(car.Speed > 60f);
        Assert.Equal(car.Speed * factor, Speedo.KMHNeedleRotation, 0);
        Assert.InRange(int.Parse(Speedo.speed!.Text, System.Globalization.CultureInfo.InvariantCulture), (int)car.Speed - 1, (int)car.Speed);
        Assert.Equal(car.CurrentGear.ToString(System.Globalization.CultureInfo.InvariantCulture), Speedo.currentGear!.Text);
        Assert.True(car.CurrentGear > 1);
    }

    [Fact]
    public void After_the_run_ends_the_numbers_and_the_map_freeze()
    {
        BuildRun();
        SetPlayer();
        Host.Seconds(1f);
        VehicleController car = PlayerCar;
        car.Controls.Throttle = 1f;
        Host.Seconds(3f);

        // Step: lock the controls as a game over does; the car rolls on.
        car.canControl = false;
        Step();
        string shown = Speedo.speed!.Text;
        Vector2 map = Speedo.mapTransform!.AnchoredPosition;
        Vector3 at = car.Transform.Position;
        Host.Seconds(1f);

        Assert.True(Vector3.Distance(at, car.Transform.Position) > 5f, "the car kept rolling");
        Assert.Equal(shown, Speedo.speed.Text);
        Assert.Equal(map, Speedo.mapTransform.AnchoredPosition);
    }

    [Fact]
    public void Minimap_centres_the_player_and_places_an_icon_for_every_other_car()
    {
        // Step: a parked car registers before the player's (index 0), the player's car is index 1, one more is index 2.
        VehicleController? parked = null;
        BuildRun(extra: () => parked = Parked(new Vector3(-10f, 0.4f, 80f)));
        SetPlayer();
        VehicleController third = Parked(new Vector3(12f, 0.4f, 150f));
        Host.Seconds(0.5f);
        IReadOnlyList<VehicleController> all = VehicleRegistry.Instance.AllVehicles;
        Assert.Equal(new[] { parked!, PlayerCar, third }, all.ToArray());

        // Check: the map sits at the player's map position, icon 1 (the player) hidden, icon 2 on the third car.
        VehicleController car = PlayerCar;
        Assert.True(Vector2.Distance(Speedo.MapPosition(car.Transform.Position), Speedo.mapTransform!.AnchoredPosition) < 0.1f);
        Assert.False(Speedo.playersIcons[0].GameObject.ActiveSelf);
        Assert.False(Speedo.playersIcons[1].GameObject.ActiveSelf);
        RectTransform icon = Speedo.playersIcons[2];
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(Speedo.MapPosition(third.Transform.Position), icon.AnchoredPosition) < 0.1f);
        Assert.False(Speedo.playersIcons[3].GameObject.ActiveSelf);

        // Check: on screen the icon stands off the centre marker by the cars' distance in map units.
        Vector2 marker = Centre(Speedo.minMap!);
        Vector2 expected = new Vector2(third.Transform.Position.X - car.Transform.Position.X, third.Transform.Position.Z - car.Transform.Position.Z) * Speedo.cef;
        Vector2 seen = Centre(icon) - marker;
        Assert.True(Vector2.Distance(expected, seen) < 1f, $"icon at {seen}, expected {expected}");
    }

    [Fact]
    public void The_big_map_shows_the_player_icon_and_closing_hides_it_again()
    {
        BuildRun();
        SetPlayer();
        Host.Seconds(0.5f);
        Run.MapButton.Press();
        Assert.True(Speedo.openedBigMap);
        Assert.Same(Speedo.bigMap!.Transform, Speedo.mapTransform!.Transform.Parent);
        Assert.Equal(Vector2.Zero, Speedo.mapTransform.AnchoredPosition);
        Host.Seconds(0.3f);
        Assert.True(Speedo.playersIcons[0].GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(Speedo.MapPosition(PlayerCar.Transform.Position), Speedo.playersIcons[0].AnchoredPosition) < 0.1f);

        Run.MapButton.Press();
        Assert.False(Speedo.openedBigMap);
        Assert.Same(Speedo.minMap!.Transform, Speedo.mapTransform.Transform.Parent);
        Assert.False(Speedo.playersIcons[0].GameObject.ActiveSelf);
    }

    private static Vector2 Centre(RectTransform rt)
    {
        Rect r = rt.ScreenRect;
        return new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>Another copy of a game car, parked: its player handler is off, so it never takes over as the player's car.</summary>
    private static VehicleController Parked(Vector3 at)
    {
        GameObject copy = EngineObject.Instantiate(Resources.Load(CarIdentity.TemplatePath(CarName(1)))!, at, Quaternion.Identity);
        copy.GetComponent<KP_PlayerHandler>()!.Enabled = false;
        VehicleController v = copy.GetComponent<VehicleController>()!;
        v.canControl = false;
        return v;
    }

    // The run's player handler makes its car the registry's player car; these tests do it for it.
    private void SetPlayer()
    {
        Step();
        VehicleRegistry.Instance.PlayerVehicle = PlayerCar;
        Run.CameraRig.SetTarget(PlayerCar);
    }
}
