using System.Diagnostics;
using System.Net.Sockets;
using Overtake.Backend;
using Overtake.Platform.Config;
using Overtake.Platform.Core;

namespace Overtake;

/// <summary>
/// Hosts the makers' backend inside the game when its address in the settings is on this machine (by
/// default http://127.0.0.1:5000/) and nothing answers there, so the daily reward's time and the donate
/// shop work on a fresh machine with the one play command. A backend already running there (the server,
/// or another window) is used instead; an address on another host is left alone.
/// </summary>
internal static class LocalBackend
{
    public static BackendHost? StartIfNeeded(string dataDir)
    {
        if (!AppConfig.GetBool(ConfigKeys.HostBackend))
        {
            return null;
        }

        var local = new Uri(AppConfig.GetString(ConfigKeys.BackendUrl));
        if (local.Scheme != Uri.UriSchemeHttp || !System.Net.IPAddress.TryParse(local.Host, out System.Net.IPAddress? ip) || !System.Net.IPAddress.IsLoopback(ip))
        {
            return null;
        }

        if (Answers(local.Host, local.Port))
        {
            Log.Info($"makers' backend: using the one answering at {local}");
            return null;
        }

        var started = Stopwatch.StartNew();
        try
        {
            BackendHost host = BackendHost.StartAsync(new BackendOptions
            {
                DataDirectory = Path.Combine(dataDir, "backend"),
                Url = $"http://{local.Host}:{local.Port}/",
                AppId = AppConfig.GetString(ConfigKeys.BackendAppId),
                ApiKey = AppConfig.GetString(ConfigKeys.BackendApiKey),
                ClientKey = AppConfig.GetString(ConfigKeys.BackendClientKey),
            }).GetAwaiter().GetResult();
            Log.Info($"makers' backend: hosted in the game at {host.BaseAddress} ({started.ElapsedMilliseconds} ms)");
            return host;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            Log.Warning($"makers' backend: could not host it at {local}: {e.Message}");
            return null;
        }
    }

    public static void Stop(BackendHost? host)
    {
        if (host == null)
        {
            return;
        }

        try
        {
            host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        }
        catch (AggregateException e)
        {
            Log.Warning($"makers' backend: stopping it failed: {e.InnerException?.Message}");
        }
    }

    private static bool Answers(string host, int port)
    {
        using var client = new TcpClient();
        try
        {
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromMilliseconds(500)) && client.Connected;
        }
        catch (AggregateException)
        {
            return false;
        }
    }
}
