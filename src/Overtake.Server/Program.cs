/*
 * Parses one argument list with three parsers in turn, for rooms, cluster and backend, then
 * gathers the wanted services in a ServiceHost and runs them until a signal. Nothing is added to
 * the host until the whole command line has been accepted.
 */
using Overtake.Cluster;
using Overtake.Rooms.Hosting;

namespace Overtake.Server;

/// <summary>Runs the game's online services: the room server and the makers' backend.</summary>
public static class Program
{
    public static int Main(string[] argv)
    {
        // A list, because the parsers share it and whatever they leave in it counts as unknown.
        var args = argv.ToList();
        if (args.Contains("--help"))
        {
            Console.WriteLine("usage: Overtake.Server [flags]\n" + RoomsOptions.Usage + "\n" + ClusterFlags.Usage + "\n" + BackendService.Usage);
            return 0;
        }

        var host = new ServiceHost();
        RoomsOptions? rooms = RoomsOptions.Parse(args, Environment.GetEnvironmentVariable, out string? error);
        ClusterFlags? cluster = rooms == null ? null : ClusterFlags.Parse(args, Environment.GetEnvironmentVariable, out error);
        // The order matters: a null from an earlier parser skips the later ones and keeps its
        // error, and the leftover check comes last, when error may be null and args[0] is named
        // instead.
        if (rooms == null || cluster == null || !BackendService.TryParse(args, out BackendService? backend, out error) || args.Count > 0)
        {
            Console.Error.WriteLine($"Overtake.Server: {error ?? "unknown flag " + args[0]}\n{RoomsOptions.Usage}\n{ClusterFlags.Usage}\n{BackendService.Usage}");
            return 2;
        }

        // At most one room service is added, and the cluster one takes the place of the plain one.
        if (cluster.Enabled && rooms.Enabled)
        {
            host.Services.Add(new ClusterRoomsService(cluster.Settings, rooms.Address, rooms.Port, rooms.AppVersion, cluster.PublicHost, cluster.PublicPort)
            {
                Log = host.Log,
            });
        }
        else if (rooms.CreateService() is { } service)
        {
            service.Log = host.Log;
            host.Services.Add(service);
        }

        if (backend != null)
        {
            backend.Log = host.Log;
            host.Services.Add(backend);
        }

        return host.RunUntilSignalled();
    }
}
