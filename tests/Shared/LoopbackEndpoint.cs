/*
 * Answers requests one at a time from a background loop, calling the handler afresh for each, so a
 * test can change the reply between requests. The constructor starts the listener before the loop,
 * so the URL accepts connections once construction returns. Closing the listener is what ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Overtake.Tests.Shared;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 at a free port: every request gets the status and body the handler gives.
/// Requests are counted; disposing stops it.
/// </summary>
public sealed class LoopbackEndpoint : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<(int Status, string Body)> handler;
    private readonly Task loop;
    private int requests;

    public LoopbackEndpoint(Func<(int Status, string Body)> handler)
    {
        this.handler = handler;
        Port = FreePort();
        Url = $"http://127.0.0.1:{Port}/time/";
        listener.Prefixes.Add(Url);
        listener.Start();
        loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url { get; }

    public int Requests => Volatile.Read(ref requests);

    /// <summary>A port on which nothing listens (taken and given back at once).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system pick a free port, which LocalEndpoint shows once Start has bound
        // the socket.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static string UnixTimeJson(long seconds) => "{\"unixtime\":" + seconds + ",\"timezone\":\"Etc/UTC\"}";

    public void Dispose()
    {
        // Close comes before the wait because it makes the pending GetContextAsync throw, and
        // Serve returns on that.
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Counted before the reply goes out, so a client that has its answer finds its request
            // already in Requests.
            Interlocked.Increment(ref requests);
            (int status, string body) = handler();
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            if (context.Request.HttpMethod != "HEAD")
            {
                // The length is in UTF-8 bytes, not characters, and must be set before the first
                // write sends the headers.
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
            }

            context.Response.Close();
        }
    }
}
