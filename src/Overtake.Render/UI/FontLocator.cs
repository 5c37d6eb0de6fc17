using System.Diagnostics;
using Overtake.Platform.Core;
using Overtake.Platform.UI;

namespace Overtake.Render.UI;

/// <summary>Finds the UI font file: the `font` setting (a path or a family name), else DejaVu Sans, through fontconfig.</summary>
public static class FontLocator
{
    public const string DefaultFamily = "DejaVu Sans";

    /// <summary>
    /// A TTF/OTF path that passed <see cref="FontFileCheck"/>, or null (the built-in font) when none did. A
    /// setting that names a damaged file, a folder or an unknown family warns and falls back to DejaVu Sans.
    /// </summary>
    public static string? Find(string? fontOverride)
    {
        if (!string.IsNullOrWhiteSpace(fontOverride))
        {
            string? chosen = FromSetting(fontOverride);
            if (chosen != null)
            {
                return chosen;
            }
        }

        string? system = Match(DefaultFamily, requireFamily: false);
        if (system == null)
        {
            return null;
        }

        string? problem = FontFileCheck.Problem(system);
        if (problem != null)
        {
            Log.Warning($"the system font {system} cannot be used ({problem}); using the built-in font");
            return null;
        }

        return system;
    }

    private static string? FromSetting(string font)
    {
        if (Directory.Exists(font))
        {
            Log.Warning($"font '{font}' is a folder, not a font file; using {DefaultFamily}");
            return null;
        }

        if (File.Exists(font))
        {
            // The native rasteriser trusts every offset in the file: a damaged font would crash the process.
            string? problem = FontFileCheck.Problem(font);
            if (problem == null)
            {
                return font;
            }

            Log.Warning($"font file '{font}' cannot be used ({problem}); using {DefaultFamily}");
            return null;
        }

        if (font.Contains('/', StringComparison.Ordinal))
        {
            Log.Warning($"font file '{font}' was not found; using {DefaultFamily}");
            return null;
        }

        string? named = Match(font, requireFamily: true);
        if (named == null)
        {
            Log.Warning($"font family '{font}' was not found; using {DefaultFamily}");
            return null;
        }

        string? bad = FontFileCheck.Problem(named);
        if (bad != null)
        {
            Log.Warning($"font file {named} of family '{font}' cannot be used ({bad}); using {DefaultFamily}");
            return null;
        }

        return named;
    }

    /// <summary>fc-match always answers with some font; only a scalable file that exists counts.</summary>
    private static string? Match(string family, bool requireFamily)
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
            psi.ArgumentList.Add("%{family}\n%{file}");
            psi.ArgumentList.Add(family);
            using Process? p = Process.Start(psi);
            if (p == null)
            {
                return null;
            }

            string[] answer = p.StandardOutput.ReadToEnd().Split('\n');
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }

            if (answer.Length < 2)
            {
                return null;
            }

            // fc-match answers with its best substitute for any name; a family asked for by name must be that family.
            string path = answer[1].Trim();
            if (requireFamily && !answer[0].Split(',').Any(f => string.Equals(f.Trim(), family.Trim(), StringComparison.OrdinalIgnoreCase)))
            {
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
