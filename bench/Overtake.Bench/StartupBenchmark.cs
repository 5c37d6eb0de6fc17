/*
 * Launches the game three times, one after another, and reports the median time to its menu and
 * the median resident memory at that moment. Each launch gets its own temporary folder and is
 * followed through its standard output: one line gives the process id, a later one says the menu
 * is shown. That second line stops the clock and triggers the memory reading from /proc, after
 * which the process tree is killed and the folder deleted. A launch that yields no result ends the
 * benchmark with nothing reported.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Overtake.Bench;

/// <summary>
/// Process start to the menu scene being up and drawn, and the resident memory then. Runs the real
/// executable in a window (under xvfb-run when there is no display), in a throw-away data folder.
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    /// <summary>
    /// Odd, so that index Runs / 2 is the middle of the sorted values: 3 / 2 = 1, the second of
    /// three.
    /// </summary>
    private const int Runs = 3;

    public string Name => "startup";

    public void Run(BenchOutput output)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Overtake.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"startup: the game is not built next to the benchmarks ({game})");
            return;
        }

        var seconds = new List<double>();
        var rss = new List<double>();
        for (int i = 0; i < Runs; i++)
        {
            (double s, double mb)? run = Once(game);
            if (run == null)
            {
                Console.Error.WriteLine("startup: the menu did not come up within 60 s");
                return;
            }

            seconds.Add(run.Value.s);
            rss.Add(run.Value.mb);
        }

        // Each list is sorted by itself, so the two medians may come from different launches.
        seconds.Sort();
        rss.Sort();
        output.Report("menu_s", seconds[Runs / 2], "s");
        output.Report("rss_mb", rss[Runs / 2], "MB");
    }

    private static (double, double)? Once(string game)
    {
        string dir = Path.Combine(Path.GetTempPath(), "overtake-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(display ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!display)
        {
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("dotnet");
        }

        foreach (string a in new[] { game, "--data-dir", Path.Combine(dir, "data"), "--config-dir", Path.Combine(dir, "config") })
        {
            psi.ArgumentList.Add(a);
        }

        // Started before the process, so the runtime's start counts too, as does that of xvfb-run
        // when there is no display.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        // Standard error is read and dropped; left unread, a full pipe would block the game.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        int pid = -1;
        try
        {
            while (clock.Elapsed.TotalSeconds < 60)
            {
                string? line = process.StandardOutput.ReadLine();
                if (line == null)
                {
                    return null;
                }

                Match m = ProcessLine().Match(line);
                if (m.Success)
                {
                    // The id comes from the game's own output because the process started here may
                    // be xvfb-run, whose memory is not the one wanted.
                    pid = int.Parse(m.Groups[1].Value);
                }

                if (line.Contains("scene Menu shown", StringComparison.Ordinal))
                {
                    double s = clock.Elapsed.TotalSeconds;
                    // The memory is read before the finally block kills the process, while its
                    // /proc entry still exists.
                    return (s, ResidentMb(pid));
                }
            }

            return null;
        }
        finally
        {
            try
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
            }

            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static double ResidentMb(int pid)
    {
        // Still -1 when no process line came before the menu line; the time then counts, with NaN
        // as the memory.
        if (pid <= 0)
        {
            return double.NaN;
        }

        foreach (string line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                string kb = line["VmRSS:".Length..].Trim().Split(' ')[0];
                // The kernel gives this value in kB: "VmRSS: 204800 kB" is cut to "204800" and
                // becomes 200 MB.
                return double.Parse(kb, System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
            }
        }

        return double.NaN;
    }

    [GeneratedRegex(@"process (\d+)")]
    private static partial Regex ProcessLine();
}
