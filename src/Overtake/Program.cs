using Overtake.Game.Scenes;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Render;
using Overtake.Render.Input;

namespace Overtake;

public static class Program
{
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

        Log.Info($"data folder {dataDir}");

        // Store hook: the key-value store lives in the same data folder (saved on quit).
        Storage.Open(dataDir);
        GameScenes.RegisterAll();
        HostModules.Register(new RaylibInputModule());
        HostModules.Register(new Overtake.Render.UI.RaylibUiModule());
        HostModules.Register(new Overtake.Render.Audio.RaylibAudioModule());

        var host = new RaylibHost(new HostOptions
        {
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrames = options.Frames,
        });
        int code = host.Run(options.Scene);
        Log.CloseFile();
        return code;
    }
}
