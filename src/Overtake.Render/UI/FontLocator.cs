using System.Diagnostics;
using Overtake.Platform.Core;

namespace Overtake.Render.UI;

/// <summary>Finds the UI font file: the `font` setting (a path or a family name), else DejaVu Sans, through fontconfig.</summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>A TTF/OTF path, or null when none was found.</summary>
    public static string? Find(string? fontOverride)
    {
        if (!string.IsNullOrWhiteSpace(fontOverride))
        {
            if (File.Exists(fontOverride))
            {
                return fontOverride;
            }

            string? named = Match(fontOverride);
            if (named != null)
            {
                return named;
            }

            Log.Warning($"font '{fontOverride}' was not found; using {DefaultFamily}");
        }

        return Match(DefaultFamily);
    }

    /// <summary>fc-match always answers with some font; only a scalable file that exists counts.</summary>
    private static string? Match(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using Process? p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            string path = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }

            bool scalable = path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && scalable && File.Exists(path) ? path : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }
}
