using Overtake.Rooms.Hosting;

namespace Overtake.Server;

/// <summary>Runs the game's online services: the room server and the makers' backend.</summary>
public static class Program
{
    public static int Main(string[] argv)
    {
        var args = argv.ToList();
        if (args.Contains("--help"))
        {
            Console.WriteLine("usage: Overtake.Server [flags]\n" + RoomsOptions.Usage + "\n" + BackendService.Usage);
            return 0;
        }

        var host = new ServiceHost();
        RoomsOptions? rooms = RoomsOptions.Parse(args, Environment.GetEnvironmentVariable, out string? error);
        if (rooms == null || !BackendService.TryParse(args, out BackendService? backend, out error) || args.Count > 0)
        {
            Console.Error.WriteLine($"Overtake.Server: {error ?? "unknown flag " + args[0]}\n{RoomsOptions.Usage}\n{BackendService.Usage}");
            return 2;
        }

        if (rooms.CreateService() is { } service)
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
