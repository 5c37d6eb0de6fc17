using System.Security.Cryptography;
using Overtake.Platform.Core;
using Overtake.Platform.Persistence;

namespace Overtake.Platform.Device;

/// <summary>
/// A random secret of this installation, made at its first start and kept beside the device id in the data
/// folder (readable by the user alone). It is the password of the device's backend account, so knowing a
/// device id is not enough to log in as that device.
/// </summary>
public static class DeviceSecret
{
    public const string FileName = "device-secret";

    private static readonly object Gate = new();
    private static string? cachedDirectory;
    private static string? cachedSecret;

    public static string Password
    {
        get
        {
            string dir = Storage.DataDirectory;
            lock (Gate)
            {
                if (cachedSecret == null || cachedDirectory != dir)
                {
                    cachedSecret = LoadOrCreate(dir);
                    cachedDirectory = dir;
                }

                return cachedSecret;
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
                if (text.Length == 64 && text.All(char.IsAsciiHexDigit))
                {
                    return text;
                }

                Log.Error($"The device secret in {path} is not 64 hex digits; a new one replaces it.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read the device secret from {path}: {e.Message}");
        }

        string secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dir);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                stream.Write(System.Text.Encoding.ASCII.GetBytes(secret + "\n"));
                stream.Flush(true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep the device secret in {path}: {e.Message}");
        }

        return secret;
    }
}
