using Overtake.Platform.Core;
using Overtake.Platform.Rendering;

namespace Overtake.Game.Templates;

/// <summary>
/// Registers the car resources from the content folder: every catalogue car's template and icon, every
/// wheel model's mesh and icon, and the pillow. Templates and icons are built on first load.
/// </summary>
public static class CarTemplates
{
    /// <summary>
    /// Height of the overtake rays above the car's origin (which sits at road level): door height, where
    /// every traffic car's body is. Lower, the rays pass under the traffic cars' bodies and no overtake counts.
    /// </summary>
    public const float SideRayHeight = 0.6f;

    public static string CarPath(string res) => "Cars/" + res + "/" + res;

    public static string CarIconPath(string res) => "Cars/" + res + "/icon_" + res;

    public static string WheelPath(string res) => "SharedTuning/Wheels/" + res;

    public static string WheelIconPath(string res) => "SharedTuning/Wheels_icon/" + res;

    /// <summary>
    /// Reads catalogue.json and cars/*.json under <paramref name="contentFolder"/> and registers their
    /// resources. A car or wheel whose file or design is missing or bad is logged by name and left out (a
    /// car also out of the catalogue, so the shop never offers it); a first car left out is an
    /// <see cref="InvalidDataException"/>, since no game can start without it.
    /// </summary>
    public static CatalogueContent RegisterAll(string contentFolder)
    {
        CatalogueContent catalogue = CatalogueContent.Load(Path.Combine(contentFolder, "catalogue.json"));
        var wheelNames = new List<string>();
        foreach (Foundation.wheelsTune w in catalogue.Wheels)
        {
            wheelNames.Add(w.resInName);
            if (!WheelModels.Has(w.resInName))
            {
                Log.Error($"Car templates: no wheel design named '{w.resInName}'");
                continue;
            }

            string name = w.resInName;
            Resources.Register(WheelPath(name), () => WheelModels.Build(name));
            Resources.Register(WheelIconPath(name), () => IconRenderer.Wheel(Resources.Load<Mesh>(WheelPath(name))!, catalogue.WheelDefaultColor, name: "icon " + name));
        }

        Resources.RegisterTemplate(PillowTemplate.Path, PillowTemplate.Build);
        var leftOut = new List<Foundation.iCarInfo>();
        foreach (Foundation.iCarInfo info in catalogue.Cars)
        {
            string res = info.resInName;
            CarDefinition car;
            try
            {
                car = CarDefinition.Load(Path.Combine(contentFolder, "cars", res + ".json"));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"Car templates: car '{res}' left out: {e.Message}");
                leftOut.Add(info);
                continue;
            }

            if (car.ResInName != res)
            {
                Log.Error($"Car templates: cars/{res}.json names itself '{car.ResInName}'; left out");
                leftOut.Add(info);
                continue;
            }

            Resources.RegisterTemplate(CarPath(res), () =>
            {
                int index = car.StartWheelIndex < wheelNames.Count ? car.StartWheelIndex : 0;
                Mesh? wheel = wheelNames.Count > 0 ? Resources.Load<Mesh>(WheelPath(wheelNames[index])) : null;
                GameObject root = CarTemplateFactory.Build(car, wheel, catalogue.WheelDefaultColor, catalogue.WindowDefaultColor);
                AttachCustomisation(root, info);
                Driving.KP_PlayerHandler.AttachTo(root, info.resInName, rayHeight: SideRayHeight);
                return root;
            });
            // The icon tool's picture when there is one; a car without one gets a quick drawing of its model.
            string iconFile = Path.Combine(contentFolder, "cars", res, "icon_" + res + ".png");
            Resources.Register(CarIconPath(res), () => File.Exists(iconFile)
                ? PngFile.Load(iconFile, "icon_" + res)
                : IconRenderer.Car(Resources.Load(CarPath(res))!, name: "icon_" + res));
        }

        if (leftOut.Any(c => c.resInName == catalogue.FirstCar))
        {
            throw new InvalidDataException($"{Path.Combine(contentFolder, "cars", catalogue.FirstCar + ".json")}: the first car '{catalogue.FirstCar}' cannot be loaded (see the line above)");
        }

        catalogue.Cars.RemoveAll(leftOut.Contains);
        return catalogue;
    }

    /// <summary>Every car copy loads its stored paint, wheel model and suspension through this component.</summary>
    private static void AttachCustomisation(GameObject root, Foundation.iCarInfo info)
    {
        CarModel parts = root.GetComponent<CarModel>()!;

        // A car file gives the torque the car drives with; every copy raises its template's value by the
        // component's factor when it starts, so the template holds the file's value divided by it.
        parts.vehicle!.MaxEngineTorque /= Garage.CarAndTuningInfo.TorqueFactor;
        Garage.CarAndTuningInfo.AttachTo(
            root,
            parts.vehicle!,
            parts.bodyRenderers,
            parts.windowRenderer!,
            carResPatch: info.resInName,
            brand: info.specificationsCar.carBrand,
            model: info.specificationsCar.carModel,
            paint: parts.factoryColor,
            metallic: parts.factoryMetallic,
            smoothness: parts.factorySmoothness,
            startWheelIndex: parts.startWheelIndex,
            height: parts.height,
            camber: parts.camber);
    }
}
