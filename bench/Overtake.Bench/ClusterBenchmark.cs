/*
 * Measures how a cluster of local server processes copes with room creations, lobby updates and
 * joins across servers. Run starts the processes one after another, hands their ports to Measure
 * and, in its finally block, ends the client threads before it kills the servers. Measure works in
 * phases that build on each other: connect, create, wait for the lobbies, then joins and stamps
 * together. It steers the ClusterLoad clients through flags and queues while driver threads step
 * them, and reads the join and stamp times once those threads have been joined. Figures go to
 * BenchOutput, shortfalls to standard error.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Overtake.Bench;

/// <summary>
/// Three room servers of one cluster, each its own process with its silo, on loopback ports taken at start.
/// 2 000 clients create one room each, spread over the servers (creations accepted per second); a watcher
/// sits in every server's lobby; then joiners join rooms of other servers by name, follow the redirect,
/// leave and go again (99th percentile of the whole join), while rooms change a lobby-visible property
/// (99th percentile until another server's lobby shows it).
/// OVERTAKE_BENCH_CLUSTER_ROOMS and OVERTAKE_BENCH_CLUSTER_SECONDS make it smaller.
/// </summary>
public sealed partial class ClusterBenchmark : IBenchmark
{
    private const int Servers = 3;
    private const int JoinersPerServer = 8;
    private const int CreatorThreads = 4;

    public string Name => "cluster";

    public void Run(BenchOutput output)
    {
        int rooms = EnvInt("OVERTAKE_BENCH_CLUSTER_ROOMS", 2000);
        double seconds = EnvInt("OVERTAKE_BENCH_CLUSTER_SECONDS", 20);
        var processes = new List<Process>();
        using var stop = new CancellationTokenSource();
        var threads = new List<Thread>();
        try
        {
            int[] ports = StartServers(processes);
            // StartServers answers an empty array when a server fails, after printing why; the
            // finally block still stops the processes already in the list.
            if (ports.Length < Servers)
            {
                return;
            }

            Measure(output, ports, rooms, seconds, stop, threads);
        }
        finally
        {
            // Measure may have cancelled and joined already; doing both again is harmless and
            // covers its early returns and exceptions. The clients go first, so they close their
            // connections while the servers still run.
            stop.Cancel();
            foreach (Thread t in threads)
            {
                t.Join(10000);
            }

            foreach (Process p in processes)
            {
                Stop(p);
            }
        }
    }

    /// <summary>
    /// The thread list belongs to Run and gets each thread as soon as it starts, so after an early
    /// return Run can still join them.
    /// </summary>
    private static void Measure(BenchOutput output, int[] ports, int rooms, double seconds, CancellationTokenSource stop, List<Thread> threads)
    {
        // Everyone connects and says hello first, so the creations are timed alone.
        var creators = Enumerable.Range(0, rooms).Select(k => new ClusterLoad.Creator(ports[k % Servers], "c" + k, k % Servers)).ToArray();
        var watchers = Enumerable.Range(0, Servers).Select(s => new ClusterLoad.Watcher(ports[s], s)).ToArray();
        // One queue per home server, shared by its joiners: joiner j takes server and queue j % 3,
        // so the 24 joiners split into 8 per queue.
        var queues = Enumerable.Range(0, Servers).Select(_ => new ConcurrentQueue<string>()).ToArray();
        var joiners = Enumerable.Range(0, Servers * JoinersPerServer).Select(j => new ClusterLoad.Joiner(ports[j % Servers], j % Servers, queues[j % Servers])).ToArray();
        // Creators are dealt out by index: 2000 rooms over 4 threads give each thread 500 to step.
        for (int g = 0; g < CreatorThreads; g++)
        {
            threads.Add(ClusterLoad.Drive(creators.Where((_, i) => i % CreatorThreads == g).ToArray(), stop.Token));
        }

        threads.Add(ClusterLoad.Drive(watchers, stop.Token));
        threads.Add(ClusterLoad.Drive(joiners, stop.Token));
        // The watchers are not waited for here; they enter their lobby by themselves once
        // welcomed, and the wait for full lobbies further down covers them.
        if (!Until(() => creators.All(c => c.Welcomed) && joiners.All(j => j.Welcomed), 60))
        {
            Console.Error.WriteLine($"cluster: only {creators.Count(c => c.Welcomed)} of {rooms} creators connected");
            return;
        }

        // Creations.
        foreach (ClusterLoad.Creator c in creators)
        {
            c.Go();
        }

        // A timeout is not fatal: the later phases draw only on the rooms made by then.
        Until(() => creators.All(c => c.CreatedAt > 0 || c.Failure != null), 120);
        var made = creators.Where(c => c.CreatedAt > 0).ToArray();
        int failed = creators.Count(c => c.Failure != null);
        if (made.Length == 0)
        {
            Console.Error.WriteLine("cluster: no room was created");
            return;
        }

        // The span runs from the earliest request to the latest confirmation, so 2000 rooms within
        // 4 s give 500 rooms/s. The lower bound of 1e-6 prevents a division by zero.
        double first = creators.Min(c => c.SentAt);
        double last = made.Max(c => c.CreatedAt);
        output.Report("rooms_per_s", made.Length / Math.Max(1e-6, last - first), "rooms/s");
        if (made.Length < rooms)
        {
            Console.Error.WriteLine($"cluster: {made.Length} of {rooms} rooms made, {failed} refused: " +
                string.Join(", ", creators.Where(c => c.Failure != null).GroupBy(c => c.Failure).Select(g => $"{g.Key} x{g.Count()}")));
        }

        // Every lobby shows the whole region.
        double listedFrom = ClusterWire.Now;
        if (!Until(() => watchers.All(w => w.Listed >= made.Length), 60))
        {
            Console.Error.WriteLine($"cluster: lobbies list {string.Join("/", watchers.Select(w => w.Listed))} of {made.Length} rooms");
        }

        // The clock started after the creations ended, so this is the lag that remained. After a
        // timeout the figure is still reported, as 60 000 ms or more.
        output.Report("lobby_full_ms", (ClusterWire.Now - listedFrom) * 1000, "ms");

        // Joins across servers while rooms change their lobby stamp.
        var rng = new Random(7);
        foreach (ClusterLoad.Joiner j in joiners)
        {
            j.Running = true;
        }

        var stamps = new List<ClusterLoad.Creator>();
        double end = ClusterWire.Now + seconds;
        int stamp = 0;
        while (ClusterWire.Now < end)
        {
            for (int s = 0; s < Servers; s++)
            {
                // Tops the queue up to 16 names, twice the joiners drawing on it, so that a joiner
                // finds its next target waiting. A room of the queue's own server is skipped and
                // another drawn, because joining it would need no redirect.
                while (queues[s].Count < JoinersPerServer * 2)
                {
                    ClusterLoad.Creator target = made[rng.Next(made.Length)];
                    if (target.Server != s)
                    {
                        queues[s].Enqueue(target.Room);
                    }
                }
            }

            // One room at most changes per round of 25 ms, so 400 changes take at least 10 s. A
            // room is stamped only once, which lets its single StampSentAt stand for that stamp.
            // Entry i of the list carries stamp i + 1, and the evaluation below relies on this.
            if (stamps.Count < 400)
            {
                ClusterLoad.Creator changed = made[rng.Next(made.Length)];
                if (!stamps.Contains(changed))
                {
                    changed.Stamp(++stamp);
                    stamps.Add(changed);
                }
            }

            Thread.Sleep(25);
        }

        foreach (ClusterLoad.Joiner j in joiners)
        {
            j.Running = false;
        }

        // Let the last changes and joins land.
        Thread.Sleep(2000);
        // Joins and Failures are plain lists filled by a driver thread, so the threads are ended
        // before the lists are read.
        stop.Cancel();
        foreach (Thread t in threads)
        {
            t.Join(10000);
        }

        double[] joins = joiners.SelectMany(j => j.Joins).Order().ToArray();
        string[] joinFailures = joiners.SelectMany(j => j.Failures).ToArray();
        if (joins.Length > 0)
        {
            output.Report("join_p99_ms", Percentile(joins, 0.99) * 1000, "ms");
            output.Report("join_p50_ms", Percentile(joins, 0.50) * 1000, "ms");
            output.Report("joins_per_s", joins.Length / seconds, "joins/s");
        }

        if (joinFailures.Length > 0)
        {
            Console.Error.WriteLine($"cluster: {joinFailures.Length} joins failed, e.g. {string.Join("; ", joinFailures.Take(5))}");
        }

        var updates = new List<double>();
        int unseen = 0;
        for (int i = 0; i < stamps.Count; i++)
        {
            ClusterLoad.Creator c = stamps[i];
            // The room's own lobby is left out, so each change gives up to two samples, one from
            // each other server. A pair without a recorded time counts as unseen and stays out of
            // the percentiles.
            foreach (ClusterLoad.Watcher w in watchers.Where(w => w.Server != c.Server))
            {
                if (w.StampsSeen.TryGetValue((c.Room, i + 1), out double seen))
                {
                    updates.Add(seen - c.StampSentAt);
                }
                else
                {
                    unseen++;
                }
            }
        }

        if (updates.Count > 0)
        {
            updates.Sort();
            output.Report("lobby_update_ms", Percentile(updates, 0.99) * 1000, "ms");
            output.Report("lobby_update_p50_ms", Percentile(updates, 0.50) * 1000, "ms");
        }

        if (unseen > 0)
        {
            Console.Error.WriteLine($"cluster: {unseen} room changes never reached another server's lobby");
        }
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending list that must not be empty. For 150 values and p =
    /// 0.99, 148.5 rounds up to rank 149, which is index 148.
    /// </summary>
    private static double Percentile(IReadOnlyList<double> sorted, double p) =>
        sorted[(int)Math.Min(sorted.Count - 1, Math.Ceiling(sorted.Count * p) - 1)];

    /// <summary>The first server keeps the one-machine membership; the others name it as their seed.</summary>
    private static int[] StartServers(List<Process> processes)
    {
        string clusterId = "bench-" + Guid.NewGuid().ToString("N")[..8];
        var ports = new List<int>();
        int seedPort = 0;
        for (int s = 0; s < Servers; s++)
        {
            int silo = FreeTcpPort();
            var args = new List<string>
            {
                Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll"),
                "--rooms-address", "127.0.0.1", "--rooms-port", "0", "--no-backend",
                "--cluster", "--cluster-id", clusterId,
                "--cluster-silo-port", silo.ToString(CultureInfo.InvariantCulture),
                "--cluster-gateway-port", FreeTcpPort().ToString(CultureInfo.InvariantCulture),
            };
            // Server 0 starts without a seed and leaves its silo port in seedPort; servers 1 and 2
            // pass that port on, so the first turn of the loop has to be the seed's.
            if (s > 0)
            {
                args.AddRange(["--cluster-seed", "127.0.0.1:" + seedPort.ToString(CultureInfo.InvariantCulture)]);
            }
            else
            {
                seedPort = silo;
            }

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in args)
            {
                psi.ArgumentList.Add(a);
            }

            psi.Environment["DOTNET_gcServer"] = "0";
            Process p = Process.Start(psi)!;
            // Listed before the wait, so that Run stops the process even if it never reports a
            // port.
            processes.Add(p);
            // The next server starts only after this one is ready, so the seed is up before
            // another server looks for it.
            int port = WaitForPort(p);
            if (port == 0)
            {
                Console.Error.WriteLine($"cluster: server {s + 1} did not join the cluster");
                return [];
            }

            ports.Add(port);
        }

        return ports.ToArray();
    }

    /// <summary>
    /// Reads the server's output line by line until it announces its rooms port. Answers 0, after
    /// printing the last 20 lines read, when the output ends or the 60 s have passed; StartServers
    /// takes 0 as failure.
    /// </summary>
    private static int WaitForPort(Process p)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        var seen = new List<string>();
        string? text;
        while (DateTime.UtcNow < deadline && (text = p.StandardOutput.ReadLine()) != null)
        {
            seen.Add(text);
            Match m = ReadyLine().Match(text);
            if (m.Success)
            {
                // Keep draining so the process never blocks on a full pipe.
                StreamReader rest = p.StandardOutput;
                _ = Task.Run(() => rest.ReadToEnd());
                StreamReader errors = p.StandardError;
                _ = Task.Run(() => errors.ReadToEnd());
                return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            }
        }

        Console.Error.WriteLine(string.Join('\n', seen.TakeLast(20)));
        return 0;
    }

    /// <summary>
    /// Polls every 10 ms. The last check after the deadline catches a condition that came true
    /// during the final sleep.
    /// </summary>
    private static bool Until(Func<bool> done, double seconds)
    {
        double end = ClusterWire.Now + seconds;
        while (ClusterWire.Now < end)
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return done();
    }

    /// <summary>
    /// NumberStyles.None accepts digits only, so "-5", "2.5" and " 7" give the fallback, as do 0,
    /// an unset variable and a number too large for int.
    /// </summary>
    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>
    /// Binding to port 0 makes the system choose a free port; the listener is closed again so that
    /// the server can bind that number itself.
    /// </summary>
    private static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Kills the process with its children and waits up to 5 s. The exception is swallowed because
    /// Run calls this in a loop, and a throw would leave the remaining servers running.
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

        p.Dispose();
    }

    [GeneratedRegex(@"rooms reachable at [0-9.]+:(\d+)")]
    private static partial Regex ReadyLine();
}
