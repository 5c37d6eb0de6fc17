using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Overtake.Tests.Shared;

namespace Overtake.Smoke.Tests;

/// <summary>
/// A region of two room servers on this machine (two server processes in one cluster, on ports the system
/// picks) and two game windows, each pointed at a different server through the "roomServer" setting. The
/// first makes the room; the second asks its own server for it, is sent to the first server and plays there.
/// </summary>
public sealed partial class ClusterWindowSmokeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), $"overtake-cluster-smoke-{Guid.NewGuid():N}");
    private readonly List<(Process Process, StringBuilder Output)> servers = new();

    public ClusterWindowSmokeTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        foreach ((Process p, _) in servers)
        {
            if (!p.HasExited)
            {
                p.Kill(true);
                p.WaitForExit(5000);
            }

            p.Dispose();
        }

        Directory.Delete(dir, true);
    }

    [Fact]
    public async Task Two_windows_on_two_servers_of_one_cluster_meet_in_one_room_and_play()
    {
        // Step: the first server keeps the cluster's membership; the second joins it.
        string clusterId = "smoke-" + Guid.NewGuid().ToString("N")[..8];
        int seed = FreeTcpPort();
        int one = StartServer(clusterId, seed, null);
        int two = StartServer(clusterId, FreeTcpPort(), seed);
        string room = "Cluster" + one;

        // Step: the first window makes the room on server one; the second starts once it is there.
        Task<(int, string, string)> first = Task.Run(() => GameProcess.RoomWindow(dir, "first", one, room, 18));
        string firstLog = Path.Combine(dir, "first", "data", "overtake.log");
        Assert.True(await Until(() => File.Exists(firstLog) && GameProcess.ReadShared(firstLog).Contains($"in room '{room}' as player 1"), 60), "the first window never got into its room");
        (int code2, string out2, string log2) = await Task.Run(() => GameProcess.RoomWindow(dir, "second", two, room, 12));
        (int code1, string out1, string log1) = await first;

        Assert.True(code1 == 0, $"first window: exit {code1}\n{out1}");
        Assert.True(code2 == 0, $"second window: exit {code2}\n{out2}");

        // Check: the second was sent from its server to the first one's and joined there as the second player.
        Assert.Contains($"room '{room}' is hosted at 127.0.0.1:{one}: moving there", log2);
        Assert.Contains($"in room '{room}' as player 1", log1);
        Assert.Contains($"in room '{room}' as player 2 of 2", log2);
        Assert.DoesNotContain("this game hosts it", log1 + log2);

        // Check: each drove with the other's car in its run.
        Assert.Contains("player 2's networked object 'Cars/", log1);
        Assert.Contains("player 1's networked object 'Cars/", log2);

        // Check: both windows drew the run (not a blank frame).
        GameProcess.AssertNotBlank(dir, "first", "second");

        string shots = WindowSession.ShotsFolder;
        File.Copy(Path.Combine(dir, "first.png"), Path.Combine(shots, "cluster-first.png"), true);
        File.Copy(Path.Combine(dir, "second.png"), Path.Combine(shots, "cluster-second.png"), true);
    }

    /// <summary>Starts one room server of the cluster; answers its UDP port once it has joined.</summary>
    private int StartServer(string clusterId, int siloPort, int? seed)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        var args = new List<string>
        {
            Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll"),
            "--rooms-address", "127.0.0.1", "--rooms-port", "0", "--no-backend",
            "--cluster", "--cluster-id", clusterId,
            "--cluster-silo-port", siloPort.ToString(), "--cluster-gateway-port", FreeTcpPort().ToString(),
        };
        if (seed is { } s)
        {
            args.AddRange(["--cluster-seed", $"127.0.0.1:{s}"]);
        }

        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        var output = new StringBuilder();
        var ready = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        Process p = Process.Start(start)!;
        servers.Add((p, output));
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                ready.TrySetResult(0);
                return;
            }

            lock (output)
            {
                output.AppendLine(e.Data);
            }

            Match m = ReadyLine().Match(e.Data);
            if (m.Success)
            {
                ready.TrySetResult(int.Parse(m.Groups[1].Value));
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool started = ready.Task.Wait(TimeSpan.FromSeconds(60)) && ready.Task.Result > 0;
        Assert.True(started, $"a cluster server did not start:\n{output}");
        return ready.Task.Result;
    }

    private static async Task<bool> Until(Func<bool> done, int seconds)
    {
        for (int i = 0; i < seconds * 10; i++)
        {
            if (done())
            {
                return true;
            }

            await Task.Delay(100);
        }

        return false;
    }

    private static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [GeneratedRegex(@"rooms reachable at [0-9.]+:(\d+)")]
    private static partial Regex ReadyLine();
}
