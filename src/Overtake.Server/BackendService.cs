/*
 * Runs the backend host inside the server process, set up from command line flags. TryParse is the
 * only way to get an instance: it takes its own flags out of the shared argument list and leaves
 * the rest for others. Start then blocks until the host is up, and Dispose stops it.
 */
using System.Globalization;
using Overtake.Backend;
using Overtake.Rooms.Hosting;

namespace Overtake.Server;

/// <summary>
/// The makers' backend as a service of the server executable. Flags: <c>--data-dir DIR</c> (its database),
/// <c>--backend-url URL</c>, <c>--logins-per-minute N</c>, <c>--no-backend</c>; the application id and keys
/// come from OVERTAKE_BACKEND_APP_ID, OVERTAKE_BACKEND_API_KEY and OVERTAKE_BACKEND_CLIENT_KEY when set.
/// </summary>
public sealed class BackendService : IHostedService
{
    public const string Usage =
        "  --data-dir DIR       folder of the makers' backend's database (default ./server-data)\n" +
        "  --backend-url URL    address the makers' backend listens at (default http://127.0.0.1:5000/)\n" +
        "  --logins-per-minute N  logins and registrations taken from one address a minute (default 30)\n" +
        "  --no-backend         do not run the makers' backend";

    private readonly BackendOptions options;
    /// <summary>
    /// Null until Start succeeds, and again after Dispose.
    /// </summary>
    private BackendHost? host;

    private BackendService(BackendOptions options) => this.options = options;

    public string Name => "backend";

    public Action<string> Log { get; set; } = Console.WriteLine;

    /// <summary>Takes the backend's flags out of <paramref name="args"/>; null with a reason for a bad one, and no service for --no-backend.</summary>
    public static bool TryParse(List<string> args, out BackendService? service, out string? error)
    {
        // Defaults and keys come first, so the flags read below override them.
        var options = new BackendOptions { DataDirectory = "server-data", ConsoleLog = true }.WithKeysFromEnvironment();
        bool enabled = true;
        service = null;
        error = null;
        // The loop has no step of its own: removing a flag slides the next one into place, and
        // only unknown arguments advance i. From "--x 1 --no-backend", "--x 1" remains.
        for (int i = 0; i < args.Count;)
        {
            string flag = args[i];
            string? value = i + 1 < args.Count ? args[i + 1] : null;
            switch (flag)
            {
                case "--no-backend":
                    enabled = false;
                    args.RemoveAt(i);
                    continue;
                case "--data-dir" when value is { Length: > 0 }:
                    options.DataDirectory = value;
                    break;
                case "--backend-url" when Uri.TryCreate(value, UriKind.Absolute, out Uri? u) && u.Scheme == Uri.UriSchemeHttp:
                    options.Url = value!;
                    break;
                // NumberStyles.None refuses signs and spaces, and the guard refuses 0.
                case "--logins-per-minute" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0:
                    options.LoginsPerWindow = n;
                    options.LoginWindow = TimeSpan.FromMinutes(1);
                    break;
                // Must stay below the guarded cases: it catches the same flags when their value is
                // missing or bad.
                case "--data-dir" or "--backend-url" or "--logins-per-minute":
                    error = $"{flag} needs a {(flag == "--data-dir" ? "folder" : flag == "--backend-url" ? "http address" : "whole number above 0")}";
                    return false;
                default:
                    i++;
                    continue;
            }

            args.RemoveRange(i, 2);
        }

        // With --no-backend the result is still true, with a null service, so callers must check
        // both.
        service = enabled ? new BackendService(options) : null;
        return true;
    }

    public bool Start(out string? error)
    {
        try
        {
            // GetResult rethrows the original exception, not an AggregateException, which lets the
            // filter below match its type.
            host = BackendHost.StartAsync(options).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            error = $"cannot start at {options.Url}: {e.Message}";
            return false;
        }

        Log($"backend listening at {host.BaseAddress} (database {host.Database.FilePath})");
        error = null;
        return true;
    }

    public void Dispose()
    {
        // Waits five seconds at most, so a slow stop cannot hold up the server's exit for longer.
        host?.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
        host = null;
    }
}
