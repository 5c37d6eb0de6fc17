namespace Overtake.Platform.Core;

/// <summary>
/// Where the data files (content/) are. The executable's output carries a copy next to it; from a build
/// folder (dotnet run, tests, benchmarks) the repository's own content/ is found by looking upward.
/// </summary>
public static class ContentFolder
{
    private static string? root;

    /// <summary>The content folder; set it to use another one (a flag, a test's own files).</summary>
    public static string Root
    {
        get => root ??= Find(AppContext.BaseDirectory) ?? System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        set => root = System.IO.Path.GetFullPath(value);
    }

    /// <summary>A path below the content folder, e.g. Path("i18n", "English.json").</summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);

    /// <summary>Goes back to finding the folder by itself.</summary>
    public static void UseDefault() => root = null;

    private static string? Find(string start)
    {
        for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
