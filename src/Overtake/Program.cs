using Overtake.Game.Foundation;
using Overtake.Game.Scenes;
using Overtake.Game.Scenes.Boot;
using Overtake.Game.Templates;
using Overtake.Platform.Analytics;
using Overtake.Platform.Config;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.Store;
using Overtake.Platform.UI;
using Overtake.Render;
using Overtake.Render.Input;
using Overtake.Sandbox;

namespace Overtake;

public static class Program
{
    /// <summary>The version the game gives the room server; rooms are shared only between equal versions.</summary>
    public const string AppVersion = "1";

    public static int Main(string[] args)
    {
        CommandLine? options = CommandLine.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"Overtake: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        Log.ToConsole = true;
        string dataDir = DataPaths.Resolve(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(Path.Combine(dataDir, "overtake.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cannot write to the data folder {dataDir}: {e.Message}");
            return 1;
        }

        Log.Info($"data folder {dataDir}, process {Environment.ProcessId}");

        // The game's layers and settings are known before any setting is read or scene built.
        GameData.Register();

        // Store hook: the key-value store lives in the same data folder (saved on quit).
        Storage.Open(dataDir);
        AnalyticsFiles.Directory = dataDir;
        StoreController.Directory = dataDir;
        AppConfig.Load(options.ConfigDir ?? AppConfig.DefaultDirectory());
        string font = AppConfig.GetString(ConfigKeys.Font);
        if (font.Length > 0)
        {
            UiFonts.FontOverride = font;
        }

        // Content files are checked as they load: a fault is one line naming the file, and the game ends
        // with status 1 rather than starting without cars or traffic.
        try
        {
            SandboxScenes.RegisterAll();

            // Car, wheel and pillow resources come from the content files; the boot scene's catalogue too.
            BootScene.FillCatalogue = CarTemplates.RegisterAll(ContentFolder.Root).ApplyTo;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"cannot load the game's content: {e.Message}");
            return 1;
        }

        if (options.Tool != null)
        {
            if (options.Tool == "help")
            {
                Console.WriteLine(ToolRunner.Usage);
                return 0;
            }

            int result = ToolRunner.Run(options.Tool, options.ToolArgs);
            Log.CloseFile();
            return result;
        }

        if (options.Scene != null && SceneLoader.Find(options.Scene) == null)
        {
            Log.Error($"no scene named '{options.Scene}' in the build list");
            return 2;
        }

        // Every start passes through the boot scene, which then opens the asked-for scene at once; with a
        // room, the room opens it once joined.
        if (options.Scene != null && options.Scene != BootScene.Name && options.Room == null)
        {
            StartGameManager.SceneOverride = options.Scene;
        }

        BootScene.BeforeFirstScene();
        if (options.AutoDrive)
        {
            Overtake.Sandbox.Driving.AutoDriver.Install();
        }

        EmbeddedRoomServer.Install(AppVersion);
        if (options.Room != null)
        {
            Overtake.Sandbox.Online.RoomSession.Start(options.Room, options.Scene ?? "GameOnline", AppVersion);
        }

        SceneShownLogger.Install();
        HostModules.Register(new RaylibInputModule());
        HostModules.Register(new Overtake.Render.UI.RaylibUiModule());
        HostModules.Register(new Overtake.Render.Audio.RaylibAudioModule());
        TestHooks.InstallFromEnvironment();

        var host = new RaylibHost(new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.Frames,
            Quality = options.Quality,
            RenderScale = options.RenderScale,
            Bloom = !options.NoBloom,
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
        });
        Overtake.Backend.BackendHost? backend = LocalBackend.StartIfNeeded(dataDir);
        int code = host.Run(BootScene.Name);
        LocalBackend.Stop(backend);
        EmbeddedRoomServer.Stop();
        Log.CloseFile();
        return code;
    }
}
