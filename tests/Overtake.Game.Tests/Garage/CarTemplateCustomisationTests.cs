/*
 * Runs each real car through the customisation load, from registered template to a driving copy. A
 * case registers the content folder, stores a paint and a wheel under the car's name, checks the
 * template, then builds a scene with the catalogue and one copy and steps a frame. The template
 * must stay unpainted throughout, since copies are made from it.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Garage;
using Overtake.Game.Templates;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;
using Overtake.Platform.Vehicles;

namespace Overtake.Game.Tests.Garage;

/// <summary>The customisation component on the real car templates built from the content folder.</summary>
public sealed class CarTemplateCustomisationTests : GameTestScope
{
    /// <summary>
    /// Stored numbers are parsed with the current culture, so "0.5" needs a culture with a decimal
    /// point.
    /// </summary>
    private readonly CultureScope culture = new("en-US");

    public override void Dispose()
    {
        culture.Dispose();
        base.Dispose();
    }

    public static TheoryData<string> CarNames() => Templates.CarTemplateTests.CarNames();

    [Theory]
    [MemberData(nameof(CarNames))]
    public void EveryCarCopyLoadsItsStoredLookAndDrivesWithItsFileTorque(string res)
    {
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        iCarInfo info = catalogue.Cars.Single(c => c.resInName == res);
        float fileTorque = CarDefinition.Load(Path.Combine(ContentFolder.Root, "cars", res + ".json")).Tuning.MaxEngineTorque;
        Storage.SetString(res + "_fb_color", "1|0|0|0.5|0.5");
        Storage.SetInt(res + "_wheel_index", 2);

        // step: the template carries the component with the car's identity and texts
        GameObject template = Resources.Load(CarTemplates.CarPath(res))!;
        CarAndTuningInfo onTemplate = template.GetComponent<CarAndTuningInfo>()!;
        Assert.Equal((res, info.specificationsCar.carBrand, info.specificationsCar.carModel), (onTemplate.carResPatch, onTemplate.brand, onTemplate.model));
        Assert.Null(onTemplate.bodyMaterial);

        // step: a copy in a run shows the stored paint and wheel and drives with the file's torque
        CarAndTuningInfo? car = null;
        Build(_ =>
        {
            // The catalogue has to be in place before the copy is made, because the stored wheel
            // index is looked up in it.
            catalogue.ApplyTo(new GameObject("Managers").AddComponent<CarsManager>());
            car = EngineObject.Instantiate(template).GetComponent<CarAndTuningInfo>();
        });
        // The torque is raised when the car starts, which takes a frame.
        Step();
        Assert.Equal(new Color(1f, 0f, 0f), car!.bodyMaterial!.Color);
        Assert.Same(car.bodyMaterial, car.fullBodyMesh[0]!.SharedMaterial);
        Assert.NotSame(car.bodyMaterial, template.GetComponent<CarModel>()!.bodyRenderers[0].SharedMaterial);
        Mesh wheel = Resources.Load<Mesh>(CarTemplates.WheelPath(catalogue.Wheels[2].resInName))!;
        Assert.All(car.vehicle!.Wheels, w => Assert.Same(wheel, w.WheelModel!.GameObject.GetComponentInChildren<MeshFilter>(true)!.SharedMesh));
        Assert.Equal(fileTorque, car.vehicle.MaxEngineTorque, 3);
        // The template holds the file's torque divided by 1.5, which cancels the raise at start: a
        // file value of 300 gives 200 here and 300 on the copy.
        Assert.Equal(fileTorque / 1.5f, template.GetComponent<VehicleController>()!.MaxEngineTorque, 3);
        Assert.Empty(Logs.Errors);
    }
}
