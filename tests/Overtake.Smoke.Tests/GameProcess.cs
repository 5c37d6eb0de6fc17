using System.Diagnostics;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>Runs the built game executable with a throw-away settings folder and collects what it printed.</summary>
internal static class GameProcess
{
    public static (int ExitCode, string Output) Run(string workDir, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Overtake.dll"));
        foreach (KeyValuePair<string, string> pair in environment ?? new Dictionary<string, string>())
        {
            start.Environment[pair.Key] = pair.Value;
        }

        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Keep the player's own settings file out of the tests.
        string config = Path.Combine(workDir, "config");
        TestSettings.WriteUnlessPresent(config);

        start.ArgumentList.Add("--config-dir");
        start.ArgumentList.Add(config);

        using Process process = Process.Start(start)!;
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(true);
            Assert.Fail("the game did not quit within 2 minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The game in a folder of its own under <paramref name="dir"/>, pointed at the room server on <paramref name="port"/>:
    /// it joins <paramref name="room"/> on map A driving itself, saves the window as NAME.png after a while and quits.
    /// </summary>
    public static (int Code, string Output, string Log) RoomWindow(string dir, string name, int port, string room, int seconds)
    {
        string work = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.Combine(work, "config"));
        File.WriteAllText(Path.Combine(work, "config", "settings.json"), $"{{\"roomServer\": \"local=127.0.0.1:{port}\"}}");
        string data = Path.Combine(work, "data");
        string shot = Path.Combine(dir, name + ".png");
        (int code, string output) = Run(
            work,
            ["--scene", "GameOnline", "--room", room, "--autodrive", "--data-dir", data],
            new Dictionary<string, string> { ["OVERTAKE_STEPS"] = $"wait {seconds}; shot {shot}; quit" });
        string logPath = Path.Combine(data, "overtake.log");
        return (code, output, File.Exists(logPath) ? File.ReadAllText(logPath) : string.Empty);
    }

    /// <summary>A file another process is still writing (a log, a probe list).</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Each NAME.png under <paramref name="dir"/> holds a drawn picture, not one flat colour.</summary>
    public static void AssertNotBlank(string dir, params string[] names)
    {
        foreach (string name in names)
        {
            PngReader.Image image = PngReader.Read(File.ReadAllBytes(Path.Combine(dir, name + ".png")));
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Rgba.Length; i += 4 * 97)
            {
                colours.Add((image.Rgba[i] << 16) | (image.Rgba[i + 1] << 8) | image.Rgba[i + 2]);
            }

            Assert.True(colours.Count > 50, $"{name} window looks blank ({colours.Count} colours)");
        }
    }
}
