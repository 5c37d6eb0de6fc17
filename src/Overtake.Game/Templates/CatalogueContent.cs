/*
 * Turns the car and wheel catalogue JSON into checked game objects. Load deserialises the text
 * into private mirror classes, validates them entry by entry and copies them into iCarInfo and
 * wheelsTune, so bad data stops the load instead of giving a partial catalogue. File order is kept
 * because CarTemplates picks a car's starting wheel by its index in Wheels.
 * CarTemplates.RegisterAll later removes from Cars those it cannot load, so ApplyTo must run after
 * it if the component is to list just the registered cars.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Overtake.Game.Foundation;
using Overtake.Platform.Core;

namespace Overtake.Game.Templates;

/// <summary>content/catalogue.json read into the catalogue's own types, in the file's order.</summary>
public sealed class CatalogueContent
{
    /// <summary>
    /// A key with no matching property raises a JsonException, so a misspelt or wrongly cased key
    /// is reported instead of quietly leaving a default in place.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public List<iCarInfo> Cars { get; } = new();

    public List<wheelsTune> Wheels { get; } = new();

    public Color WheelDefaultColor { get; private set; } = Color.White;

    /// <summary>
    /// Nearly the same as FileModel's #141A2090: 0x14 is 20/255, about 0.08, and 0x90 is 144/255,
    /// about 0.56. A successful Load overwrites it.
    /// </summary>
    public Color WindowDefaultColor { get; private set; } = new(0.08f, 0.1f, 0.12f, 0.56f);

    public string FirstCar { get; private set; } = string.Empty;

    /// <summary>Puts the lists, the default colours and the first car into a catalogue component before it wakes.</summary>
    public void ApplyTo(CarsManager manager)
    {
        // The component gets its own lists, so adding or removing entries there does not change
        // Cars and Wheels.
        manager.cars = new List<iCarInfo>(Cars);
        manager.wheels = new List<wheelsTune>(Wheels);
        manager.wheelDefaultColor = WheelDefaultColor;
        manager.windowDefaultColor = WindowDefaultColor;
        manager.firstCar = FirstCar;
    }

    /// <summary>Reads the file; a bad file is an error naming the file and the fault.</summary>
    public static CatalogueContent Load(string path)
    {
        FileModel model;
        try
        {
            // Deserialize returns null for the JSON literal null; a file with no text raises a
            // JsonException instead. Errors from ReadAllText, such as a missing file, pass to the
            // caller unchanged.
            model = JsonSerializer.Deserialize<FileModel>(File.ReadAllText(path), Options)
                ?? throw new InvalidDataException($"{path}: the file is empty");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }

        // Only an explicit null is caught here, because an absent key keeps FileModel's empty
        // list. A catalogue may therefore omit wheels, while omitting cars fails the count check
        // below.
        if (model.cars == null || model.wheels == null)
        {
            throw new InvalidDataException($"{path}: \"{(model.cars == null ? "cars" : "wheels")}\" must be a list");
        }

        if (model.cars.Count == 0)
        {
            throw new InvalidDataException($"{path}: the catalogue lists no cars");
        }

        var result = new CatalogueContent { FirstCar = model.firstCar ?? string.Empty };
        if (!Color.TryParseHtml(model.wheelDefaultColor ?? string.Empty, out Color wheel) || !Color.TryParseHtml(model.windowDefaultColor ?? string.Empty, out Color window))
        {
            throw new InvalidDataException($"{path}: wheelDefaultColor and windowDefaultColor must be #RRGGBB or #RRGGBBAA");
        }

        result.WheelDefaultColor = wheel;
        result.WindowDefaultColor = window;
        // Ordinal comparison is case-sensitive, so names that differ only in case count as
        // different.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < model.cars.Count; i++)
        {
            CarEntry? c = model.cars[i];
            if (c == null)
            {
                throw new InvalidDataException($"{path}: car {i + 1} of \"cars\" is null");
            }

            // The serializer can put null into these strings although they are declared
            // non-nullable. A null resInName is left to the name check below.
            if (c.carName == null || c.carBrand == null || c.carModel == null || c.purchaseName == null)
            {
                throw new InvalidDataException($"{path}: car '{c.resInName}' has a null text");
            }

            if (c.carPrice < 0 || c.adsNeed < 0 || c.hp < 0 || c.maxSpeed < 0)
            {
                throw new InvalidDataException($"{path}: car '{c.resInName}' has a negative number");
            }

            // Add returns false for a name already in the set, so the second of two equal names
            // fails. Names must be unique because CarTemplates builds resource paths and the car's
            // file name from them.
            if (string.IsNullOrWhiteSpace(c.resInName) || !names.Add(c.resInName))
            {
                throw new InvalidDataException($"{path}: car '{c.carName}' has an empty or repeated resInName '{c.resInName}'");
            }

            result.Cars.Add(new iCarInfo
            {
                carName = c.carName,
                resInName = c.resInName,
                specificationsCar = new technicalDetails { carBrand = c.carBrand, carModel = c.carModel, hp = c.hp, maxSpeed = c.maxSpeed },
                carPrice = c.carPrice,
                adsCar = c.adsCar,
                purchased = c.purchased,
                newCar = c.newCar,
                onlyRealMoney = c.onlyRealMoney,
                purchaseName = c.purchaseName,
                adsNeed = c.adsNeed,
            });
        }

        // Cars and wheels are checked separately, so a wheel may share its resInName with a car.
        names.Clear();
        for (int i = 0; i < model.wheels.Count; i++)
        {
            WheelEntry? w = model.wheels[i];
            if (w == null)
            {
                throw new InvalidDataException($"{path}: wheel {i + 1} of \"wheels\" is null");
            }

            if (w.carPrice < 0 || w.wheelName == null)
            {
                throw new InvalidDataException($"{path}: wheel '{w.resInName}' has a null name or a negative price");
            }

            if (string.IsNullOrWhiteSpace(w.resInName) || !names.Add(w.resInName))
            {
                throw new InvalidDataException($"{path}: wheel '{w.wheelName}' has an empty or repeated resInName '{w.resInName}'");
            }

            result.Wheels.Add(new wheelsTune { wheelName = w.wheelName, resInName = w.resInName, carPrice = w.carPrice, onlyRM = w.onlyRM, onlyGM = w.onlyGM });
        }

        // Needs the finished car list. A null firstCar became an empty string and fails here,
        // since blank car names were rejected above.
        if (result.Cars.All(c => c.resInName != result.FirstCar))
        {
            throw new InvalidDataException($"{path}: firstCar '{result.FirstCar}' is not one of the cars");
        }

        return result;
    }

    /// <summary>
    /// Property names are the JSON keys, so renaming one makes existing files fail. Initial values
    /// apply to absent keys only; an explicit null replaces them.
    /// </summary>
    private sealed class FileModel
    {
        public string? firstCar { get; set; } = string.Empty;

        public string? wheelDefaultColor { get; set; } = "#FFFFFF";

        public string? windowDefaultColor { get; set; } = "#141A2090";

        public List<CarEntry?>? cars { get; set; } = new();

        public List<WheelEntry?>? wheels { get; set; } = new();
    }

    private sealed class CarEntry
    {
        public string carName { get; set; } = string.Empty;

        public string resInName { get; set; } = string.Empty;

        public string carBrand { get; set; } = string.Empty;

        public string carModel { get; set; } = string.Empty;

        public int hp { get; set; }

        public int maxSpeed { get; set; }

        public int carPrice { get; set; }

        public bool adsCar { get; set; }

        public bool purchased { get; set; }

        public bool newCar { get; set; }

        public bool onlyRealMoney { get; set; }

        public string purchaseName { get; set; } = string.Empty;

        public int adsNeed { get; set; }
    }

    private sealed class WheelEntry
    {
        public string wheelName { get; set; } = string.Empty;

        public string resInName { get; set; } = string.Empty;

        public int carPrice { get; set; }

        public bool onlyRM { get; set; }

        public bool onlyGM { get; set; }
    }
}
