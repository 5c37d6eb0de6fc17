/*
 * Runs a named content tool without a window and turns its outcome into an exit status. Run finds
 * the repository, points the content root and the key-value store at folders fit for a tool, then
 * hands the arguments to one method per tool. Each of those returns null on success or an error
 * text, and may also throw; Run prints either kind as one message. Most tools build their objects
 * in a temporary scene through Open, while the map pictures load the real scenes. Content root,
 * storage and scenes are process-wide state, so runs must not overlap.
 */
using System.Numerics;
using System.Text.Json;
using Overtake.Game.Scenes.Tools;
using Overtake.Game.Tools;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Rendering;

namespace Overtake;

/// <summary>
/// Runs one content tool headless: opens the tool's scene, runs its command and answers 0, or 1 after printing
/// the tool's error line. Tools write into the repository's content folder (or artifacts/tools).
/// </summary>
public static class ToolRunner
{
    public const string Usage = """
        tools: Overtake --tool NAME [options]
          TransformToSpline [--map NAME]             map markers to road knots (content/maps/NAME.road.json; every map without --map)
          getAllPointPoryadok --in FILE --start N --out FILE
                                                     order scattered markers ([[x, y, z], ...]) into a chain from marker N
          RoadGenerated --in FILE --out FILE [--reverse]
                                                     copy markers into a road path (a list of points)
          GenerateIcon [--tools-folder]              car icons into content/cars/<car>/icon_<car>.png (or artifacts/tools/)
          IconMapGenerate [--scene NAME] [--command "Get Meshes"|"Calculate Bounds"|"Position Camera"|"Generate Icon"] [--opaque]
                                                     map pictures into content/MapIcons/<scene>.png (the three map scenes without --scene)
        """;

    /// <summary>
    /// Taken only for the length of one Open call, which registers this index and then removes it,
    /// so no lasting scene may use the same number.
    /// </summary>
    private const int ToolSceneIndex = 91;

    public static int Run(string name, IReadOnlyList<string> args)
    {
        // Tools write the repository's own content, not the copy beside the executable.
        string? repository = FindRepository(AppContext.BaseDirectory) ?? FindRepository(Environment.CurrentDirectory);
        // Both the executable's folder and the current folder have been tried by now, each with
        // its parents.
        if (repository == null)
        {
            Console.Error.WriteLine($"{name}: the tools run from the game's repository (a folder with Overtake.sln and content/)");
            return 1;
        }

        // Set before any tool runs, because tools that work out their paths from the content root
        // would otherwise use the previous one.
        ContentFolder.Root = Path.Combine(repository, "content");

        // The tools must not see a player's saved paint: a fresh store of their own.
        string data = Path.Combine(Path.GetTempPath(), "overtake-tool-" + Environment.ProcessId);
        // The process id in the name keeps two tool processes running at once out of each other's
        // store.
        Directory.CreateDirectory(data);
        Storage.Open(data);
        using LogCapture log = Log.Capture();
        try
        {
            // A new tool needs an arm here and a line in Usage. Names are matched exactly,
            // including case.
            string? error = name switch
            {
                "TransformToSpline" => TransformToSpline(args),
                "getAllPointPoryadok" => OrderMarkers(args),
                "RoadGenerated" => RoadPathTool(args),
                "GenerateIcon" => CarIcons(args),
                "IconMapGenerate" => MapIcons(args),
                _ => $"no tool named '{name}'\n{Usage}",
            };
            // A tool can return null and still have logged an error; the first such line then
            // makes the run fail. The tool's own message takes precedence.
            error ??= log.Errors.FirstOrDefault();
            if (error != null)
            {
                Console.Error.WriteLine($"{name}: {error}");
                return 1;
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            // These are the failures expected from bad files or arguments, FormatException being
            // what Require throws for a missing option. Other exception types pass through, after
            // the folder is deleted.
            Console.Error.WriteLine($"{name}: {e.Message}");
            return 1;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static string? TransformToSpline(IReadOnlyList<string> args)
    {
        // One named map, or both known maps. The loop stops at the first error, and maps converted
        // before it keep their new files.
        string[] maps = Option(args, "--map") is { } one ? [one] : ["mapA", "mapB"];
        foreach (string map in maps)
        {
            string? error = null;
            // The conversion runs as the scene's builder, so its result has to leave the lambda
            // through the captured variable.
            Open(() => error = RoadAuthoring.Convert(map, out _));
            if (error != null)
            {
                return error;
            }

            Log.Info("wrote " + RoadKnotsFile.PathOf(map));
        }

        return null;
    }

    private static string? OrderMarkers(IReadOnlyList<string> args)
    {
        string input = Require(args, "--in");
        string output = Require(args, "--out");
        int start = int.Parse(Require(args, "--start"), System.Globalization.CultureInfo.InvariantCulture);
        Vector3[] markers = ReadPoints(input);
        // Markers are counted from 0, so five markers allow 0 to 4, and an empty file allows no
        // start at all.
        if (start < 0 || start >= markers.Length)
        {
            return $"--start {start} is not a marker of {input} (0 to {markers.Length - 1})";
        }

        getAllPointPoryadok? tool = null;
        Open(() => tool = getAllPointPoryadokScene(markers, start));
        // The chain is read only after this one frame, which gives the new component its chance to
        // run; reading posOnWay straight after Open would be too early.
        Engine.Frame(0.02f);
        WritePoints(output, tool!.posOnWay);
        // The chain can be shorter than the input, so both counts are logged.
        Log.Info($"getAllPointPoryadok: {tool.posOnWay.Count} of {markers.Length} markers in the chain, written to {output}");
        return null;
    }

    private static getAllPointPoryadok getAllPointPoryadokScene(Vector3[] markers, int start)
    {
        var root = new GameObject("Way Points");
        Mesh cube = Primitives.Cube();
        var material = new Material("Lit", "Marker");
        Transform? first = null;
        for (int i = 0; i < markers.Length; i++)
        {
            GameObject marker = MarkerObject("Marker " + i, root.Transform, markers[i], cube, material);
            // Keeps the transform of marker number start. With start 1 of three markers, first is
            // null, then Marker 1, and stays so. The caller has already checked the range, so it
            // is not null at the end.
            first = i == start ? marker.Transform : first;
        }

        // The component sits on the parent of all the markers and is added once they exist.
        getAllPointPoryadok tool = root.AddComponent<getAllPointPoryadok>();
        tool.startPoint = first;
        return tool;
    }

    private static string? RoadPathTool(IReadOnlyList<string> args)
    {
        string input = Require(args, "--in");
        string output = Require(args, "--out");
        Vector3[] markers = ReadPoints(input);
        RoadGenerated? tool = null;
        Open(() =>
        {
            var points = new GameObject("Points");
            Mesh cube = Primitives.Cube();
            var material = new Material("Lit", "Marker");
            for (int i = 0; i < markers.Length; i++)
            {
                MarkerObject("Marker " + i, points.Transform, markers[i], cube, material);
            }

            // The tool reads from the markers' parent and fills a separate, new road path.
            tool = new GameObject("Road Generated").AddComponent<RoadGenerated>();
            tool.points = points;
            tool.road = new GameObject("Road").AddComponent<RoadPath>();
            tool.REVERSE = args.Contains("--reverse");
        });
        // Called directly, so unlike the marker ordering this tool needs no engine frame before
        // its points are read.
        tool!.SetPoints();
        WritePoints(output, tool.road!.points);
        return null;
    }

    private static string? CarIcons(IReadOnlyList<string> args)
    {
        GenerateIcon? tool = null;
        Open(() => tool = CarIconScene.Build(!args.Contains("--tools-folder")));

        // Every frame draws the active icon camera, as the window would; a tenth of a second a frame keeps it short.
        var host = new HeadlessHost(0.1f) { Draw = SoftwareCamera.RenderTargets };
        // The limit turns a routine that never finishes into an error instead of an endless run.
        if (!host.Until(() => tool!.Finished, 600f))
        {
            return "the icon routine did not finish";
        }

        return null;
    }

    private static string? MapIcons(IReadOnlyList<string> args)
    {
        string command = Option(args, "--command") ?? "Generate Icon";
        string[] scenes = Option(args, "--scene") is { } one ? [one] : MapIconScene.MapScenes;
        foreach (string scene in scenes)
        {
            // Checked scene by scene, before loading. With several scenes, pictures of earlier
            // ones are already done when a later name fails.
            if (SceneLoader.Find(scene) == null)
            {
                return $"no scene named '{scene}'";
            }

            // Loads the map's own scene, not the empty one from Open, since the tool works on what
            // the map contains.
            SceneLoader.LoadSceneNow(scene);
            IconMapGenerate tool = MapIconScene.AddTo(scene);
            tool.transparentBackground = !args.Contains("--opaque");
            // Only the named step is called. An unknown command is noticed here, after the first
            // scene has loaded, and ends the run with the list of valid names.
            switch (command)
            {
                case "Get Meshes":
                    tool.GetMeshes();
                    break;
                case "Calculate Bounds":
                    tool.CalculateBounds();
                    break;
                case "Position Camera":
                    tool.PositionCamera();
                    break;
                case "Generate Icon":
                    tool.GenerateIcon();
                    break;
                default:
                    return $"no command '{command}' (Get Meshes, Calculate Bounds, Position Camera, Generate Icon)";
            }
        }

        return null;
    }

    private static string? FindRepository(string start)
    {
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            // Both the solution file and the content folder must be there, so a build output
            // folder holding only a copy of content is passed over and the climb goes on.
            if (File.Exists(Path.Combine(dir.FullName, "Overtake.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return dir.FullName;
            }
        }

        return null;
    }

    /// <summary>Opens an empty tool scene and fills it with the builder.</summary>
    private static void Open(Action build)
    {
        // The builder runs while the scene loads, so what it assigns is ready for the caller when
        // Open returns.
        SceneLoader.Register(ToolSceneIndex, "Tool", _ => build());
        try
        {
            SceneLoader.LoadSceneNow(ToolSceneIndex);
        }
        finally
        {
            // Runs even when the builder throws, which leaves the index free for the next Open, as
            // when two maps are converted in a row.
            SceneLoader.Unregister(ToolSceneIndex);
        }
    }

    /// <summary>
    /// Mesh and material are passed in so that all markers share one of each.
    /// </summary>
    private static GameObject MarkerObject(string name, Transform parent, Vector3 position, Mesh mesh, Material material)
    {
        var marker = new GameObject(name, parent);
        marker.Transform.Position = position;
        marker.AddComponent<MeshFilter>().SharedMesh = mesh;
        marker.AddComponent<MeshRenderer>().SharedMaterial = material;
        return marker;
    }

    private static Vector3[] ReadPoints(string path)
    {
        // A file holding just "null" deserialises to null and is refused here; malformed JSON
        // throws JsonException, which Run reports.
        float[][] raw = JsonSerializer.Deserialize<float[][]>(File.ReadAllText(path))
            ?? throw new InvalidDataException($"{path}: expected a list of points");
        // Point numbers in the message count from 0: in [[0,0,0],[1,2]] the faulty one is point 1.
        // ToArray makes the check happen here and not later in the caller.
        return raw.Select((p, i) => p is { Length: 3 } ? new Vector3(p[0], p[1], p[2]) : throw new InvalidDataException($"{path}: point {i} is not [x, y, z]")).ToArray();
    }

    /// <summary>
    /// Each vector becomes an array because the serializer skips fields by default, and X, Y and Z
    /// are fields. The result has the shape ReadPoints expects, so one tool's output can be
    /// another's input.
    /// </summary>
    private static void WritePoints(string path, IEnumerable<Vector3> points) =>
        File.WriteAllText(path, JsonSerializer.Serialize(points.Select(p => new[] { p.X, p.Y, p.Z })) + "\n");

    private static string? Option(IReadOnlyList<string> args, string flag)
    {
        // Stops one short of the end, so a flag given as the last word has no value and counts as
        // absent. The first occurrence wins.
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == flag)
            {
                return args[i + 1];
            }
        }

        return null;
    }

    /// <summary>
    /// Throws instead of returning null, which lets the tools use the value at once; Run prints the
    /// message and returns 1.
    /// </summary>
    private static string Require(IReadOnlyList<string> args, string flag) =>
        Option(args, flag) ?? throw new FormatException($"{flag} is needed\n{Usage}");
}
