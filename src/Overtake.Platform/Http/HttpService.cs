using System.Collections.Concurrent;
using System.Net;
using Overtake.Platform.Core;

namespace Overtake.Platform.Http;

/// <summary>Hands finished web requests to the main thread at the start of each frame; aborts open ones when the run ends.</summary>
public sealed class HttpService : IEngineService, IFrameStartHook, IDisposable
{
    private readonly ConcurrentQueue<(WebRequest Request, WebRequest.Outcome Outcome)> finished = new();
    private readonly HashSet<WebRequest> open = new();

    /// <summary>One client for the process: connections are pooled and renewed every few minutes.</summary>
    internal static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Requests sent and not yet delivered.</summary>
    public int OpenCount => open.Count;

    public void OnFrameStart()
    {
        while (finished.TryDequeue(out var item))
        {
            open.Remove(item.Request);
            item.Request.Apply(item.Outcome);
        }
    }

    public void Dispose()
    {
        foreach (WebRequest request in open.ToArray())
        {
            request.Dispose();
            request.Apply(WebRequest.Outcome.Failed("Request aborted"));
        }

        open.Clear();
    }

    internal void Track(WebRequest request) => open.Add(request);

    // Any thread.
    internal void Deliver(WebRequest request, WebRequest.Outcome outcome) => finished.Enqueue((request, outcome));
}
