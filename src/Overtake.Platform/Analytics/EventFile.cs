using System.Text.Json;
using Overtake.Platform.Core;

namespace Overtake.Platform.Analytics;

/// <summary>Appends one JSON line per event (UTC time and name) to a file of the data folder.</summary>
internal sealed class EventFile
{
    private readonly string fileName;

    public EventFile(string fileName) => this.fileName = fileName;

    /// <summary>Folder of the event files; null keeps events in memory only.</summary>
    public static string? Directory { get; set; }

    public List<string> Recent { get; } = new();

    public void Append(string name)
    {
        Recent.Add(name);
        if (Recent.Count > 200)
        {
            Recent.RemoveAt(0);
        }

        if (Directory == null)
        {
            return;
        }

        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            string line = JsonSerializer.Serialize(new { time = DateTime.UtcNow.ToString("O"), name });
            File.AppendAllText(Path.Combine(Directory, fileName), line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event could not be written: {e.Message}");
        }
    }
}

/// <summary>Where both analytics stand-ins write their event files.</summary>
public static class AnalyticsFiles
{
    /// <summary>Folder of the event files; null keeps events in memory only.</summary>
    public static string? Directory
    {
        get => EventFile.Directory;
        set => EventFile.Directory = value;
    }
}
