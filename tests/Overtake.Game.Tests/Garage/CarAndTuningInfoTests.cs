/*
 * Checks how a car loads, shows and stores its paint, wheel model and suspension, on the templates
 * that TuningFixture registers. A test first writes any records it needs to Storage, then spawns a
 * car, mostly through RunCar or MenuCar, and compares materials, meshes, wheel values and stored
 * text. Records have to be in place before the spawn, because the car reads them while its scene
 * is being built. The base scope starts each test with an empty store and puts the registered
 * resources back afterwards, so tests may replace templates freely.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;
using Overtake.Platform.UI;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Garage;

public sealed class CarAndTuningInfoTests : GameTestScope
{
    /// <summary>
    /// Runs after the base constructor, which has already taken its snapshot of Resources and reset
    /// the engine, so these registrations survive the reset and are undone on Dispose.
    /// </summary>
    public CarAndTuningInfoTests() => TuningFixture.Register();

    /// <summary>
    /// Builds an ordinary scene, which the car treats as a run and not as the menu. No frame is
    /// stepped, so the tests see what loading alone did; work done at start, such as the torque
    /// raise, is still pending.
    /// </summary>
    private CarAndTuningInfo RunCar()
    {
        CarAndTuningInfo? car = null;
        Build(_ =>
        {
            TuningFixture.Catalogue();
            car = TuningFixture.SpawnCar();
        });
        return car!;
    }

    /// <summary>
    /// Same steps as RunCar but inside the menu scene. The difference matters without stored
    /// records: only here does the car make its own wheel and window materials, while in a run both
    /// stay null.
    /// </summary>
    private static CarAndTuningInfo MenuCar()
    {
        CarAndTuningInfo? car = null;
        TuningFixture.BuildMenu(_ =>
        {
            TuningFixture.Catalogue();
            car = TuningFixture.SpawnCar();
        });
        return car!;
    }

    /// <summary>
    /// Compares channel by channel to five decimals, so a colour that went through record text and
    /// back is not failed by float rounding.
    /// </summary>
    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 5);
        Assert.Equal(expected.g, actual.g, 5);
        Assert.Equal(expected.b, actual.b, 5);
        Assert.Equal(expected.a, actual.a, 5);
    }

    /// <summary>
    /// Copies start out sharing the template's materials, so a write to a shared material instead
    /// of a copy would repaint other cars too. The literals here must match what TuningFixture
    /// registers.
    /// </summary>
    private static void AssertTemplateUntouched()
    {
        AssertColor(TuningFixture.TemplatePaint, TuningFixture.BodyTemplate.Color);
        AssertColor(new Color(0.5f, 0.5f, 0.5f), TuningFixture.WheelTemplate.Color);
        AssertColor(new Color(0f, 0f, 0f, 0.4f), TuningFixture.WindowTemplate.Color);
        Assert.Equal(0.3f, TuningFixture.BodyTemplate.GetFloat("_Metallic"));
    }

    [Fact]
    public void WithoutStoredKeysARunCarShowsItsFactoryLookOnItsOwnBodyCopy()
    {
        CarAndTuningInfo car = RunCar();

        // step: the body shows a copy of the template paint, opaque
        Assert.NotNull(car.bodyMaterial);
        Assert.NotSame(TuningFixture.BodyTemplate, car.bodyMaterial);
        // The paint's alpha is forced to 1 on the copy, whatever alpha the template has.
        AssertColor(TuningFixture.TemplatePaint.WithAlpha(1f), car.bodyMaterial!.Color);
        Assert.Equal(0.3f, car.bodyMaterial.GetFloat("_Metallic"), 5);
        Assert.Equal(0.4f, car.bodyMaterial.GetFloat("_Smoothness"), 5);
        Assert.All(car.fullBodyMesh, r => Assert.Same(car.bodyMaterial, r!.SharedMaterial));

        // step: outside the menu, wheels and windows keep the template's materials
        Assert.Null(car.wheelMaterial);
        Assert.Null(car.windowMaterial);
        Assert.All(TuningFixture.WheelRenderers(car), r => Assert.Same(TuningFixture.WheelTemplate, r.SharedMaterial));
        Assert.Same(TuningFixture.WindowTemplate, car.windowMesh!.SharedMaterial);

        // step: the factory wheel model and suspension
        Assert.Equal(1, car.SelectedWheel);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[1], m));
        List<VehicleWheel> wheels = car.vehicle!.Wheels;
        // Suspension is held per pair: X of the height goes to the first two wheels and Y to the
        // last two, hence 0.15 twice and then 0.18 twice. Camber follows the same split.
        Assert.Equal([0.15f, 0.15f, 0.18f, 0.18f], wheels.Select(w => w.SuspensionDistance));
        Assert.Equal([1f, 1f, 0.5f, 0.5f], wheels.Select(w => w.Camber));
        AssertTemplateUntouched();
        // Falling back to the factory look must not write it to the store, or an unpainted car
        // would from then on count as having a stored paint.
        Assert.False(Storage.HasKey(TuningFixture.Key("_fb_color")));
    }

    [Fact]
    public void InTheMenuWheelsAndWindowsShowTheCatalogueDefaultsOnTheirOwnCopies()
    {
        CarAndTuningInfo car = MenuCar();

        Assert.NotNull(car.wheelMaterial);
        AssertColor(TuningFixture.WheelDefault, car.wheelMaterial!.Color);
        Assert.Equal(0.8f, car.wheelMaterial.GetFloat("_Metallic"), 5);
        Assert.Equal(0.75f, car.wheelMaterial.GetFloat("_Smoothness"), 5);

        // The wheel paint is a copy of the body's material, so it has the body's shader.
        Assert.Equal("Lit", car.wheelMaterial.ShaderName);
        Assert.All(TuningFixture.WheelRenderers(car), r => Assert.Same(car.wheelMaterial, r.SharedMaterial));

        Assert.NotNull(car.windowMaterial);
        Assert.Same(car.windowMaterial, car.windowMesh!.SharedMaterial);
        Assert.Equal("Glass", car.windowMaterial!.ShaderName);
        AssertColor(TuningFixture.WindowDefault, car.windowMaterial.Color);
        Assert.Equal(1f, car.windowMaterial.GetFloat("_Metallic"));
        Assert.Equal(1f, car.windowMaterial.GetFloat("_Smoothness"));

        // The wheel paint is made from the body's material but must be a separate object,
        // otherwise painting the wheels would repaint the body.
        Assert.NotSame(car.bodyMaterial, car.wheelMaterial);
        AssertTemplateUntouched();
    }

    [Fact]
    public void StoredRecordsAreAppliedAndTwoCopiesNeverShareMaterials()
    {
        // Body and wheel records hold five fields: red, green, blue, metallic, smoothness. The
        // window record has alpha as an extra fourth field, so 0.25 is its alpha, 0.4 its metallic
        // and 0.5 its smoothness.
        Storage.SetString(TuningFixture.Key("_fb_color"), TuningFixture.Record(1f, 0f, 0f, 0.9f, 0.1f));
        Storage.SetString(TuningFixture.Key("_wheels_color"), TuningFixture.Record(0f, 1f, 0f, 0.2f, 0.3f));
        Storage.SetString(TuningFixture.Key("_window_color"), TuningFixture.Record(0f, 0f, 1f, 0.25f, 0.4f, 0.5f));
        Storage.SetInt(TuningFixture.Key("_wheel_index"), 2);
        CarAndTuningInfo? a = null;
        CarAndTuningInfo? b = null;
        Build(_ =>
        {
            TuningFixture.Catalogue();
            // Both copies read the same keys, so they begin with equal colours, and only separate
            // material objects can keep a later change on one from showing on the other.
            a = TuningFixture.SpawnCar();
            b = TuningFixture.SpawnCar();
        });

        // step: a run car with stored records shows all three paints and the stored wheel
        AssertColor(new Color(1f, 0f, 0f), a!.bodyMaterial!.Color);
        Assert.Equal(0.9f, a.metallicMapDefault, 5);
        AssertColor(new Color(0f, 1f, 0f), a.wheelMaterial!.Color);
        AssertColor(new Color(0f, 0f, 1f, 0.25f), a.windowMaterial!.Color);
        Assert.Equal(0.5f, a.windowMaterial.GetFloat("_Smoothness"), 5);
        Assert.All(TuningFixture.WheelMeshesOf(a), m => Assert.Same(TuningFixture.WheelMeshes[2], m));

        // step: a preview on one copy changes nothing on the other or on the template
        a.bodyMaterial.Color = Color.Yellow;
        a.wheelMaterial.Color = Color.Yellow;
        a.windowMaterial.Color = Color.Yellow;
        AssertColor(new Color(1f, 0f, 0f), b!.bodyMaterial!.Color);
        AssertColor(new Color(0f, 1f, 0f), b.wheelMaterial!.Color);
        AssertColor(new Color(0f, 0f, 1f, 0.25f), b.windowMaterial!.Color);
        AssertTemplateUntouched();

        // step: hiding and showing the car drops the preview
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        AssertColor(new Color(1f, 0f, 0f), a.bodyMaterial.Color);
        AssertColor(new Color(0f, 0f, 1f, 0.25f), a.windowMaterial.Color);
    }

    /// <summary>
    /// A wrong field count is refused for that one part: an error is logged, the part keeps its
    /// template look and loading goes on. A field that cannot be parsed behaves differently and
    /// ends the whole load.
    /// </summary>
    [Fact]
    public void AFourFieldBodyRecordIsRefusedWhileTheWheelAndWindowPaintStillLoad()
    {
        Storage.SetString(TuningFixture.Key("_fb_color"), TuningFixture.Record(1f, 0f, 0f, 0.9f));
        Storage.SetString(TuningFixture.Key("_wheels_color"), TuningFixture.Record(0f, 1f, 0f, 0.2f, 0.3f));
        Storage.SetString(TuningFixture.Key("_window_color"), TuningFixture.Record(0f, 0f, 1f, 0.25f, 0.4f, 0.5f));

        CarAndTuningInfo car = RunCar();

        Assert.Contains("Invalid material settings string format.", Logs.Errors);
        Assert.Null(car.bodyMaterial);
        Assert.All(car.fullBodyMesh, r => Assert.Same(TuningFixture.BodyTemplate, r!.SharedMaterial));
        // The defaults also stay at the template's values: neither the red nor the 0.9 metallic of
        // the refused record is taken over.
        Assert.Equal(TuningFixture.TemplatePaint, car.defaultFullBodyColor);
        Assert.Equal(0.3f, car.metallicMapDefault);

        AssertColor(new Color(0f, 1f, 0f), car.wheelMaterial!.Color);
        AssertColor(new Color(0f, 0f, 1f, 0.25f), car.windowMaterial!.Color);
        Assert.Equal(1, car.SelectedWheel);
    }

    /// <summary>
    /// Three fields are too few for a wheel record, which needs five, and five are too few for a
    /// window record, which needs six. The body paint and factory wheel still load in both cases.
    /// </summary>
    [Theory]
    [InlineData("_wheels_color", "1|0|0")]
    [InlineData("_window_color", "1|0|0|1|1")]
    public void AWheelOrWindowRecordWithTheWrongFieldCountKeepsThatPartAsItIs(string suffix, string text)
    {
        Storage.SetString(TuningFixture.Key(suffix), text);
        CarAndTuningInfo car = RunCar();

        Assert.Contains("Invalid material settings string format.", Logs.Errors);
        Assert.Null(suffix == "_wheels_color" ? car.wheelMaterial : car.windowMaterial);
        Assert.NotNull(car.bodyMaterial);
        Assert.Equal(1, car.SelectedWheel);
    }

    [Fact]
    public void AFieldThatIsNotANumberStopsTheWholeLoadAfterWhatWasAlreadyRead()
    {
        Storage.SetString(TuningFixture.Key("_fb_color"), "1|0|0|0.9|smooth");
        Storage.SetInt(TuningFixture.Key("_wheel_index"), 2);
        CarAndTuningInfo car = RunCar();

        // The metallic value was taken before the smoothness failed; nothing after it ran.
        Assert.Contains(Logs.Errors, e => e.Contains("FormatException", StringComparison.Ordinal));
        Assert.Equal(0.9f, car.metallicMapDefault, 5);
        Assert.Equal(0.4f, car.smoothnessDefault, 5);
        Assert.Equal(TuningFixture.TemplatePaint, car.defaultFullBodyColor);
        Assert.Null(car.bodyMaterial);
        // The stored index 2 is never reached, so the selection is still 0, not even the factory
        // wheel 1. The wheels likewise keep the template's 0.3 suspension instead of the factory
        // 0.15 and 0.18.
        Assert.Equal(0, car.SelectedWheel);
        Assert.All(car.vehicle!.Wheels, w => Assert.Equal(0.3f, w.SuspensionDistance));
    }

    /// <summary>
    /// Fields are taken one at a time, so 0.2 replaces the first height before "x" fails and the
    /// second stays at 0.18. The wheels are set only after the full record is read, so they remain
    /// at the template's 0.3.
    /// </summary>
    [Fact]
    public void ABadSuspensionFieldKeepsTheValuesReadBeforeIt()
    {
        Storage.SetString(TuningFixture.Key("_susp"), "0.2|x|3|4");
        CarAndTuningInfo car = RunCar();

        Assert.Equal(0.2f, car.height.X, 5);
        Assert.Equal(0.18f, car.height.Y, 5);
        Assert.All(car.vehicle!.Wheels, w => Assert.Equal(0.3f, w.SuspensionDistance));
    }

    [Fact]
    public void ABodyWithAnotherShaderNeverShowsItsPaintThoughAPurchaseIsStored()
    {
        // Replaces the template registered by the constructor, so it has to come before the car is
        // spawned. The car still makes a body copy but does not put it on the renderers.
        TuningFixture.Register(bodyShader: "Unlit");
        CarAndTuningInfo car = RunCar();
        Assert.NotNull(car.bodyMaterial);
        Assert.All(car.fullBodyMesh, r => Assert.Same(TuningFixture.BodyTemplate, r!.SharedMaterial));

        // The purchase call takes no arguments; colour, metallic and smoothness come from the
        // tuning controls of the garage shell, which must therefore exist first.
        UI_GarageSystem shell = new GameObject("Shell").AddComponent<UI_GarageSystem>();
        shell.tuningUI = PaintControls(new Color(1f, 0f, 0f), 0.6f, 0.7f);
        car.ChangeNewColorCarBody();

        Assert.Equal(new Color(1f, 0f, 0f), car.defaultFullBodyColor);
        Assert.Equal(TuningFixture.Record(1f, 0f, 0f, 0.6f, 0.7f), Storage.GetString(TuningFixture.Key("_fb_color")));
        car.GetDefaultCarColors();
        Assert.All(car.fullBodyMesh, r => Assert.Same(TuningFixture.BodyTemplate, r!.SharedMaterial));
    }

    [Fact]
    public void APaintBoughtWithATranslucentColourStoresNoAlphaAndLoadsOpaque()
    {
        // Records are written with the current culture's decimal separator, so the culture is
        // fixed for the exact text compared below.
        using var _ = new CultureScope("en-US");
        CarAndTuningInfo car = RunCar();
        UI_GarageSystem shell = new GameObject("Shell").AddComponent<UI_GarageSystem>();
        shell.tuningUI = PaintControls(new Color(1f, 0f, 0f, 0.3f), 0.5f, 0.25f);

        car.ChangeNewColorCarBody();
        car.ChangeNewColorCarWindow();
        Assert.Equal("1|0|0|0.5|0.25", Storage.GetString(TuningFixture.Key("_fb_color")));
        Assert.Equal("1|0|0|0.3|0.5|0.25", Storage.GetString(TuningFixture.Key("_window_color")));

        // Loads the look again from what was bought: the body comes back with alpha 1 although 0.3
        // was picked, while the window keeps its 0.3.
        car.DefaultCarGet();
        Assert.Equal(1f, car.bodyMaterial!.Color.a);
        Assert.Equal(0.3f, car.windowMaterial!.Color.a, 5);
    }

    [Fact]
    public void OnADecimalCommaDeviceTheSuspensionIsStoredWithACommaAndReadsBack()
    {
        using var _ = new CultureScope("de-DE");
        CarAndTuningInfo car = RunCar();
        List<VehicleWheel> wheels = car.vehicle!.Wheels;

        // step: the steering wheels differ; the last one in the list wins
        wheels[0].SuspensionDistance = 0.25f;
        wheels[1].SuspensionDistance = 0.15f;
        wheels[1].Camber = -2.5f;
        wheels[3].Camber = 4f;
        car.saveSuspension();
        // The fields are front height, rear height, front camber, rear camber. Wheel 1 overrides
        // the 0.25 of wheel 0, giving 0,15; the rear height was not touched and stays 0,18; the
        // cambers come from wheels 1 and 3.
        Assert.Equal("0,15|0,18|-2,5|4", Storage.GetString(TuningFixture.Key("_susp")));
        Assert.Equal(0.15f, car.height.X);

        // step: another copy of the car reads it back on this device
        CarAndTuningInfo other = TuningFixture.SpawnCar();
        Assert.Equal(0.15f, other.height.X);
        Assert.Equal(-2.5f, other.camber.X);
        Assert.Equal([0.15f, 0.15f, 0.18f, 0.18f], other.vehicle!.Wheels.Select(w => w.SuspensionDistance));
        Assert.Equal([-2.5f, -2.5f, 4f, 4f], other.vehicle.Wheels.Select(w => w.Camber));
    }

    /// <summary>
    /// Three fields fail the count check, so no value is taken, not even the valid first ones,
    /// unlike a record of four fields with a bad one among them.
    /// </summary>
    [Fact]
    public void ASuspensionRecordWithoutFourFieldsIsRefused()
    {
        Storage.SetString(TuningFixture.Key("_susp"), "0.2|0.2|1");
        CarAndTuningInfo car = RunCar();

        Assert.Contains("SuspensionError", Logs.Errors);
        Assert.Equal(TuningFixture.Height, car.height);
        Assert.All(car.vehicle!.Wheels, w => Assert.Equal(0.3f, w.SuspensionDistance));
    }

    /// <summary>
    /// The arguments are front height, rear height, front camber, rear camber. Only exactly -10
    /// means "leave as is": -9.99 and 0 are applied as real values, as the last case shows.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -10f, -10f, -10f, new[] { 0.3f, 0.3f, 0.18f, 0.18f }, new[] { 1f, 1f, 0.5f, 0.5f })]
    [InlineData(-10f, 0.25f, -10f, -10f, new[] { 0.15f, 0.15f, 0.25f, 0.25f }, new[] { 1f, 1f, 0.5f, 0.5f })]
    [InlineData(-10f, -10f, -4f, -10f, new[] { 0.15f, 0.15f, 0.18f, 0.18f }, new[] { -4f, -4f, 0.5f, 0.5f })]
    [InlineData(-10f, -10f, -10f, 6f, new[] { 0.15f, 0.15f, 0.18f, 0.18f }, new[] { 1f, 1f, 6f, 6f })]
    [InlineData(-10f, -10f, -10f, -10f, new[] { 0.15f, 0.15f, 0.18f, 0.18f }, new[] { 1f, 1f, 0.5f, 0.5f })]
    [InlineData(0.1f, 0.2f, -9.99f, 0f, new[] { 0.1f, 0.1f, 0.2f, 0.2f }, new[] { -9.99f, -9.99f, 0f, 0f })]
    public void MinusTenLeavesASuspensionValueAsItIs(float hf, float hb, float tf, float tb, float[] heights, float[] cambers)
    {
        CarAndTuningInfo car = RunCar();
        car.SetHeightSuspension(hf, hb, tf, tb);

        Assert.Equal(heights, car.vehicle!.Wheels.Select(w => w.SuspensionDistance));
        Assert.Equal(cambers, car.vehicle.Wheels.Select(w => w.Camber));
        // The call moves the wheels only. The car's own height and the store stay as they were,
        // which lets a tuning be previewed without being kept.
        Assert.Equal(TuningFixture.Height, car.height);
        Assert.False(Storage.HasKey(TuningFixture.Key("_susp")));
    }

    [Fact]
    public void ChangingTheWheelModelSwapsMeshesOnlyAndStoresNothing()
    {
        CarAndTuningInfo car = MenuCar();
        Material wheelPaint = car.wheelMaterial!;

        // step: a catalogue wheel: meshes change, the wheel paint stays
        car.ChangeWheel(2);
        Assert.Equal(2, car.SelectedWheel);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[2], m));
        Assert.All(TuningFixture.WheelRenderers(car), r => Assert.Same(wheelPaint, r.SharedMaterial));
        Assert.False(Storage.HasKey(TuningFixture.Key("_wheel_index")));

        // step: an index outside the catalogue, or a wheel without a model, changes no mesh
        car.ChangeWheel(7);
        // The selection takes the index even when no such wheel exists, so SelectedWheel can
        // differ from the meshes shown. It has to be put back to a valid wheel before it is
        // stored.
        Assert.Equal(7, car.SelectedWheel);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[2], m));
        Resources.Unregister(CarIdentity.WheelPath("w0"));
        car.ChangeWheel(0);
        Assert.All(TuningFixture.WheelMeshesOf(car), m => Assert.Same(TuningFixture.WheelMeshes[2], m));

        // step: storing keeps the wheel shown now
        car.ChangeWheel(2);
        car.ChangeNewWheels();
        Assert.Equal(2, Storage.GetInt(TuningFixture.Key("_wheel_index")));
    }

    /// <summary>
    /// The factor 1.5 is applied at start, not on waking, enabling or each frame. A second raise
    /// would give 2.25 times the template torque, which the extra frames and the hide and show
    /// would bring out.
    /// </summary>
    [Fact]
    public void EveryCopyRaisesItsTorqueOnceWhenItStarts()
    {
        CarAndTuningInfo? a = null;
        Build(_ =>
        {
            TuningFixture.Catalogue();
            a = TuningFixture.SpawnCar();
            Assert.Equal(TuningFixture.TemplateTorque, a.vehicle!.MaxEngineTorque);
        });

        CarAndTuningInfo b = TuningFixture.SpawnCar();
        Step(3);
        a!.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Step(2);

        Assert.Equal(TuningFixture.TemplateTorque * 1.5f, a.vehicle!.MaxEngineTorque);
        Assert.Equal(TuningFixture.TemplateTorque * 1.5f, b.vehicle!.MaxEngineTorque);
        // The registered template must keep its own torque, or copies made later would start from
        // an already raised value.
        Assert.Equal(TuningFixture.TemplateTorque, Resources.Load(TuningFixture.TemplatePath)!.GetComponent<VehicleController>()!.MaxEngineTorque);
    }

    /// <summary>
    /// Both calls must return quietly when no service is there: nothing is stored and no error is
    /// logged.
    /// </summary>
    [Fact]
    public void WithoutANetworkingServiceTheRoomOperationsDoNothing()
    {
        CarAndTuningInfo car = RunCar();
        car.SaveCustomProperties();
        car.ApplyCustomProperties();
        Assert.False(Storage.HasKey(TuningFixture.Key("_fb_color")));
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Builds just the three controls a paint purchase reads. They are created as objects in the
    /// current scene, so call it after the car's scene has been built.
    /// </summary>
    private static TuningUI PaintControls(Color color, float metallic, float smoothness)
    {
        var ui = new TuningUI
        {
            colorPicker = new GameObject("Picker").AddComponent<ColorPicker>(),
            metallic = new GameObject("Metallic").AddComponent<Slider>(),
            smoothness = new GameObject("Smoothness").AddComponent<Slider>(),
        };
        ui.colorPicker.CurrentColor = color;
        ui.metallic.Value = metallic;
        ui.smoothness.Value = smoothness;
        return ui;
    }
}
