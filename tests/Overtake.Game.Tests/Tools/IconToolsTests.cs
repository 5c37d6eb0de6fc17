/*
 * Tests two tools that turn rendered views into PNG files: GenerateIcon for car icons and
 * IconMapGenerate for a top-down map picture. They are checked on small scenes with known numbers,
 * and by drawing the real cars and map again and comparing the result with the committed pictures.
 * Output paths follow ContentFolder.Root, so InProject points it at a temporary project while a
 * tool runs and puts it back afterwards. Pictures are read back from disk, and log lines come from
 * the Logs of the GameTestScope base.
 */
using System.Numerics;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Run;
using Overtake.Game.Scenes.Tools;
using Overtake.Game.Templates;
using Overtake.Game.Tools;
using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Overtake.Tests.Shared;

namespace Overtake.Game.Tests.Tools;

public sealed class IconToolsTests : GameTestScope
{
    private readonly string content;
    /// <summary>
    /// Derived field initialisers run before the base constructor in C#, so this holds the root
    /// from before GameTestScope could change it. The content path can't be set the same way, since
    /// it needs DataDir from the base.
    /// </summary>
    private readonly string contentBefore = ContentFolder.Root;

    public IconToolsTests()
    {
        // Tools write below the project folder: here a temporary one with its own content/.
        content = Path.Combine(DataDir, "project", "content");
        Directory.CreateDirectory(content);
    }

    [Theory]
    [InlineData(true, "content/cars/X/icon_X.png")]
    [InlineData(false, "artifacts/tools/icon_X.png")]
    public void Icons_go_to_the_cars_folder_with_saveRes_and_to_the_tools_folder_without(bool saveRes, string path)
    {
        GenerateIcon tool = Spawn<GenerateIcon>(t => t.saveRes = saveRes);

        Assert.Equal(path, tool.PathFor(tool.FileNameFor("X")));
    }

    [Fact]
    public void The_merge_keeps_transparent_pixels_and_takes_the_opaque_shot_where_alpha_is_exactly_one()
    {
        GenerateIcon tool = Spawn<GenerateIcon>();
        var withAlpha = new Texture2D(4, 1);
        var noAlpha = new Texture2D(4, 1);
        // 255 and 254 mark the boundary: pixel 0 takes the opaque shot's 200, 100, 50, while 254,
        // 128 and 0 keep 10, 20, 30 and their own alpha. The fully transparent pixel keeps its
        // colour as well, so nothing is premultiplied or cleared on the way to the file.
        byte[] alphas = [255, 254, 128, 0];
        for (int x = 0; x < 4; x++)
        {
            withAlpha.SetPixel(x, 0, Color.FromBytes(10, 20, 30, alphas[x]));
            noAlpha.SetPixel(x, 0, Color.FromBytes(200, 100, 50, 255));
        }

        PngReader.Image png = WriteAndRead(tool, withAlpha, noAlpha, "merge");

        Assert.Equal(new byte[] { 200, 100, 50, 255 }, png.Rgba[0..4]);
        for (int x = 1; x < 4; x++)
        {
            Assert.Equal(new byte[] { 10, 20, 30, alphas[x] }, png.Rgba[(x * 4)..((x * 4) + 4)]);
        }

        Assert.Contains("Saved file to: artifacts/tools/merge.png", Logs.Lines.Select(l => l.Text));
    }

    [Fact]
    public void Shots_of_different_sizes_write_nothing()
    {
        GenerateIcon tool = Spawn<GenerateIcon>();
        // The widths match and just the heights differ, so a check of the width alone would let
        // this pair through.
        InProject(() => tool.SavePNGWithAlpha(new Texture2D(4, 2), new Texture2D(4, 3), "odd"));

        Assert.Equal("Textures must be of the same dimensions.", Assert.Single(Logs.Errors));
        Assert.False(File.Exists(Path.Combine(content, "..", "artifacts", "tools", "odd.png")));
    }

    [Fact]
    public void Only_car_templates_get_icons_and_other_resources_pass_without_a_log_line()
    {
        CarTemplates.RegisterAll(ContentFolder.Root);
        // ToList takes a snapshot first, because the loop removes entries from the registry it is
        // going through. With the hatch as the single real car left, exactly one saved file is
        // expected.
        foreach (string path in Resources.Paths.Where(p => p.StartsWith("Cars/", StringComparison.Ordinal) && p != "Cars/hatch/hatch").ToList())
        {
            Resources.Unregister(path);
        }

        // Three decoys: a texture and a mesh in the car's own folder, and a template whose path
        // has the form of a car's but whose object carries no car parts. The path alone must not
        // earn an icon.
        Resources.Register("Cars/hatch/icon_hatch", () => new Texture2D(2, 2, "icon_hatch"));
        Resources.Register("Cars/hatch/body", () => Primitives.Cube());
        Resources.RegisterTemplate("Cars/prop/prop", () => new GameObject("prop"));

        GenerateIcon? tool = null;
        InProject(() =>
        {
            // Build and frames both sit inside InProject, because the tool saves its file while
            // the frames run. Until gives up at its limit, so a tool that doesn't finish fails the
            // test.
            Build(_ => tool = CarIconScene.Build(saveRes: false));
            var host = new HeadlessHost(0.1f) { Draw = SoftwareCamera.RenderTargets };
            Assert.True(host.Until(() => tool!.Finished, 60f));
        });

        string[] lines = Logs.Lines.Select(l => l.Text).ToArray();
        Assert.Contains("hatch", lines);
        Assert.Equal("Saved file to: artifacts/tools/icon_hatch.png", Assert.Single(lines, l => l.StartsWith("Saved file to:", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.Contains("prop", StringComparison.Ordinal) || l.Contains("body", StringComparison.Ordinal));

        // The background is clear, the body opaque, and the car's edge keeps its partial cover.
        PngReader.Image icon = PngReader.Read(File.ReadAllBytes(Path.Combine(content, "..", "artifacts", "tools", "icon_hatch.png")));
        Assert.Equal((CarIconScene.IconWidth, CarIconScene.IconHeight), (icon.Width, icon.Height));
        int clear = 0;
        int solid = 0;
        int edge = 0;
        for (int i = 3; i < icon.Rgba.Length; i += 4)
        {
            // Alpha 0 is background, 255 body and anything between an edge pixel. The discard is
            // needed because C# doesn't accept a switch expression as a statement.
            _ = icon.Rgba[i] switch { 0 => clear++, 255 => solid++, _ => edge++ };
        }

        Assert.InRange(clear, icon.Width * icon.Height / 3, icon.Width * icon.Height);
        Assert.InRange(solid, icon.Width * icon.Height / 10, icon.Width * icon.Height);
        Assert.True(edge > 0);
    }

    [Fact]
    public void The_committed_car_icons_are_the_tools_output()
    {
        // Re-running the tool for every car changes no pixel beyond a small tolerance.
        CatalogueContent catalogue = CarTemplates.RegisterAll(ContentFolder.Root);
        GenerateIcon? tool = null;
        InProject(() =>
        {
            Build(_ => tool = CarIconScene.Build(saveRes: false));
            var host = new HeadlessHost(0.1f) { Draw = SoftwareCamera.RenderTargets };
            Assert.True(host.Until(() => tool!.Finished, 120f));
        });

        foreach (Overtake.Game.Foundation.iCarInfo car in catalogue.Cars)
        {
            string res = car.resInName;
            // The root is the real content folder again here, so this reads the committed icon;
            // the fresh one lies in the temporary project and has overwritten nothing.
            PngReader.Image committed = PngReader.Read(File.ReadAllBytes(ContentFolder.Path("cars", res, $"icon_{res}.png")));
            PngReader.Image fresh = PngReader.Read(File.ReadAllBytes(Path.Combine(content, "..", "artifacts", "tools", $"icon_{res}.png")));
            AssertSamePicture(committed, fresh, res);
        }
    }

    [Fact]
    public void The_garage_loads_the_icon_files_and_draws_one_only_for_a_car_without_a_file()
    {
        CarTemplates.RegisterAll(ContentFolder.Root);
        Texture2D fromFile = Resources.Load<Texture2D>(Overtake.Game.Foundation.CarIdentity.IconPath("hatch"))!;
        Assert.Equal(PngFile.Load(ContentFolder.Path("cars", "hatch", "icon_hatch.png")).Pixels, fromFile.Pixels);

        // A content folder whose car has no icon file yet.
        Directory.CreateDirectory(Path.Combine(content, "cars"));
        File.Copy(ContentFolder.Path("catalogue.json"), Path.Combine(content, "catalogue.json"));
        // GetFiles doesn't look into subfolders, so the car descriptions are copied but the icon
        // in cars/hatch is not, which leaves a car without an icon file.
        foreach (string car in Directory.GetFiles(ContentFolder.Path("cars"), "*.json"))
        {
            File.Copy(car, Path.Combine(content, "cars", Path.GetFileName(car)));
        }

        // Registering again replaces the entries of the first call, so the same icon path now
        // yields a drawn picture.
        CarTemplates.RegisterAll(content);
        Texture2D drawn = Resources.Load<Texture2D>(Overtake.Game.Foundation.CarIdentity.IconPath("hatch"))!;
        Assert.Equal((IconRenderer.CarWidth, IconRenderer.CarHeight), (drawn.Width, drawn.Height));
        Assert.Contains(drawn.Pixels.Where((_, i) => i % 4 == 3), a => a == 255);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Car,Vehicle,Player")]
    public void Renderers_with_excluded_tags_are_not_found_and_terrains_alone_are_not_enough(string tagList)
    {
        string[] tags = tagList.Split(',');
        IconMapGenerate? tool = null;
        Build(_ =>
        {
            foreach (string tag in tags)
            {
                Box(tag, Vector3.Zero, Vector3.One).Tag = tag;
            }

            // The terrain has a size of its own, yet with no mesh renderer found the bounds must
            // stay at their default.
            var terrain = new GameObject("Terrain").AddComponent<Terrain>();
            terrain.Data = new TerrainData { Size = new Vector3(100f, 10f, 100f) };
            tool = new GameObject("Icon").AddComponent<IconMapGenerate>();
        });

        tool!.CalculateBounds();

        Assert.Empty(tool.meshRenderers!);
        Assert.Contains("Found 0 mesh renderers for map icon generation", Logs.Lines.Select(l => l.Text));
        Assert.Equal("No mesh renderers found to calculate bounds!", Assert.Single(Logs.Errors));
        Assert.Equal(default, tool.totalBounds);
    }

    [Fact]
    public void The_box_gets_its_padding_and_the_camera_looks_down_on_it()
    {
        IconMapGenerate? tool = null;
        Camera? camera = null;
        Build(_ =>
        {
            Box("West", new Vector3(-149.5f, 0f, -249.5f), new Vector3(1f, 2f, 1f));
            Box("East", new Vector3(149.5f, 0f, 249.5f), new Vector3(1f, 2f, 1f));
            // This box sits on layer 5, which the mask ~(1 << 5) leaves out; if it were counted,
            // the width before padding would be about 5150 m instead of 300.
            Box("Hidden", new Vector3(5000f, 0f, 0f), Vector3.One).Layer = 5;
            camera = new GameObject("Map Camera").AddComponent<Camera>();
            tool = new GameObject("Icon").AddComponent<IconMapGenerate>();
            tool.mapCamera = camera;
            tool.layersToInclude = ~(1 << 5);
            tool.includeTerrains = false;
        });

        tool!.PositionCamera();

        // The boxes' outer faces are 300 m apart in x and 500 m in z.
        Vector3 size = tool.totalBounds.Size;
        // Padding of 10 m on each side turns 300 by 500 into 320 by 520. The orthographic size is
        // a half extent, so 520 gives 260. The camera's height adds up from the box tops at 1, the
        // padding of 10 and another 100.
        Assert.Equal((320f, 520f), (size.X, size.Z));
        Assert.Equal(260f, camera!.OrthographicSize);
        Assert.Contains(Logs.Lines, l => l.Text.StartsWith("Total bounds calculated: Center=", StringComparison.Ordinal));
        Assert.True(camera.Orthographic);
        Assert.Equal(new Vector3(0f, 1f + 10f + 100f, 0f), camera.Transform.Position);
        Vector3 down = camera.Transform.Forward;
        Assert.True(Vector3.Distance(down, -Vector3.UnitY) < 1e-4f, $"looks along {down}");
    }

    [Fact]
    public void Without_a_camera_each_command_stops_with_its_error()
    {
        IconMapGenerate tool = Spawn<IconMapGenerate>();

        tool.PositionCamera();
        Assert.Null(tool.GenerateIcon());

        Assert.Equal(["Map camera is not assigned!", "Map camera is not assigned!"], Logs.Errors);
    }

    [Fact]
    public void An_opaque_icon_has_no_alpha_and_a_black_background_and_a_second_run_overwrites_it()
    {
        IconMapGenerate? tool = null;
        Build(_ =>
        {
            RenderSettings.Sun = null;
            Box("Slab", Vector3.Zero, new Vector3(40f, 1f, 40f));
            tool = new GameObject("Icon").AddComponent<IconMapGenerate>();
            tool.mapCamera = new GameObject("Map Camera").AddComponent<Camera>();
            tool.textureWidth = 64;
            tool.textureHeight = 32;
            tool.transparentBackground = false;
            tool.boundsPadding = 30f;
        });

        string? file = null;
        InProject(() => file = tool!.GenerateIcon());
        PngReader.Image first = PngReader.Read(File.ReadAllBytes(file!));
        Assert.Equal(Path.Combine(content, "MapIcons", "MapIcon.png"), file);
        // The file has three channels, but the reader's Rgba still holds four bytes per pixel with
        // alpha 255 filled in, so offsets into it multiply by 4.
        Assert.Equal(3, first.Channels);
        Assert.Equal((64, 32), (first.Width, first.Height));
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, first.Rgba[0..4]); // a corner, off the slab
        // Row 16, column 32 of the 64 by 32 picture is pixel 1056, so its red value is byte 4224.
        int centre = ((16 * 64) + 32) * 4;
        Assert.True(first.Rgba[centre] > 40, "the slab shows in the middle");
        Assert.Contains("Map icon generated successfully at: " + file, Logs.Lines.Select(l => l.Text));
        Assert.Equal(CameraClearFlags.Skybox, tool!.mapCamera!.ClearFlags);
        Assert.Null(tool.mapCamera.TargetTexture);

        tool.transparentBackground = true;
        InProject(() => tool.GenerateIcon());
        PngReader.Image second = PngReader.Read(File.ReadAllBytes(file!));
        Assert.Equal(4, second.Channels);
        Assert.Equal(0, second.Rgba[3]);
        // One file after two runs means the second shot replaced the first instead of getting a
        // new name.
        Assert.Single(Directory.GetFiles(Path.Combine(content, "MapIcons")));
    }

    [Fact]
    public void The_committed_map_picture_is_the_tools_output()
    {
        CarTemplates.RegisterAll(ContentFolder.Root);
        GameScenes.RegisterAll();
        // The tool measures renderers that are already loaded, so the scene has to be in place
        // before the tool is added and run.
        SceneLoader.LoadSceneNow(MapScene.GameOnline);
        IconMapGenerate tool = MapIconScene.AddTo(MapScene.GameOnline);
        string? file = null;
        InProject(() => file = tool.GenerateIcon());

        AssertSamePicture(PngReader.Read(File.ReadAllBytes(ContentFolder.Path("MapIcons", "GameOnline.png"))), PngReader.Read(File.ReadAllBytes(file!)), "GameOnline");
    }

    public override void Dispose()
    {
        ContentFolder.Root = contentBefore;
        base.Dispose();
    }

    private static GameObject Box(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material("Lit", name);
        return go;
    }

    /// <summary>
    /// Allows small rendering differences: a channel value is off when it differs by more than 2,
    /// and one in a thousand may be off. A 100 by 50 picture has 20,000 values, so 20 pass and 21
    /// fail. The size check comes first because the loop indexes both arrays by the expected
    /// length.
    /// </summary>
    private static void AssertSamePicture(PngReader.Image expected, PngReader.Image actual, string what)
    {
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int off = 0;
        for (int i = 0; i < expected.Rgba.Length; i++)
        {
            if (Math.Abs(expected.Rgba[i] - actual.Rgba[i]) > 2)
            {
                off++;
            }
        }

        Assert.True(off <= expected.Rgba.Length / 1000, $"{what}: {off} channel values differ by more than 2");
    }

    /// <summary>
    /// Runs the action with the root on the temporary project. The finally block restores the
    /// earlier root even when an assertion inside throws, so a failing test doesn't leave later
    /// code reading from the temporary folder.
    /// </summary>
    private void InProject(Action run)
    {
        string before = ContentFolder.Root;
        ContentFolder.Root = content;
        try
        {
            run();
        }
        finally
        {
            ContentFolder.Root = before;
        }
    }

    private PngReader.Image WriteAndRead(GenerateIcon tool, Texture2D withAlpha, Texture2D noAlpha, string name)
    {
        InProject(() => tool.SavePNGWithAlpha(withAlpha, noAlpha, name));
        return PngReader.Read(File.ReadAllBytes(Path.Combine(content, "..", "artifacts", "tools", name + ".png")));
    }
}
