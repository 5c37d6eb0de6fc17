using System.Diagnostics;
using Overtake.Platform.Core;

namespace Overtake.Platform.Device;

/// <summary>Opens web pages in the user's browser.</summary>
public static class SystemBrowser
{
    /// <summary>Takes over the opening of checked addresses when set (tests and scripted sessions see what would open).</summary>
    public static Func<string, bool>? Handler { get; set; }

    /// <summary>
    /// Opens an http or https address with xdg-open. The address goes as one argument, never through a shell,
    /// and other schemes are refused, so a link from outside cannot run a program or open a local file.
    /// False when nothing was started.
    /// </summary>
    public static bool Open(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"Refused to open '{url}' in the browser: only http and https addresses are opened.");
            return false;
        }

        if (Handler != null)
        {
            return Handler(uri.AbsoluteUri);
        }

        string? opener = FindOnPath("xdg-open");
        if (opener == null)
        {
            Log.Warning($"Cannot open {uri.AbsoluteUri}: xdg-open was not found (install xdg-utils).");
            return false;
        }

        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException)
        {
            Log.Warning($"Cannot open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
            {
                continue;
            }

            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate) && IsExecutable(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private static bool IsExecutable(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }

        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(file) & anyExecute) != 0;
    }
}
