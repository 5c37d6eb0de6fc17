namespace Overtake.Platform.Core;

/// <summary>Where the game keeps its files: the store, the device id and the log.</summary>
public static class DataPaths
{
    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given (the --data-dir flag), else
    /// $XDG_DATA_HOME/overtake, else ~/.local/share/overtake. A relative XDG_DATA_HOME is ignored, as the
    /// XDG rules ask.
    /// </summary>
    public static string Resolve(string? overrideDir = null, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        environment ??= Environment.GetEnvironmentVariable;
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "overtake");
        }

        string? home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "overtake");
    }
}
