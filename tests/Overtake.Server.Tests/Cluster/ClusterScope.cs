/*
 * Runs a small cluster inside the test process and drives its clients by hand. StartServer gives
 * each room server fresh settings, and the first one started becomes the seed handed to those
 * after it. Client and Create issue a request, then wait in Until, which calls Pump over and over
 * to service the clients and advance the engine by one frame. Clients progress through that
 * pumping, so a test has to wait with Until and not with a plain sleep. Dispose takes down
 * clients, then servers, then the engine.
 */
using System.Net;
using System.Net.Sockets;
using Overtake.Cluster;
using Overtake.Platform.Core;
using Overtake.Platform.Net;
using Overtake.Server.Tests.Rooms;

namespace Overtake.Server.Tests.Cluster;

/// <summary>
/// Room servers of one cluster in this process (each an Orleans silo beside its UDP server, on loopback
/// ports the system picks) and real UDP clients in a fresh engine. Every wait is bounded.
/// </summary>
public sealed class ClusterScope : IDisposable
{
    private readonly List<(RoomClient Client, Recorder Events)> clients = new();

    public ClusterScope()
    {
        Engine.Reset();
        Resources.RegisterTemplate(RoomsHarness.ShouterPath, () =>
        {
            var go = new GameObject("Shouter");
            go.AddComponent<Shouter>();
            go.AddComponent<NetworkView>();
            return go;
        });
        SceneLoader.Register(39, "ClusterTest", _ => { });
        SceneLoader.LoadSceneNow("ClusterTest");
    }

    /// <summary>
    /// Eight hex digits of a new GUID keep the servers of one scope apart from those of another
    /// running on the same machine.
    /// </summary>
    public string ClusterId { get; } = "test-" + Guid.NewGuid().ToString("N")[..8];

    public List<ClusterRoomsService> Servers { get; } = new();

    public List<string> Lines { get; } = new();

    /// <summary>The silo endpoint of the first server, which keeps the one-machine membership.</summary>
    public IPEndPoint? Seed { get; private set; }

    /// <summary>
    /// Seed is still null for the first server and holds that server's silo endpoint for later
    /// ones, so servers must be started one after another.
    /// </summary>
    public ClusterSettings NextSettings() => new()
    {
        ClusterId = ClusterId,
        SiloPort = FreeTcpPort(),
        GatewayPort = FreeTcpPort(),
        Seed = Seed,
    };

    public ClusterRoomsService StartServer()
    {
        ClusterSettings settings = NextSettings();
        var s = new ClusterRoomsService(settings, IPAddress.Loopback, 0)
        {
            Log = line =>
            {
                // List is not thread-safe, so writers lock the list itself; a reader must take the
                // same lock while servers run.
                lock (Lines)
                {
                    Lines.Add(line);
                }
            },
        };
        Assert.True(s.Start(out string? error), error);
        // Set once, after a successful start; later servers leave it unchanged.
        Seed ??= new IPEndPoint(IPAddress.Loopback, settings.SiloPort);
        Servers.Add(s);
        return s;
    }

    /// <summary>A client of the server on that UDP port, connected and in the lobby.</summary>
    public (RoomClient Client, Recorder Events) Client(string nick, int port)
    {
        var c = new RoomClient { NickName = nick, UserId = "cluster-" + nick };
        c.Regions.Clear();
        c.Regions.Add(new RegionAddress("local", "127.0.0.1", port));
        c.TransportFactory = r => new UdpTransport(r, 3);
        var rec = new Recorder(c);
        c.AddListener(rec);
        // Listed before connecting, because Until services just the listed clients; a client whose
        // wait fails is also still disposed with the scope.
        clients.Add((c, rec));
        Assert.True(c.Connect());
        Until(() => c.IsConnectedAndReady, $"{nick} connects");
        Assert.True(c.JoinLobby());
        Until(() => c.InLobby, $"{nick} joins the lobby");
        return (c, rec);
    }

    public void Create(RoomClient c, string name, byte capacity = 0, Dictionary<string, object>? props = null, params string[] lobbyKeys)
    {
        Assert.True(c.CreateRoom(name, new RoomOptions
        {
            MaxPlayers = capacity,
            CustomRoomProperties = props ?? new Dictionary<string, object>(),
            CustomRoomPropertiesForLobby = lobbyKeys,
        }));
        Until(() => c.InRoom, $"{c.NickName} creates {name}");
    }

    public void Pump()
    {
        // Iterating over a copy lets a callback raised by Service add a client without breaking
        // the loop.
        foreach ((RoomClient c, _) in clients.ToArray())
        {
            c.Service();
        }

        Engine.Frame(0.02f);
    }

    /// <summary>
    /// Pumps before each check, so the condition sees the state after the latest frame. Running out
    /// of time fails the test with the step's name.
    /// </summary>
    public void Until(Func<bool> condition, string step, double seconds = 10)
    {
        DateTime end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            Pump();
            if (condition())
            {
                return;
            }

            Thread.Sleep(2);
        }

        Assert.Fail($"step '{step}' did not happen within {seconds} s");
    }

    public void Dispose()
    {
        foreach ((RoomClient c, _) in clients)
        {
            c.Dispose();
        }

        // Later servers first: the first keeps the membership.
        for (int i = Servers.Count - 1; i >= 0; i--)
        {
            Servers[i].Dispose();
        }

        Engine.Reset();
    }

    /// <summary>
    /// Port 0 makes the system choose a port; it is read while the listener is open, and the
    /// listener is stopped so that the silo can bind it.
    /// </summary>
    public static int FreeTcpPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
