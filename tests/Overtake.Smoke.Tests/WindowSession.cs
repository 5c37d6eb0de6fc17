using System.Diagnostics;
using System.Globalization;

namespace Overtake.Smoke.Tests;

/// <summary>A widget or label as the game's probe listed it: window pixels from the top-left.</summary>
internal sealed record ProbedWidget(string Kind, string Path, string Text, int X, int Y, int Width, int Height)
{
    public int CenterX => X + (Width / 2);

    public int CenterY => Y + (Height / 2);

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];
}

/// <summary>
/// The running game in the X display, driven as a player would: real mouse clicks and key presses through
/// xdotool. The game's probe (OVERTAKE_PROBE_DIR) says where the widgets are (F9) and saves the window (F12).
/// Every wait is for a log line or a file, with a time limit.
/// </summary>
internal sealed class WindowSession : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(30);

    private readonly Process process;
    private readonly string probeDir;
    private readonly string logPath;
    private readonly Stopwatch started = Stopwatch.StartNew();
    private bool failing;

    private WindowSession(Process process, string probeDir, string logPath)
    {
        this.process = process;
        this.probeDir = probeDir;
        this.logPath = logPath;
    }

    public string DataDir { get; private init; } = string.Empty;

    /// <summary>Time since the game was started, for the test's notes.</summary>
    public TimeSpan Elapsed => started.Elapsed;

    /// <summary>Where a test keeps its screenshots to look at: artifacts/shots in the repository.</summary>
    public static string ShotsFolder
    {
        get
        {
            string? dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(System.IO.Path.Combine(dir, "Overtake.sln")))
            {
                dir = System.IO.Path.GetDirectoryName(dir);
            }

            string folder = System.IO.Path.Combine(dir ?? System.IO.Path.GetTempPath(), "artifacts", "shots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Starts the game with its own probe folder; waits until its window is on the display.</summary>
    public static WindowSession Start(string workDir, string dataDir, params string[] args)
    {
        Require("xdotool");
        string probe = System.IO.Path.Combine(workDir, $"probe-{Guid.NewGuid():N}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = workDir,
        };
        start.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "Overtake.dll"));
        TestSettings.WriteUnlessPresent(System.IO.Path.Combine(workDir, "config"));
        foreach (string a in args.Concat(["--data-dir", dataDir, "--config-dir", System.IO.Path.Combine(workDir, "config")]))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["OVERTAKE_PROBE_DIR"] = probe;

        // A restart on the same data folder finds the last game's log until the new one replaces it: every
        // wait would then be answered by the old lines.
        string logPath = System.IO.Path.Combine(dataDir, "overtake.log");
        if (File.Exists(logPath))
        {
            File.Delete(logPath);
        }
        Process process = Process.Start(start)!;

        // Drain the pipes so the game never blocks on a full one; the log file is what the session reads.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var session = new WindowSession(process, probe, logPath) { DataDir = dataDir };
        session.WaitForLog("test probe on");
        session.WaitForLog("window ");
        session.Xdo("mousemove", "640", "360");
        return session;
    }

    public string Log => File.Exists(logPath) ? GameProcess.ReadShared(logPath) : string.Empty;

    /// <summary>Waits until the log has a line containing <paramref name="text"/> (at least <paramref name="count"/> of them).</summary>
    public void WaitForLog(string text, int count = 1, TimeSpan? timeout = null) =>
        WaitUntil(() => CountOf(Log, text) >= count, $"the log line '{text}' (x{count})", timeout);

    public void WaitUntil(Func<bool> condition, string what, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (process.HasExited)
            {
                Assert.Fail($"the game quit (exit {process.ExitCode}) while waiting for {what}\n{Tail(Log)}");
            }

            if (clock.Elapsed > (timeout ?? DefaultWait))
            {
                SaveFailureShot();
                Assert.Fail($"no {what} within {(timeout ?? DefaultWait).TotalSeconds:F0} s\n{Tail(Log)}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>Presses a key long enough for a frame to see it held.</summary>
    public void Key(string key) => Xdo("keydown", key, "sleep", "0.12", "keyup", key);

    public void KeyDown(string key) => Xdo("keydown", key);

    public void KeyUp(string key) => Xdo("keyup", key);

    /// <summary>A left click at a window point: move, press, hold a few frames, release.</summary>
    public void Click(int x, int y) => Xdo("mousemove", Num(x), Num(y), "sleep", "0.1", "mousedown", "1", "sleep", "0.12", "mouseup", "1", "sleep", "0.05");

    public void Click(ProbedWidget w) => Click(w.CenterX, w.CenterY);

    /// <summary>Lists what the game shows now.</summary>
    public IReadOnlyList<ProbedWidget> Widgets()
    {
        string path = AskProbe("F9", "ui-", ".txt");
        var list = new List<ProbedWidget>();
        foreach (string line in File.ReadAllLines(path))
        {
            string[] f = line.Split('\t');
            list.Add(new ProbedWidget(f[0], f[1], f[2], int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture), int.Parse(f[6], CultureInfo.InvariantCulture)));
        }

        return list;
    }

    /// <summary>Waits until a widget whose path ends with <paramref name="pathEnd"/> is shown (and matches), then returns it.</summary>
    public ProbedWidget WaitForWidget(string pathEnd, Func<ProbedWidget, bool>? match = null, TimeSpan? timeout = null)
    {
        ProbedWidget? found = null;
        WaitUntil(() => (found = Widgets().FirstOrDefault(w => w.Path.EndsWith(pathEnd, StringComparison.Ordinal) && (match == null || match(w)))) != null, $"widget '{pathEnd}'", timeout);
        return found!;
    }

    /// <summary>Closes the notices the garage may open over everything at start (what's new, the daily reward), as a player would.</summary>
    public void DismissNotices()
    {
        string[] closers = ["UpdatePanel/Card/Close", "DailyRewardPanel/Card/Close"];
        // Both notices can be up at once, one over the other, and a click that lands while a notice is still
        // fading in is refused: so click the open ones in turn, a few seconds apart, until none is left.
        var clock = Stopwatch.StartNew();
        for (int attempt = 0; ; attempt++)
        {
            List<ProbedWidget> open = Widgets().Where(w => w.Kind == "Button" && closers.Any(c => w.Path.EndsWith(c, StringComparison.Ordinal))).ToList();
            if (open.Count == 0)
            {
                return;
            }

            if (clock.Elapsed > DefaultWait)
            {
                SaveFailureShot();
                Assert.Fail($"no the notices {string.Join(", ", open.Select(w => w.Path))} to close within {DefaultWait.TotalSeconds:F0} s\n{Tail(Log)}");
            }

            ProbedWidget close = open[attempt % open.Count];
            Click(close);
            var sinceClick = Stopwatch.StartNew();
            while (sinceClick.Elapsed < TimeSpan.FromSeconds(3) && Widgets().Any(w => w.Path == close.Path))
            {
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>
    /// Holds the gas and steers with short taps of A and D at the nearest traffic car ahead (its place comes
    /// from the probe's list) until the game-over panel shows its title, backing out when wedged. Usually well
    /// under a minute, but a run of glancing hits in thin traffic can take much longer to reach 100 damage.
    /// </summary>
    public void RamTrafficUntilGameOver(TimeSpan timeout)
    {
        KeyDown("w");
        var moving = Stopwatch.StartNew();
        try
        {
            WaitUntil(
                () =>
                {
                    IReadOnlyList<ProbedWidget> now = Widgets();
                    if (now.Any(w => w.Text == "RUN OVER" && w.Path.EndsWith("GameOverPanel/Box/Title", StringComparison.Ordinal)))
                    {
                        return true;
                    }

                    // Wedged between a traffic car and the barrier, the gas alone goes nowhere: back out as a
                    // player would (the brake held at a standstill reverses), then drive on.
                    ProbedWidget? speed = now.FirstOrDefault(w => w.Path.EndsWith("Speed Dial/Speed", StringComparison.Ordinal));
                    if (speed == null || !int.TryParse(speed.Text, CultureInfo.InvariantCulture, out int kmh) || kmh >= 10)
                    {
                        moving.Restart();
                    }
                    else if (moving.Elapsed > TimeSpan.FromSeconds(4))
                    {
                        Xdo("keyup", "w", "keydown", "s", "sleep", "2", "keyup", "s", "keydown", "w");
                        moving.Restart();
                        return false;
                    }

                    // Traffic lines carry metres right (X) and ahead (Y) of the player's car. The car just hit
                    // rolls on just ahead at the same speed: aim further, where a hit still has speed behind it.
                    ProbedWidget? target = now.Where(w => w.Kind == "Traffic" && w.Y > 10 && w.Y < 150 && Math.Abs(w.X) < 12).MinBy(w => w.Y);
                    if (target != null && Math.Abs(target.X) >= 1)
                    {
                        Xdo("keydown", target.X < 0 ? "a" : "d", "sleep", "0.1", "keyup", target.X < 0 ? "a" : "d");
                    }

                    return false;
                },
                "the game-over panel",
                timeout);
        }
        finally
        {
            KeyUp("w");
        }
    }

    /// <summary>Saves the window and copies it to artifacts/shots/<paramref name="name"/>.png; returns the copy.</summary>
    public string Screenshot(string name)
    {
        string path = AskProbe("F12", "shot-", ".png");
        string copy = System.IO.Path.Combine(ShotsFolder, name + ".png");
        File.Copy(path, copy, true);
        return copy;
    }

    /// <summary>Ends the game at once, as a power cut would: nothing gets to save on the way out.</summary>
    public void KillHard()
    {
        if (!process.HasExited)
        {
            process.Kill(true);
            process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        KillHard();
        process.Dispose();
    }

    /// <summary>
    /// Presses the probe's key until a new file appears (a press can fall within one long frame, such as a
    /// scene load, and go unseen); returns the newest file.
    /// </summary>
    private string AskProbe(string key, string prefix, string extension)
    {
        int before = Files(prefix, extension).Count;
        var clock = Stopwatch.StartNew();
        WaitUntil(
            () =>
            {
                if (Files(prefix, extension).Count > before)
                {
                    return true;
                }

                if (clock.Elapsed > TimeSpan.FromSeconds(2))
                {
                    clock.Restart();
                }

                if (clock.ElapsedMilliseconds < 60)
                {
                    Key(key);
                }

                return false;
            },
            $"a new {prefix}*{extension} from the probe");
        return Files(prefix, extension)[^1];
    }

    /// <summary>Best effort: the window as it was when a wait ran out, to look at.</summary>
    private void SaveFailureShot()
    {
        if (failing)
        {
            return;
        }

        failing = true;
        try
        {
            Screenshot("failed-" + DateTime.UtcNow.ToString("HHmmss", CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The wait's own failure says what went wrong.
        }
    }

    private List<string> Files(string prefix, string extension) =>
        !Directory.Exists(probeDir) ? [] : Directory.GetFiles(probeDir, prefix + "*" + extension)
            .OrderBy(f => int.Parse(System.IO.Path.GetFileNameWithoutExtension(f)[prefix.Length..], CultureInfo.InvariantCulture))
            .ToList();

    private void Xdo(params string[] args)
    {
        // Keys go to the window under the pointer (no window manager): keep the pointer inside it.
        var start = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process x = Process.Start(start)!;
        string err = x.StandardError.ReadToEnd();
        x.WaitForExit();
        Assert.True(x.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {err}");
    }

    private static void Require(string tool)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        bool found = path != null && path.Split(':').Any(d => File.Exists(System.IO.Path.Combine(d, tool)));
        Assert.True(found, $"{tool} is not installed (apt-get install {tool}); the scripted window sessions need it");
    }

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static int CountOf(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    private static string Tail(string log)
    {
        string[] lines = log.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 30)));
    }
}
