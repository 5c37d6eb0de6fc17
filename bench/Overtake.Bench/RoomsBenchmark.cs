/*
 * Runs a server as a child process, puts load on it and sets the messages delivered against the
 * processor time the server used. Our server gets its load from RoomsLoad inside this process; the
 * peer gets it from a second node process that prints its result as JSON. Both halves find the
 * port by reading the server's output, take a processor time baseline when measuring begins, and
 * stop the server in a finally block. When a half cannot start or gives no result, it says so on
 * the error stream and reports no figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Overtake.Bench;

/// <summary>
/// 50 rooms of 8 clients on loopback, each client sending its transform at 20 Hz and a remote call every
/// second, for 60 s (OVERTAKE_BENCH_ROOMS_SECONDS shortens it): messages delivered per second, the 99th
/// percentile from send to delivery, and the server process's cores and memory. Then the same scenario on
/// Colyseus (a relay room on its WebSocket transport, driven by its JavaScript client) from
/// bench/peers/colyseus, which this benchmark installs with npm on first use.
/// </summary>
public sealed partial class RoomsBenchmark : IBenchmark
{
    private const int Rooms = 50;
    private const int PerRoom = 8;

    public string Name => "rooms";

    public void Run(BenchOutput output)
    {
        // An unset or unreadable value gives 60 seconds. The invariant culture makes "2.5" mean
        // the same under every locale.
        double seconds = double.TryParse(Environment.GetEnvironmentVariable("OVERTAKE_BENCH_ROOMS_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) ? s : 60;
        RunOurs(output, seconds);
        // Only the value 0 skips the peer; leaving the variable unset runs it.
        if (Environment.GetEnvironmentVariable("OVERTAKE_BENCH_ROOMS_PEER") != "0")
        {
            RunPeer(output, seconds);
        }
    }

    private static void RunOurs(BenchOutput output, double seconds)
    {
        string server = Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Port 0 lets the system pick a free port, which is then read from the server's output.
        foreach (string a in new[] { server, "--rooms-address", "127.0.0.1", "--rooms-port", "0", "--no-backend" })
        {
            psi.ArgumentList.Add(a);
        }

        // Turns server garbage collection off for the child, which affects both its memory and its
        // processor figures.
        psi.Environment["DOTNET_gcServer"] = "0";
        using Process p = Process.Start(psi)!;
        try
        {
            int port = WaitForPort(p, ListeningLine());
            if (port == 0)
            {
                Console.Error.WriteLine("rooms: the room server did not start");
                return;
            }

            TimeSpan cpuStart = TimeSpan.Zero;
            double wallStart = 0;
            var load = new RoomsLoad(port, Rooms, PerRoom);
            // The callback runs once the rooms are full, so the processor time spent on connecting
            // and joining is subtracted.
            var result = load.Run(seconds, () =>
            {
                // Process caches what it has read; without the refresh an old value could come
                // back.
                p.Refresh();
                cpuStart = p.TotalProcessorTime;
                wallStart = RoomsLoad.Now;
            });
            p.Refresh();
            // Processor seconds over elapsed seconds: 30 s of processor time in 60 s is 0.5 cores.
            double cores = (p.TotalProcessorTime - cpuStart).TotalSeconds / (RoomsLoad.Now - wallStart);
            double rss = p.WorkingSet64 / (1024.0 * 1024.0);
            // Null means the rooms did not fill; RoomsLoad has already printed why.
            if (result is { } r)
            {
                output.Report("msgs_per_s", r.MsgsPerSecond, "msg/s");
                output.Report("p99_ms", r.P99Ms, "ms");
                output.Report("server_cpu", cores, "cores");
                output.Report("server_rss_mb", rss, "MB");
                // The floor of 0.001 cores avoids a division by zero.
                output.Report("msgs_per_core_s", r.MsgsPerSecond / Math.Max(cores, 1e-3), "msg/s");
            }
        }
        finally
        {
            Stop(p);
        }
    }

    private static void RunPeer(BenchOutput output, double seconds)
    {
        string? dir = PeerDirectory();
        // Both helpers print their own reason for failing, and the figures of our server are
        // already reported by then.
        if (dir == null || !InstallPeer(dir))
        {
            return;
        }

        var psi = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
        psi.ArgumentList.Add("server.mjs");
        using Process server = Process.Start(psi)!;
        try
        {
            int port = WaitForPort(server, PeerListeningLine());
            if (port == 0)
            {
                Console.Error.WriteLine("rooms: the Colyseus peer did not start");
                return;
            }

            var loadPsi = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir };
            // The script takes its arguments by position: port, rooms, clients per room, seconds.
            // Invariant formatting keeps a decimal point in the seconds.
            foreach (string a in new[] { "load.mjs", port.ToString(CultureInfo.InvariantCulture), Rooms.ToString(CultureInfo.InvariantCulture), PerRoom.ToString(CultureInfo.InvariantCulture), seconds.ToString(CultureInfo.InvariantCulture) })
            {
                loadPsi.ArgumentList.Add(a);
            }

            using Process load = Process.Start(loadPsi)!;
            TimeSpan cpuStart = TimeSpan.Zero;
            double wallStart = 0;
            string? line;
            JsonElement? result = null;
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(seconds + 120);
            // Two kinds of line matter: one starting with "measuring" sets the processor baseline,
            // and one starting with a brace is the result and ends the loop. Other lines are
            // passed over.
            while (DateTime.UtcNow < deadline && (line = load.StandardOutput.ReadLine()) != null)
            {
                if (line.StartsWith("measuring", StringComparison.Ordinal))
                {
                    server.Refresh();
                    cpuStart = server.TotalProcessorTime;
                    wallStart = RoomsLoad.Now;
                }
                else if (line.StartsWith('{'))
                {
                    server.Refresh();
                    // The clone does not depend on the parsed document, so it can be used after
                    // the loop.
                    result = JsonDocument.Parse(line).RootElement.Clone();
                    break;
                }
            }

            double cores = (server.TotalProcessorTime - cpuStart).TotalSeconds / Math.Max(1e-3, RoomsLoad.Now - wallStart);
            // The load must be stopped before its error stream is read below, because ReadToEnd
            // returns only when the stream closes.
            Stop(load);
            if (result is not { } r)
            {
                Console.Error.WriteLine("rooms: the Colyseus load gave no result: " + load.StandardError.ReadToEnd());
                return;
            }

            double msgs = r.GetProperty("msgs_per_s").GetDouble();
            output.Report("peer_msgs_per_s", msgs, "msg/s");
            output.Report("peer_p99_ms", r.GetProperty("p99_ms").GetDouble(), "ms");
            output.Report("peer_cpu", cores, "cores");
            output.Report("peer_msgs_per_core_s", msgs / Math.Max(cores, 1e-3), "msg/s");
        }
        finally
        {
            Stop(server);
        }
    }

    /// <summary>bench/peers/colyseus, found upwards from the benchmark's folder.</summary>
    private static string? PeerDirectory()
    {
        // Climbs from the output folder to the drive root, where Parent is null, and takes the
        // first level whose peer folder holds server.mjs.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "bench", "peers", "colyseus");
            if (File.Exists(Path.Combine(candidate, "server.mjs")))
            {
                return candidate;
            }
        }

        Console.Error.WriteLine("rooms: bench/peers/colyseus not found");
        return null;
    }

    // The meta package pulls a git dependency that cannot be fetched; these parts install and run on Node 20.
    private static bool InstallPeer(string dir)
    {
        // The presence of the core package counts as installed, so later runs skip npm.
        if (Directory.Exists(Path.Combine(dir, "node_modules", "@colyseus", "core")))
        {
            return true;
        }

        Console.Error.WriteLine("rooms: installing the Colyseus peer with npm (first use)");
        var psi = new ProcessStartInfo("npm") { UseShellExecute = false, WorkingDirectory = dir };
        // Splitting on spaces makes each word one argument, so none of them may contain a space.
        // With --no-save npm leaves package.json as it is.
        foreach (string a in "install --no-save --no-audit --no-fund --legacy-peer-deps @colyseus/core@0.18.17 @colyseus/ws-transport@0.18.4 @colyseus/sdk@0.18.4 express".Split(' '))
        {
            psi.ArgumentList.Add(a);
        }

        using Process? npm = Process.Start(psi);
        // The order of the tests matters: ExitCode throws while the process is still running, so
        // it is read only after the wait succeeds.
        if (npm == null || !npm.WaitForExit(TimeSpan.FromMinutes(10)) || npm.ExitCode != 0)
        {
            Console.Error.WriteLine("rooms: npm could not install the Colyseus peer");
            return false;
        }

        return true;
    }

    private static int WaitForPort(Process p, Regex line)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        string? text;
        while (DateTime.UtcNow < deadline && (text = p.StandardOutput.ReadLine()) != null)
        {
            Match m = line.Match(text);
            if (m.Success)
            {
                // Keep draining so the process never blocks on a full pipe.
                StreamReader rest = p.StandardOutput;
                _ = Task.Run(() => rest.ReadToEnd());
                // The error stream is redirected too, so it needs its own reader.
                StreamReader errors = p.StandardError;
                _ = Task.Run(() => errors.ReadToEnd());
                return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    /// <summary>
    /// Kills the process with its children and waits up to 5 seconds. One that has already exited
    /// is left alone, so this can be called on any path.
    /// </summary>
    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    [GeneratedRegex(@"listening on udp [0-9.]+:(\d+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex(@"listening on ws port (\d+)")]
    private static partial Regex PeerListeningLine();
}
