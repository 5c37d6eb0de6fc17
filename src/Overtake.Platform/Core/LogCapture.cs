/*
 * Collects log lines from Log.Capture until Dispose unregisters it, and keeps what it has for
 * queries afterwards.
 */
using System.Text.RegularExpressions;

namespace Overtake.Platform.Core;

public sealed class LogCapture : IDisposable
{
    private readonly List<LogLine> lines = new();

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (lines)
            {
                // Returns a copy made under the lock, so callers can enumerate it while Log.Write
                // adds more lines.
                return lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text);

    public bool Contains(string fragment) => Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogLine line)
    {
        lock (lines)
        {
            lines.Add(line);
        }
    }

    public void Dispose() => Log.Release(this);
}
