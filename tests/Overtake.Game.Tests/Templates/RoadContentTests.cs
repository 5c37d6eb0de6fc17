/*
 * Feeds damaged traffic and map files to the loaders and checks how they react: a traffic file
 * with no usable car, or a faulty map, throws an InvalidDataException, while one bad car beside a
 * good one is logged and skipped. A test instance owns a temporary folder laid out like the
 * content folder. Traffic tests pass their file's path straight to LoadSpecs; map tests point
 * ContentFolder.Root at the temporary folder, because MapDefinition.Load takes a map name and not
 * a path.
 */
using System.Text.Json.Nodes;
using Overtake.Game.Templates;
using Overtake.Game.Templates.Maps;
using Overtake.Platform.Core;

namespace Overtake.Game.Tests.Templates;

/// <summary>Traffic and map files are checked as they load: a line naming the file and the fault.</summary>
public sealed class RoadContentTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "overtake-road-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read when the test is constructed, so the real map stays reachable after a test moves
    /// ContentFolder.Root.
    /// </summary>
    private readonly string real = ContentFolder.Root;

    public RoadContentTests()
    {
        Engine.Reset();
        Directory.CreateDirectory(Path.Combine(dir, "maps"));
        Directory.CreateDirectory(Path.Combine(dir, "traffic"));
    }

    /// <summary>
    /// The root is static, so it goes back to the default before the folder it may point to is
    /// deleted; otherwise later tests would look for content in a folder that is gone.
    /// </summary>
    public void Dispose()
    {
        ContentFolder.UseDefault();
        Engine.Reset();
        Directory.Delete(dir, true);
    }

    private string TrafficFile => Path.Combine(dir, "traffic", "cars.json");

    /// <summary>
    /// A valid car that the cases damage by text replacement. Replace changes all matches, so the
    /// values must stay distinct as text: 18 turns up in the speed alone, since the width is
    /// written 1.82.
    /// </summary>
    private const string Sedan = """{ "name": "sedan", "speed": 18, "length": 4.6, "width": 1.82, "bodyHeight": 0.68, "cabinHeight": 0.58, "cabinLength": 2.3, "wheelRadius": 0.33, "wheelBase": 2.75, "mass": 1400 }""";

    // label, file text, fragment of the error.
    public static TheoryData<string, string, string> BrokenTrafficFiles() => new()
    {
        { "not json", "cars: sedan", "cars.json: " },
        { "an array", "[]", "must be an object with a \"cars\" list" },
        { "cars missing", "{}", "must be an object with a \"cars\" list" },
        { "cars null", "{\"cars\": null}", "must be an object with a \"cars\" list" },
        { "empty list", "{\"cars\": []}", "no traffic car can be built" },
        { "only bad cars", "{\"cars\": [" + Sedan.Replace("4.6", "0", StringComparison.Ordinal) + "]}", "no traffic car can be built" },
    };

    [Theory]
    [MemberData(nameof(BrokenTrafficFiles))]
    public void ABrokenTrafficFileIsALoadErrorNamingTheFile(string label, string text, string fragment)
    {
        File.WriteAllText(TrafficFile, text);
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => TrafficCarTemplates.LoadSpecs(TrafficFile));
        Assert.StartsWith(TrafficFile, e.Message, StringComparison.Ordinal);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.NotEmpty(label);
    }

    // label, the bad car, fragment of the logged line.
    public static TheoryData<string, string, string> BadTrafficCars() => new()
    {
        { "length 0", Sedan.Replace("\"length\": 4.6", "\"length\": 0", StringComparison.Ordinal), "traffic car 1 ('sedan') left out: speed, length" },
        { "negative width", Sedan.Replace("1.82", "-1", StringComparison.Ordinal), "('sedan') left out" },
        { "no name", Sedan.Replace("\"sedan\"", "\"\"", StringComparison.Ordinal), "needs a name" },
        { "null", "null", "traffic car 1 ('') left out" },
        { "speed as text", Sedan.Replace("18", "\"fast\"", StringComparison.Ordinal), "traffic car 1 left out" },
        { "negative cargo", Sedan.Replace("\"mass\"", "\"cargoLength\": -2, \"mass\"", StringComparison.Ordinal), "cargo" },
    };

    [Theory]
    [MemberData(nameof(BadTrafficCars))]
    public void ABadTrafficCarIsLeftOutByNameAndTheRestDrive(string label, string bad, string fragment)
    {
        // The bad car comes first and a good one second, so a loader that stopped at the first
        // fault would not return the van. Cars are counted from 1 in the log, hence 'traffic car
        // 1' in the fragments.
        File.WriteAllText(TrafficFile, "{\"cars\": [" + bad + ", " + Sedan.Replace("sedan", "van", StringComparison.Ordinal) + "]}");
        using LogCapture log = Log.Capture();

        List<TrafficCarSpec> specs = TrafficCarTemplates.LoadSpecs(TrafficFile);

        Assert.Equal(["van"], specs.Select(s => s.Name));
        Assert.Contains(log.Errors, l => l.Contains(fragment, StringComparison.Ordinal) && l.StartsWith(TrafficFile, StringComparison.Ordinal));
        Assert.NotEmpty(label);
    }

    // label, change to map A, fragment of the error.
    public static TheoryData<string, Action<JsonObject>, string> BrokenMaps() => new()
    {
        { "points coincide", m => m["points"]![1] = m["points"]![0]!.DeepClone(), "road points 1 and 2 coincide" },
        { "last meets first", m => m["points"]!.AsArray().Add(m["points"]![0]!.DeepClone()), "coincide" },
        { "lane width 0", m => m["laneWidth"] = 0, "laneWidth must be above 0" },
        { "no lanes", m => m["lanes"] = 0, "lanes between 1 and 8" },
        { "start before the road", m => m["starts"]![0]!["distance"] = -5, "start location" },
        { "ground colour", m => m["ground"] = "green", "ground and groundFar" },
        { "three points", m => m["points"] = new JsonArray(new JsonArray(0, 0), new JsonArray(10, 0), new JsonArray(0, 10)), "at least four road points" },
        { "no starts", m => m["starts"] = new JsonArray(), "at least one start location" },
    };

    [Theory]
    [MemberData(nameof(BrokenMaps))]
    public void ABrokenMapIsRefusedNamingTheFault(string label, Action<JsonObject> damage, string fragment)
    {
        JsonObject map = JsonNode.Parse(File.ReadAllText(Path.Combine(real, "maps", "mapA.json")))!.AsObject();
        // The map is parsed anew for each case, so edits can't add up. The edits clone a point
        // before placing it again, as a JsonNode can have just one parent. Copying the first point
        // over the second gives 'road points 1 and 2', counted from 1; appending it at the end
        // shows that the last point is checked against the first as well.
        damage(map);
        File.WriteAllText(Path.Combine(dir, "maps", "mapA.json"), map.ToJsonString());
        ContentFolder.Root = dir;

        InvalidDataException e = Assert.Throws<InvalidDataException>(() => MapDefinition.Load("mapA"));

        Assert.Contains("mapA.json", e.Message, StringComparison.Ordinal);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.NotEmpty(label);
    }

    [Fact]
    public void TheGamesOwnMapsAndTrafficPass()
    {
        Assert.NotNull(MapDefinition.Load("mapA"));
        Assert.NotNull(MapDefinition.Load("mapB"));
        // Bad cars are skipped without an exception, so the exact count is what reveals one that
        // got left out; it has to change when a car is added to the file.
        Assert.Equal(5, TrafficCarTemplates.LoadSpecs(Path.Combine(real, "traffic", "cars.json")).Count);
    }
}
