using System.Text;
using System.Text.RegularExpressions;

namespace Overtake.Platform.Core;

/// <summary>Developer log. Lines keep their colour mark-up; the console and the log file get it stripped.</summary>
public static partial class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogCapture> Captures = new();
    private static StreamWriter? file;
    private static bool fileFailed;
    private static string? filePath;
    private static long retryAt;

    /// <summary>Write lines to the console too (the executable turns this on; tests keep it quiet).</summary>
    public static bool ToConsole { get; set; }

    /// <summary>Lowest level that reaches the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogLine>? LineWritten;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (Gate)
        {
            foreach (var capture in Captures)
            {
                capture.Add(line);
            }

            if (ToConsole || file != null || filePath != null)
            {
                string plain = $"[{Prefix(level)}] {StripMarkup(text)}";
                bool onConsole = ToConsole && level >= ConsoleLevel;
                if (onConsole)
                {
                    TryConsole(level == LogLevel.Info ? Console.Out : Console.Error, plain);
                }

                WriteFileLine(plain, onConsole);
            }
        }

        LineWritten?.Invoke(line);
    }

    // Logging never takes the game down: a full disk or a closed console only loses log lines. While the
    // file cannot be written its lines go to standard error, and the file is tried again now and then.
    private static void WriteFileLine(string plain, bool onConsole)
    {
        if (file == null && filePath != null && Environment.TickCount64 >= retryAt)
        {
            TryReopen();
        }

        if (file == null)
        {
            if (fileFailed && !onConsole)
            {
                TryConsole(Console.Error, plain);
            }

            return;
        }

        try
        {
            file.WriteLine(plain);
        }
        catch (Exception e)
        {
            if (!fileFailed)
            {
                fileFailed = true;
                TryConsole(Console.Error, $"[error] The log file {filePath} cannot be written ({e.Message}); its lines go to standard error until it can.");
            }

            if (!onConsole)
            {
                TryConsole(Console.Error, plain);
            }

            CloseQuietly();
            retryAt = Environment.TickCount64 + 2000;
        }
    }

    private static void TryReopen()
    {
        try
        {
            file = new StreamWriter(new FileStream(filePath!, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            fileFailed = false;
        }
        catch (Exception)
        {
            file = null;
            retryAt = Environment.TickCount64 + 2000;
        }
    }

    private static void TryConsole(TextWriter writer, string plain)
    {
        try
        {
            writer.WriteLine(plain);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Sends every later line to a file as well (flushed per line, so a crash keeps it).</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseQuietly();
            filePath = null;
            fileFailed = false;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
            filePath = Path.GetFullPath(path);
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            CloseQuietly();
            filePath = null;
            fileFailed = false;
        }
    }

    private static void CloseQuietly()
    {
        StreamWriter? old = file;
        file = null;
        try
        {
            old?.Dispose();
        }
        catch (Exception)
        {
            // The last buffered line could not reach a full disk; it was reported already.
        }
    }

    /// <summary>Starts keeping lines for a test; dispose to stop.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        lock (Gate)
        {
            Captures.Add(capture);
        }

        return capture;
    }

    internal static void Release(LogCapture capture)
    {
        lock (Gate)
        {
            Captures.Remove(capture);
        }
    }

    /// <summary>Removes rich-text tags such as &lt;color=red&gt;, &lt;b&gt; and &lt;size=20&gt;.</summary>
    public static string StripMarkup(string text) =>
        text.IndexOf('<') < 0 ? text : MarkupTag().Replace(text, string.Empty);

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "info",
    };

    [GeneratedRegex(@"</?(color|b|i|size|u|s)(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex MarkupTag();
}
