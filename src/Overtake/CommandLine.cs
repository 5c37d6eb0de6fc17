/*
 * Turns the game's argument list into an object that the program reads once at start-up. Parse
 * walks the list from left to right: switches set a property and move on, the other known flags
 * take the next argument as their value, and --tool ends the walk by taking the rest of the line.
 * The first mistake stops it with null and a message, so a caller never sees a half-read result.
 * Properties that no flag touched keep the defaults declared here.
 */
using System.Globalization;
using Overtake.Platform.Display;

namespace Overtake;

/// <summary>The executable's flags.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        usage: Overtake [options]
          --scene NAME        boot, then open this scene instead of the menu
          --screenshot FILE   save the window as a PNG after --frames frames, then quit
          --frames N          frames to draw before the screenshot (default 1)
          --data-dir DIR      keep progress and logs here (default $XDG_DATA_HOME/overtake)
          --config-dir DIR    read settings.json here (default $XDG_CONFIG_HOME/overtake)
          --width W           window width in pixels (default 1280)
          --height H          window height in pixels (default 720)
          --quality N         draw at quality level N (0 low, 1 medium, 2 high), whatever the settings say
          --render-scale S    draw the 3D scene at S (0.1 to 1) of the window's size, whatever the settings say
          --no-bloom          skip bloom even where the scene's profile has it on
          --autodrive         the player's car drives itself along the road (for timing runs)
          --room NAME         go online at start-up: join the room NAME (made when missing) and open --scene there
          --tool NAME [...]   run a content tool headless and quit (the rest of the line is the tool's; --tool help lists them)
          --help              show this text
        """;

    public string? Scene { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Matters only together with ScreenshotPath; the default draws a single frame before the
    /// picture.
    /// </summary>
    public int Frames { get; private set; } = 1;

    public string? DataDir { get; private set; }

    public string? ConfigDir { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public bool Help { get; private set; }

    /// <summary>
    /// Null means the flag was not given, which has to stay distinct from 0, a valid level.
    /// </summary>
    public int? Quality { get; private set; }

    /// <summary>
    /// Null when the flag was not given, so that no override is passed on to the host.
    /// </summary>
    public float? RenderScale { get; private set; }

    public bool NoBloom { get; private set; }

    public bool AutoDrive { get; private set; }

    public string? Room { get; private set; }

    /// <summary>A content tool to run instead of the game, with the flags after its name.</summary>
    public string? Tool { get; private set; }

    /// <summary>
    /// Filled only together with Tool, and not checked here: the tool reads these arguments itself.
    /// </summary>
    public IReadOnlyList<string> ToolArgs { get; private set; } = Array.Empty<string>();

    /// <summary>Parses the flags; on a mistake returns null and says what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (flag is "--help" or "-h")
            {
                // Parsing goes on after this, so a mistake later on the line still returns null
                // and the help is not shown.
                result.Help = true;
                continue;
            }

            if (flag == "--no-bloom")
            {
                result.NoBloom = true;
                continue;
            }

            if (flag == "--autodrive")
            {
                result.AutoDrive = true;
                continue;
            }

            if (flag == "--tool")
            {
                // Checked here because --tool returns before the shared value check below is
                // reached.
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
                {
                    error = "--tool needs a tool name";
                    return null;
                }

                result.Tool = args[i + 1];
                // Skips the flag and the name. With "--data-dir d --tool GenerateIcon
                // --tools-folder", i is 2, so the tool gets only "--tools-folder", while the data
                // folder read earlier is kept.
                result.ToolArgs = args.Skip(i + 2).ToArray();
                return result;
            }

            // Unknown flags are turned away before a value is looked for, so a misspelt flag at
            // the end of the line is reported as unknown and not as lacking a value. A new flag
            // with a value must be added here as well as to the switch, whose default branch would
            // otherwise read it as a height.
            if (flag is not ("--scene" or "--screenshot" or "--frames" or "--data-dir" or "--config-dir" or "--width" or "--height" or "--quality" or "--render-scale" or "--room"))
            {
                error = $"unknown option '{flag}'";
                return null;
            }

            if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]))
            {
                error = $"{flag} needs a value";
                return null;
            }

            // Steps onto the value, so that the loop's own increment then lands on the next flag.
            // When a flag is repeated, the last value wins.
            string value = args[++i];
            switch (flag)
            {
                case "--scene":
                    result.Scene = value;
                    break;
                case "--screenshot":
                    result.ScreenshotPath = value;
                    break;
                case "--data-dir":
                    result.DataDir = value;
                    break;
                case "--config-dir":
                    result.ConfigDir = value;
                    break;
                case "--room":
                    result.Room = value;
                    break;
                case "--frames":
                    if (!TryInt(value, 1, 1_000_000, out int frames))
                    {
                        error = $"--frames wants a whole number from 1, got '{value}'";
                        return null;
                    }

                    result.Frames = frames;
                    break;
                case "--quality":
                    // The upper bound follows the list of quality levels, so with three levels 0,
                    // 1 and 2 are accepted.
                    if (!TryInt(value, 0, QualitySettings.Levels.Count - 1, out int quality))
                    {
                        error = $"--quality wants a level from 0 to {QualitySettings.Levels.Count - 1}, got '{value}'";
                        return null;
                    }

                    result.Quality = quality;
                    break;
                case "--render-scale":
                    // Only digits and a decimal point are allowed, read the same in every locale:
                    // "0.5" and ".5" pass, while "0,5", "-0.5" and "5e-1" are refused.
                    if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float scale) || scale < 0.1f || scale > 1f)
                    {
                        error = $"--render-scale wants a share of the window from 0.1 to 1, got '{value}'";
                        return null;
                    }

                    result.RenderScale = scale;
                    break;
                // Only --width and --height get here, since the check above let through no other
                // flag without its own case. They share one range and one message.
                default:
                    if (!TryInt(value, 64, 16384, out int size))
                    {
                        error = $"{flag} wants a size in pixels from 64 to 16384, got '{value}'";
                        return null;
                    }

                    if (flag == "--width")
                    {
                        result.Width = size;
                    }
                    else
                    {
                        result.Height = size;
                    }

                    break;
            }
        }

        return result;
    }

    /// <summary>
    /// Both bounds are inclusive. NumberStyles.None takes plain digits only, so "+5", " 5" and
    /// "1,000" fail, and a number too large for an int returns false instead of throwing. Callers
    /// must ignore value when the result is false, as it may hold the number that was out of range.
    /// </summary>
    private static bool TryInt(string text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
