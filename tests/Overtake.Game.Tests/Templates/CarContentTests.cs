/*
 * Tests loading of the car catalogue and car files, from the game's own content and from
 * deliberately broken files written to a temporary folder. CatalogueContent.Load and
 * CarDefinition.Load each read one file and report a fault as InvalidDataException, with a message
 * that names the file and the bad value. CarTemplates.RegisterAll sits above them: it registers
 * the meshes in Resources and returns a catalogue of the cars that loaded. A car without a file is
 * dropped with a logged error, unless it is the first car, in which case loading fails.
 */
using Overtake.Game.Foundation;
using Overtake.Game.Templates;
using Overtake.Platform.Core;

namespace Overtake.Game.Tests.Templates;

/// <summary>Reading catalogue.json and car files: the game's files load, bad files are refused by name.</summary>
public sealed class CarContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder and
    /// parallel runs cannot collide.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "overtake-cars-" + Guid.NewGuid().ToString("N"));

    public CarContentTests()
    {
        // Starts from an empty engine, since registered resources are global; Dispose resets again
        // so that nothing registered here reaches other tests.
        Engine.Reset();
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void CatalogueLoadsInFileOrderWithDetailsAndColours()
    {
        CatalogueContent c = CatalogueContent.Load(Path.Combine(ContentFolder.Root, "catalogue.json"));
        Assert.Equal("hatch", c.FirstCar);
        Assert.Equal("hatch", c.Cars[0].resInName);
        // Lower bounds rather than exact counts, so cars and wheels can be added to the content
        // without touching the test.
        Assert.True(c.Cars.Count >= 10);
        Assert.True(c.Wheels.Count >= 8);
        iCarInfo m5f = c.Cars.Single(x => x.resInName == "m5f");
        Assert.True(m5f.onlyRealMoney);
        Assert.Equal("Ostwerk", m5f.specificationsCar.carBrand);
        // The same 180 to 330 range that the car files' topSpeed is held to.
        Assert.InRange(m5f.specificationsCar.maxSpeed, 180, 330);
        // The default window tint must be see-through but visible, so its alpha may be neither 0
        // nor 1.
        Assert.InRange(c.WindowDefaultColor.a, 0.05f, 0.95f);
    }

    /// <summary>
    /// Each row is a catalogue with one fault and a piece of the expected message. Positions in
    /// messages count from 1, so a null in first place is "car 1", and a null firstCar is reported
    /// as ''. The row that breaks off in mid-list shows that malformed JSON is reported in the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("""{ "firstCar": "x", "cars": [ { "resInName": "a" } ], "wheels": [] }""", "firstCar 'x'")]
    [InlineData("""{ "firstCar": "a", "cars": [ { "resInName": "a" }, { "resInName": "a" } ], "wheels": [] }""", "repeated resInName 'a'")]
    [InlineData("""{ "firstCar": "a", "wheelDefaultColor": "grey", "cars": [ { "resInName": "a" } ], "wheels": [] }""", "wheelDefaultColor")]
    [InlineData("""{ "firstCar": "a", "cars": [ { "resInName": "a", "speed": 3 } ], "wheels": [] }""", "speed")]
    [InlineData("""{ "firstCar": "a", "cars": [ """, "catalogue.json")]
    [InlineData("""{ "firstCar": "a", "cars": null, "wheels": [] }""", "\"cars\" must be a list")]
    [InlineData("""{ "firstCar": "a", "cars": [ { "resInName": "a" } ], "wheels": null }""", "\"wheels\" must be a list")]
    [InlineData("""{ "firstCar": "a", "cars": [ null, { "resInName": "a" } ], "wheels": [] }""", "car 1 of \"cars\" is null")]
    [InlineData("""{ "firstCar": "a", "cars": [ { "resInName": "a" } ], "wheels": [ null ] }""", "wheel 1 of \"wheels\" is null")]
    [InlineData("""{ "firstCar": "a", "cars": [ { "resInName": "a", "carName": null } ], "wheels": [] }""", "car 'a' has a null text")]
    [InlineData("""{ "firstCar": "a", "cars": [ { "resInName": "a", "carPrice": -5 } ], "wheels": [] }""", "car 'a' has a negative number")]
    [InlineData("""{ "firstCar": "a", "cars": [], "wheels": [] }""", "lists no cars")]
    [InlineData("""{ "firstCar": null, "cars": [ { "resInName": "a" } ], "wheels": [] }""", "firstCar '' is not one of the cars")]
    [InlineData("""{ "firstCar": "a", "wheelDefaultColor": null, "cars": [ { "resInName": "a" } ], "wheels": [] }""", "wheelDefaultColor")]
    public void BadCatalogueIsRefusedNamingTheFault(string json, string fragment)
    {
        string path = Path.Combine(dir, "catalogue.json");
        File.WriteAllText(path, json);
        // Assert.Throws accepts this exact type alone, so a JSON parser exception that got out
        // unwrapped would fail the test.
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => CatalogueContent.Load(path));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The value is JSON text that is parsed before it is put in, which is why "blue" and
    /// "sideways" carry their own inner quotes and the numbers do not.
    /// </summary>
    [Theory]
    [InlineData("tuning", "topSpeed", "400", "topSpeed 400 is outside 180..330")]
    [InlineData("tuning", "topSpeed", "150", "outside 180..330")]
    [InlineData("body", "beltHeight", "0.3", "beltHeight must stand")]
    [InlineData("cabin", "rearBase", "1.5", "rearBase must lie behind frontBase")]
    [InlineData("wheels", "wheelbase", "4.5", "the wheels must sit within the body")]
    [InlineData("paint", "color", "\"blue\"", "paint color 'blue'")]
    [InlineData("tuning", "drive", "\"sideways\"", "drive")]
    public void BadCarFileIsRefusedNamingTheValue(string section, string key, string value, string fragment)
    {
        string text = File.ReadAllText(Path.Combine(ContentFolder.Root, "cars", "hatch.json"));
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        // Changes one value in a copy of the working hatch file, so the refusal can be traced to
        // that value while everything else stays valid.
        node[section]![key] = System.Text.Json.Nodes.JsonNode.Parse(value);
        string path = Path.Combine(dir, "hatch.json");
        File.WriteAllText(path, node.ToJsonString());
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => CarDefinition.Load(path));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.Contains("hatch.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CarWithoutAFileIsLeftOutWithAnErrorAndOutOfTheCatalogue()
    {
        Directory.CreateDirectory(Path.Combine(dir, "cars"));
        File.Copy(Path.Combine(ContentFolder.Root, "cars", "hatch.json"), Path.Combine(dir, "cars", "hatch.json"));
        // Lists two cars but only hatch has a file; hatch is also the first car, so loading may go
        // on without ghost.
        File.WriteAllText(Path.Combine(dir, "catalogue.json"), """{ "firstCar": "hatch", "cars": [ { "resInName": "hatch" }, { "resInName": "ghost" } ], "wheels": [ { "resInName": "classic" } ] }""");
        using LogCapture log = Log.Capture();
        CatalogueContent catalogue = CarTemplates.RegisterAll(dir);
        Assert.False(Resources.Exists(CarTemplates.CarPath("ghost")));
        Assert.Contains(log.Errors, l => l.Contains("'ghost' left out", StringComparison.Ordinal));
        // The folder holds no file for the wheel, yet its mesh is there: wheels do not need a file
        // of their own as cars do.
        Assert.NotNull(Resources.Load<Overtake.Platform.Rendering.Mesh>(CarTemplates.WheelPath("classic")));

        // The shop lists only cars that can be shown and driven.
        Assert.Equal(["hatch"], catalogue.Cars.Select(c => c.resInName));
    }

    [Fact]
    public void AFirstCarWithoutAFileIsALoadError()
    {
        // The missing car is now the first car, so leaving it out is not possible and RegisterAll
        // must throw. The message has to name both the missing file and the car's role.
        File.WriteAllText(Path.Combine(dir, "catalogue.json"), """{ "firstCar": "ghost", "cars": [ { "resInName": "ghost" } ], "wheels": [ { "resInName": "classic" } ] }""");
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => CarTemplates.RegisterAll(dir));
        Assert.Contains("ghost.json", e.Message, StringComparison.Ordinal);
        Assert.Contains("first car 'ghost'", e.Message, StringComparison.Ordinal);
    }
}
