using System.Diagnostics;
using Overtake.Platform.Core;
using Overtake.Platform.Display;
using Raylib_cs;

namespace Overtake.Render;

/// <summary>
/// The window: one frame per loop turn — modules read devices, the engine steps and calls back to draw,
/// then the host waits out the rest of the frame. Vsync is off; pacing follows Time.TargetFrameRate
/// (-1 runs uncapped, limited to <see cref="UncappedLimit"/> frames per second).
/// </summary>
public sealed class RaylibHost
{
    public const int UncappedLimit = 240;

    private readonly HostOptions options;
    private readonly HostContext context = new();
    private SceneRenderer? renderer;
    private long framesDrawn;
    private bool screenshotTaken;
    private bool screenshotFailed;
    private int windowedWidth;
    private int windowedHeight;

    private readonly Action drawAction;
    private readonly float[] frameTimes = new float[4096];
    private bool drewThisFrame;

    public RaylibHost(HostOptions options)
    {
        this.options = options;
        drawAction = DrawFrame;
    }

    /// <summary>Opens the window on the named scene (the first of the build list when null) and runs until closed; returns the exit code.</summary>
    /// <summary>
    /// Opens the window from inside the screenshot folder, so the native F12 capture saves there; the
    /// process's own folder is back as it was at once, for relative paths given on the command line.
    /// </summary>
    private void OpenWindow()
    {
        string? back = null;
        if (options.ScreenshotFolder != null)
        {
            try
            {
                back = Environment.CurrentDirectory;
                Directory.CreateDirectory(options.ScreenshotFolder);
                Directory.SetCurrentDirectory(options.ScreenshotFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"F12 screenshots stay in {back}: the folder {options.ScreenshotFolder} cannot be used ({e.Message})");
                back = null;
            }
        }

        try
        {
            Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        }
        finally
        {
            if (back != null)
            {
                Directory.SetCurrentDirectory(back);
            }
        }
    }

    public int Run(string? sceneName)
    {
        SceneDefinition? first = sceneName != null ? SceneLoader.Find(sceneName) : SceneLoader.Definitions.FirstOrDefault();
        if (first == null)
        {
            Log.Error(sceneName != null ? $"no scene named '{sceneName}' in the build list" : "the build list is empty");
            return 2;
        }

        // raylib crashes rather than fails when there is no display to open a window on.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Log.Error("no display to open the window on (DISPLAY is not set); on a machine without one, run under xvfb-run -a");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No MSAA on the window itself: the scene gets it in its own off-screen image, per quality level.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        OpenWindow();
        if (!Raylib.IsWindowReady())
        {
            Log.Error("could not open the window (no display?)");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game's menus
        Raylib.SetWindowMinSize(320, 240);
        UpdateContext();
        context.HasWindow = true;
        foreach (IHostModule m in HostModules.All)
        {
            m.Init(context);
        }

        renderer = new SceneRenderer
        {
            ShadowsEnabled = options.Shadows,
            BloomAllowed = options.Bloom,
            QualityOverride = options.Quality is int q ? QualitySettings.Levels[Math.Clamp(q, 0, QualitySettings.Levels.Count - 1)] : null,
            RenderScaleOverride = options.RenderScale,
        };
        SceneLoader.LoadSceneNow(first.Name);
        Log.Info($"window {context.WindowWidth}x{context.WindowHeight}, scene {first.Name}");

        int code = 0;
        try
        {
            RunLoop();
        }
        catch (Exception e)
        {
            // Close the window cleanly and say why instead of dying mid-frame.
            Log.Error($"the game loop stopped: {e}");
            code = 1;
        }

        foreach (IHostModule m in HostModules.All)
        {
            m.Shutdown(context);
        }

        renderer.Dispose();
        renderer = null;
        Raylib.CloseWindow();
        return code != 0 ? code : screenshotFailed ? 1 : 0;
    }

    private void RunLoop()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double workTotal = 0;
        long workFrames = 0;
        while (true)
        {
            // Closing the window and finishing a screenshot both take the game's normal quit path.
            if ((Raylib.WindowShouldClose() || screenshotTaken) && !Engine.QuitRequested)
            {
                Engine.Quit();
            }

            if (Engine.QuitRequested || screenshotTaken || screenshotFailed)
            {
                break;
            }

            double frameStart = clock.Elapsed.TotalSeconds;
            float dt = (float)(frameStart - last);
            last = frameStart;

            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullScreen();
            }

            UpdateContext();
            IReadOnlyList<IHostModule> modules = HostModules.All;
            for (int i = 0; i < modules.Count; i++)
            {
                modules[i].BeforeFrame(context);
            }

            drewThisFrame = false;
            Engine.Frame(dt, drawAction);
            if (!drewThisFrame)
            {
                DrawFrame(); // keeps the window responsive even if a frame skipped its drawing slot
            }

            double work = clock.Elapsed.TotalSeconds - frameStart;
            workTotal += work;
            frameTimes[workFrames % frameTimes.Length] = (float)(work * 1000.0);
            workFrames++;
            Pace(clock, frameStart);
        }

        if (workFrames > 0)
        {
            int kept = (int)Math.Min(workFrames, frameTimes.Length);
            Array.Sort(frameTimes, 0, kept);
            Log.Info($"{workFrames} frames, mean frame time {workTotal * 1000.0 / workFrames:F2} ms, median {frameTimes[kept / 2]:F2} ms, p99 {frameTimes[Math.Min(kept - 1, kept * 99 / 100)]:F2} ms (engine step and drawing, without waiting)");
        }
    }

    private void DrawFrame()
    {
        drewThisFrame = true;
        Raylib.BeginDrawing();
        IReadOnlyList<IHostModule> modules = HostModules.All;
        context.SceneCovers.Clear();
        for (int i = 0; i < modules.Count; i++)
        {
            modules[i].BeforeDraw(context);
        }

        renderer!.SetCovers(context.SceneCovers, context.WindowWidth, context.WindowHeight);
        renderer.RenderFrame(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        for (int i = 0; i < modules.Count; i++)
        {
            modules[i].DrawOverlay(context);
        }

        framesDrawn++;
        if (options.ScreenshotPath != null && framesDrawn >= Math.Max(1, options.ScreenshotFrames))
        {
            SaveScreenshot(options.ScreenshotPath);
        }

        Raylib.EndDrawing();
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            (int w, int h) = WindowCapture.SavePng(path);
            screenshotTaken = true;
            Log.Info($"screenshot saved to {path} ({w}x{h}, frame {framesDrawn})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            screenshotFailed = true;
            Log.Error($"could not save the screenshot to {path}: {e.Message}");
        }
    }

    private void ToggleFullScreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            if (windowedWidth > 0)
            {
                Raylib.SetWindowSize(windowedWidth, windowedHeight);
            }
        }
    }

    private void UpdateContext()
    {
        context.WindowWidth = Raylib.GetScreenWidth();
        context.WindowHeight = Raylib.GetScreenHeight();

        // The game sizes its render resolution from the window's pixels (start, resize and F11 all pass here).
        Screen.SetWindowSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.FullScreen = Raylib.IsWindowFullscreen();
    }

    /// <summary>Sleeps most of the remaining frame, then spins the last millisecond for an even rhythm.</summary>
    private static void Pace(Stopwatch clock, double frameStart)
    {
        int fps = Time.TargetFrameRate > 0 ? Math.Min(Time.TargetFrameRate, 1000) : UncappedLimit;
        double end = frameStart + (1.0 / fps);
        while (true)
        {
            double left = end - clock.Elapsed.TotalSeconds;
            if (left <= 0)
            {
                return;
            }

            if (left > 0.002)
            {
                Thread.Sleep((int)((left - 0.001) * 1000));
            }
            else
            {
                Thread.SpinWait(64);
            }
        }
    }
}
