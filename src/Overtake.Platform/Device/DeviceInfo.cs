using System.Security.Cryptography;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Device;

/// <summary>Facts about this installation of the game.</summary>
public static class DeviceInfo
{
    public const string FileName = "device-id";

    private static readonly object Gate = new();
    private static string? cachedDirectory;
    private static string? cachedId;

    /// <summary>
    /// A random id of 32 lower-case hex digits, made at the first launch and kept in the data folder's
    /// <c>device-id</c> file, so it stays the same from launch to launch.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            string dir = Storage.DataDirectory;
            lock (Gate)
            {
                if (cachedId == null || cachedDirectory != dir)
                {
                    cachedId = LoadOrCreate(dir);
                    cachedDirectory = dir;
                }

                return cachedId;
            }
        }
    }

    private static string LoadOrCreate(string dir)
    {
        string path = Path.Combine(dir, FileName);
        try
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                if (IsValid(text))
                {
                    return text;
                }

                Log.Error($"The device id in {path} is not 32 hex digits; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the device id from {path}: {e.Message}");
        }

        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(id + "\n"));
                stream.Flush(true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id still holds for this run; the next launch tries again.
            Log.Error($"Could not keep the device id in {path}: {e.Message}");
        }

        return id;
    }

    internal static bool IsValid(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigit);
}
