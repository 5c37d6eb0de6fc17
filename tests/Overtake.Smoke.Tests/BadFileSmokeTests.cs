/*
 * Starts the built game as a separate process on damaged content, settings or fonts, and judges it
 * by exit status, console output and, for settings, the screenshot. Content cases damage a private
 * copy of the game, while settings cases run the built one with a config folder of their own. Play
 * launches the process and gathers its output for both. Everything written lies under one
 * temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Overtake.Smoke.Tests;

/// <summary>
/// The real executable on damaged files: content that cannot run ends the start with one line and status 1;
/// damaged settings, fonts and maps are reported and the game runs on. Each case plays a copy of the game
/// with its own content folder, settings folder and data folder.
/// </summary>
public sealed class BadFileSmokeTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases apart, as each gets its own instance and folder.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-badfile-{Guid.NewGuid():N}");

    public BadFileSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    // label, damage, expected exit status, fragment of the line the game wrote.
    public static TheoryData<string, int, string> DamagedContent() => new()
    {
        { "traffic file is not JSON", 1, "cannot load the game's content: " },
        { "catalogue cars null", 1, "\"cars\" must be a list" },
        { "catalogue car null", 1, "car 1 of \"cars\" is null" },
        { "first car file missing", 1, "the first car 'hatch' cannot be loaded" },
        { "traffic car of length 0", 0, "traffic car 1 ('hatchback') left out" },
        { "map points coincide", 0, "Map GameOnline could not be built" },
    };

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void Damaged_content_is_named_and_ends_the_start_or_is_left_out(string damage, int exit, string line)
    {
        string game = CopyOfTheGame();
        string content = Path.Combine(game, "content");
        switch (damage)
        {
            case "traffic file is not JSON":
                File.WriteAllText(Path.Combine(content, "traffic", "cars.json"), "cars: [hatchback]");
                break;
            case "catalogue cars null":
                // This stores a JSON null under the key instead of removing the key.
                Edit(Path.Combine(content, "catalogue.json"), c => c["cars"] = null);
                break;
            case "catalogue car null":
                // The null goes in at index 0, and the message counts from 1, hence "car 1".
                Edit(Path.Combine(content, "catalogue.json"), c => c["cars"]!.AsArray().Insert(0, null));
                break;
            case "first car file missing":
                File.Delete(Path.Combine(content, "cars", "hatch.json"));
                break;
            case "traffic car of length 0":
                // Only the first traffic car is spoilt, so the game can leave it out and still run
                // with exit status 0.
                Edit(Path.Combine(content, "traffic", "cars.json"), t => t["cars"]![0]!["length"] = 0);
                break;
            default:
                // Makes the second point equal to the first. The clone is needed because a
                // JsonNode can have only one parent, and assigning the node itself would throw.
                Edit(Path.Combine(content, "maps", "mapA.json"), m => m["points"]![1] = m["points"]![0]!.DeepClone());
                break;
        }

        (int code, string output) = Play(game, ["--scene", "GameOnline", "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "120"]);

        // The output is part of the failure message, since it is the only trace of what the child
        // process did.
        Assert.True(code == exit, $"{damage}: exit {code}\n{output}");
        Assert.Contains(line, output, StringComparison.Ordinal);
        // Exit status alone does not prove a clean report, so a crash trace is ruled out as well.
        Assert.DoesNotContain("Unhandled exception", output, StringComparison.Ordinal);
    }

    // label, settings.json text (or a folder), fragment of the line.
    public static TheoryData<string, string> DamagedSettings() => new()
    {
        { "duplicate key", "{\"adsLoadSeconds\": 1, \"adsLoadSeconds\": 2}" },
        { "damaged font", "font-damaged" },
        { "font is a folder", "font-folder" },
        { "unknown font family", "font-family" },
        { "config folder is a file", "config-file" },
    };

    [Theory]
    [MemberData(nameof(DamagedSettings))]
    public void Damaged_settings_and_fonts_are_reported_and_the_game_runs(string damage, string how)
    {
        // The folder is made in advance because most cases write settings.json into it.
        string config = Path.Combine(dir, "config");
        Directory.CreateDirectory(config);
        string expected;
        switch (how)
        {
            case "font-damaged":
                // DejaVu Sans cut in half: the table directory points past the end of the file.
                byte[] font = File.ReadAllBytes("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
                string bad = Path.Combine(dir, "broken.ttf");
                // Half the bytes keep the font's header readable while the data it points to is
                // gone.
                File.WriteAllBytes(bad, font[..(font.Length / 2)]);
                File.WriteAllText(Path.Combine(config, "settings.json"), $"{{\"font\": \"{bad}\"}}");
                expected = $"font file '{bad}' cannot be used";
                break;
            case "font-folder":
                File.WriteAllText(Path.Combine(config, "settings.json"), $"{{\"font\": \"{dir}\"}}");
                expected = "is a folder, not a font file";
                break;
            case "font-family":
                File.WriteAllText(Path.Combine(config, "settings.json"), "{\"font\": \"No Such Family Sans\"}");
                expected = "font family 'No Such Family Sans' was not found";
                break;
            case "config-file":
                // The folder has to go first, since a file cannot take its name while it exists.
                Directory.Delete(config);
                File.WriteAllText(config, "not a folder");
                expected = $"Settings folder {config} cannot be used";
                break;
            default:
                // For any other case the parameter is itself the text of the file. It is written
                // as raw text because the duplicate key has to survive.
                File.WriteAllText(Path.Combine(config, "settings.json"), how);
                expected = "\"adsLoadSeconds\" is given more than once";
                break;
        }

        (int code, string output) = Play(Path.GetDirectoryName(typeof(BadFileSmokeTests).Assembly.Location)!, ["--scene", "Menu", "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "20"], config);

        Assert.True(code == 0, $"{damage}: exit {code}\n{output}");
        Assert.Contains(expected, output, StringComparison.Ordinal);
        // Exit status 0 could also come from a run that drew nothing, so the picture is required
        // too.
        Assert.True(File.Exists(Path.Combine(dir, "shot.png")), damage + ": no picture drawn");
    }

    /// <summary>The built game with a content folder of its own to damage.</summary>
    private string CopyOfTheGame()
    {
        string from = Path.GetDirectoryName(typeof(BadFileSmokeTests).Assembly.Location)!;
        string to = Path.Combine(dir, "game");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders, so the copy finds its content folder where
            // the built game has it.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }

    /// <summary>
    /// Parses, changes and rewrites a file whose root must be a JSON object; the result stays valid
    /// JSON, so the game meets a wrong value and not a syntax error.
    /// </summary>
    private static void Edit(string path, Action<JsonObject> change)
    {
        JsonObject o = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        change(o);
        File.WriteAllText(path, o.ToJsonString());
    }

    /// <summary>
    /// Runs the game's DLL from the given folder to its end and returns the exit status with
    /// standard output followed by standard error.
    /// </summary>
    private (int Code, string Output) Play(string game, List<string> args, string? config = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        start.ArgumentList.Add(Path.Combine(game, "Overtake.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Data and config are pointed into the temporary folder, so a run does not use the user's
        // own.
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(dir, "data"));
        start.ArgumentList.Add("--config-dir");
        start.ArgumentList.Add(config ?? Path.Combine(dir, "config"));
        using Process p = Process.Start(start)!;
        // Both streams are read while the game runs; otherwise a full pipe would block it and the
        // wait below would time out.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Kills child processes too, so none keeps files open in the folder that Dispose
            // deletes.
            p.Kill(true);
            Assert.Fail("the game did not quit within 2 minutes");
        }

        // Result waits for the rest of each stream, so lines written just before the exit are
        // included.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
