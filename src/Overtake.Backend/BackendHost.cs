using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Overtake.Backend;

/// <summary>
/// Runs the makers' backend on Kestrel: the REST API of the game's backend client, the payment script and
/// pages, and the daily reward's time endpoint. The server executable and the game (in-process) both start it here.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    public const string LoginPolicy = "logins";

    private readonly WebApplication app;

    private BackendHost(WebApplication app, BackendDatabase database, Uri baseAddress)
    {
        this.app = app;
        Database = database;
        BaseAddress = baseAddress;
    }

    /// <summary>The address it answers at, with the real port when it was started on port 0; ends with "/".</summary>
    public Uri BaseAddress { get; }

    public BackendDatabase Database { get; }

    public static async Task<BackendHost> StartAsync(BackendOptions options, CancellationToken cancel = default)
    {
        var database = new BackendDatabase(options.DataDirectory);
        database.Migrate();

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = "Overtake.Backend",
            ContentRootPath = Path.GetDirectoryName(database.FilePath),
        });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning);

            // The host's own category: its per-request lines sit below the level kept, yet while it is enabled the
            // host starts a diagnostics activity and a log scope for every request. A failed start still throws.
            builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        }

        builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Kestrel counts a chunked body's framing too, which would refuse bodies under the limit; the API's own
            // reader holds the exact limit on the body itself, and this stays as the backstop.
            k.Limits.MaxRequestBodySize = 2L * options.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestLineSize = 4 * 1024;
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (context, _) => new ValueTask(WriteError(context.HttpContext, StatusCodes.Status429TooManyRequests, "too many logins from this address; wait a minute"));
            r.AddPolicy(LoginPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = options.LoginsPerWindow,
                    Window = options.LoginWindow,
                    QueueLimit = 0,
                }));
        });

        WebApplication web = builder.Build();
        var state = new BackendState(options, database, TimeProvider.System);
        web.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (ClientError e)
            {
                await WriteError(context, e.Status, e.Message);
            }
            catch (BadHttpRequestException e)
            {
                await WriteError(context, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? 413 : 400, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? $"the body is larger than {options.MaxBodyBytes} bytes" : "bad request: " + e.Message);
            }
            catch (InvalidDataException e)
            {
                await WriteError(context, 400, "bad form: " + e.Message);
            }
        });
        web.UseRateLimiter();
        RestApi.Map(web, state);
        PaymentPages.Map(web, state);
        web.MapFallback("{**path}", context => WriteError(context, StatusCodes.Status404NotFound, $"no such path: {context.Request.Method} {context.Request.Path}"));

        await web.StartAsync(cancel);
        string bound = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? options.Url;
        var baseAddress = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        state.BaseAddress = baseAddress;
        return new BackendHost(web, database, baseAddress);
    }

    public async Task StopAsync()
    {
        await app.StopAsync();
        Database.Close();
    }

    public async ValueTask DisposeAsync()
    {
        await app.DisposeAsync();
        Database.Close();
    }

    internal static Task WriteError(HttpContext context, int status, string reason)
    {
        if (context.Response.HasStarted)
        {
            return Task.CompletedTask;
        }

        context.Response.Clear();
        return RestApi.Json(context, status, new Dictionary<string, string> { ["error"] = reason });
    }
}

/// <summary>What every endpoint shares.</summary>
internal sealed class BackendState
{
    public BackendState(BackendOptions options, BackendDatabase database, TimeProvider clock)
    {
        Options = options;
        Database = database;
        Clock = clock;
        Sessions = new Sessions(database, clock, options.SessionLifetime);
        AppId = Encoding.UTF8.GetBytes(options.AppId);
        ApiKey = Encoding.UTF8.GetBytes(options.ApiKey);
        ClientKey = Encoding.UTF8.GetBytes(options.ClientKey);
    }

    // The application's id and keys as the bytes each request's headers are compared with.
    public byte[] AppId { get; }

    public byte[] ApiKey { get; }

    public byte[] ClientKey { get; }

    public BackendOptions Options { get; }

    public BackendDatabase Database { get; }

    public TimeProvider Clock { get; }

    public Sessions Sessions { get; }

    public Uri BaseAddress { get; set; } = new(BackendOptions.DefaultUrl);
}
