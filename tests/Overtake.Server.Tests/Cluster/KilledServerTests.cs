/*
 * Measures what the rest of a cluster sees when one of its servers dies without shutting down. The
 * surviving server runs in the test process through ClusterScope, while StartChild launches the
 * other as a separate process that can be killed outright. Ann creates a room on the child, Bob
 * moves there from the survivor, and Cat stays behind to watch the survivor's lobby. After the
 * kill the test waits for the room to leave Cat's list and for Bob to be disconnected.
 */
using System.Diagnostics;
using System.Net;
using Overtake.Platform.Net;
using Overtake.Server.Tests.Rooms;

namespace Overtake.Server.Tests.Cluster;

/// <summary>A room server as a real child process of the cluster, killed without a word.</summary>
[Collection(EngineCollection.Name)]
public sealed class KilledServerTests : IDisposable
{
    private readonly ClusterScope scope = new();
    private Process? child;

    public void Dispose()
    {
        // The child is killed before the scope goes, so a failed test leaves no process behind;
        // after a passing run it has normally exited already.
        if (child is { HasExited: false })
        {
            child.Kill();
            child.WaitForExit(5000);
        }

        child?.Dispose();
        scope.Dispose();
    }

    [Fact]
    public void TheRoomsOfAKilledServerLeaveTheOtherLobbiesWithin15SecondsAndItsPlayersAreTold()
    {
        // The survivor starts first: on one machine the first server keeps the membership.
        var two = scope.StartServer();
        // Chosen here and not by the child, because Ann's client has to know the port to connect
        // to.
        int onePort = FreeUdpPort();
        StartChild(onePort);

        (RoomClient ann, _) = scope.Client("Ann", onePort);
        (RoomClient bob, Recorder bobSeen) = scope.Client("Bob", two.Rooms!.Port);
        (_, Recorder catSeen) = scope.Client("Cat", two.Rooms.Port);
        scope.Create(ann, "R", 4);
        // Bob can join by name once the survivor has learned of the room from the other server.
        scope.Until(() => bobSeen.Rooms.Any(r => r.Name == "R"), "R shows on the surviving server", 20);
        Assert.True(bob.JoinRoom("R"));
        scope.Until(() => bob.InRoom, "Bob moves to the child's server and joins R");

        // Started just before the kill, so both printed times count from it. The second wait's 15
        // s begin when the first wait ends.
        var killedAt = Stopwatch.StartNew();
        child!.Kill();
        scope.Until(() => catSeen.Rooms.All(r => r.Name != "R"), "R leaves the surviving server's lobby", 15);
        double gone = killedAt.Elapsed.TotalSeconds;
        scope.Until(() => bobSeen.Disconnected != null, "Bob is told his server is gone", 15);
        Console.WriteLine($"killed server: its room left the other lobby after {gone:0.0} s; its player was told after {killedAt.Elapsed.TotalSeconds:0.0} s ({bobSeen.Disconnected})");
        // Either cause is accepted: the client may run into its timeout or be told that the server
        // closed.
        Assert.Contains(bobSeen.Disconnected, new DisconnectCause?[] { DisconnectCause.Timeout, DisconnectCause.ServerClosed });
        Assert.Equal(0, two.Rooms.Server.RemoteRoomCount);
    }

    /// <summary>
    /// Needs a server already started in the scope, since the child joins through its Seed. Returns
    /// once the child prints that its rooms are reachable.
    /// </summary>
    private void StartChild(int roomsPort)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Overtake.Server.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[]
        {
            dll, "--cluster", "--no-backend", "--rooms-port", roomsPort.ToString(),
            "--cluster-id", scope.ClusterId,
            "--cluster-silo-port", ClusterScope.FreeTcpPort().ToString(),
            "--cluster-gateway-port", ClusterScope.FreeTcpPort().ToString(),
            "--cluster-seed", scope.Seed!.ToString(),
        })
        {
            start.ArgumentList.Add(a);
        }

        child = Process.Start(start)!;
        var ready = new ManualResetEventSlim();
        var lines = new List<string>();
        // Output events arrive on other threads, hence the lock on the lines. Null data marks the
        // end of the stream. Both streams are read throughout, since a full pipe would block the
        // child.
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
            {
                return;
            }

            lock (lines)
            {
                lines.Add(e.Data);
            }

            if (e.Data.Contains("rooms reachable at", StringComparison.Ordinal))
            {
                ready.Set();
            }
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (lines)
                {
                    lines.Add(e.Data);
                }
            }
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        // The lines gathered so far go into the failure message, as the child's output is shown
        // nowhere else.
        if (!ready.Wait(TimeSpan.FromSeconds(60)))
        {
            lock (lines)
            {
                Assert.Fail("the child server did not join the cluster:\n" + string.Join("\n", lines));
            }
        }
    }

    private static int FreeUdpPort()
    {
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // The port is read before the using declaration closes the socket, which frees it for the
        // child to bind.
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}
