using Overtake.Backend;

namespace Overtake.Server;

public static class Program
{
    private const string Usage = """
        usage: Overtake.Server [options]
          --data-dir DIR      folder of the backend's database (default ./server-data)
          --backend-url URL   address the makers' backend listens at (default http://127.0.0.1:5000/)
          --logins-per-minute N  logins and registrations taken from one address a minute (default 30)
          --help              show this text
        The application id and keys come from OVERTAKE_BACKEND_APP_ID, OVERTAKE_BACKEND_API_KEY and
        OVERTAKE_BACKEND_CLIENT_KEY when set; otherwise the game's defaults are used.
        """;

    public static async Task<int> Main(string[] args)
    {
        string dataDir = "server-data";
        string url = BackendOptions.DefaultUrl;
        int logins = new BackendOptions().LoginsPerWindow;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                case "--backend-url" when i + 1 < args.Length && Uri.TryCreate(args[i + 1], UriKind.Absolute, out Uri? u) && u.Scheme == Uri.UriSchemeHttp:
                    url = args[++i];
                    break;
                case "--logins-per-minute" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    logins = n;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Overtake.Server: bad or incomplete option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var options = new BackendOptions { DataDirectory = dataDir, Url = url, ConsoleLog = true, LoginsPerWindow = logins, LoginWindow = TimeSpan.FromMinutes(1) }.WithKeysFromEnvironment();
        await using BackendHost backend = await BackendHost.StartAsync(options);
        Console.WriteLine($"backend listening at {backend.BaseAddress} (database {backend.Database.FilePath})");

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }

        await backend.StopAsync();
        return 0;
    }
}
