/*
 * Serves scripted HTTP replies over a raw TCP listener, so a test controls the exact reply text
 * and can inspect what the client sent. The constructor starts the listener and a background
 * accept loop, which hands each connection to its own Serve task. Serve reads one request, records
 * it in Requests, asks the handler for a reply and writes it, so a connection carries a single
 * exchange. The handler therefore runs on thread pool threads, not on the test's thread. Dispose
 * cancels the shared token, which ends pending accepts, reads and silent waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Overtake.Platform.Tests.Http;

/// <summary>A tiny HTTP server on 127.0.0.1 (free port) that answers each request with what the handler returns, or stays silent on null.</summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number is known only once the listener
    /// has started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Request, string?> handler;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Holds accepted connections until Dispose closes them. Locked because the accept loop adds
    /// from a pool thread while Dispose may be walking the list.
    /// </summary>
    private readonly List<TcpClient> clients = new();

    public LoopbackServer(Func<Request, string?> handler)
    {
        this.handler = handler;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>
    /// Serve adds to this under a lock before it calls the handler, so a request shows up here even
    /// if it is never answered.
    /// </summary>
    public List<Request> Requests { get; } = new();

    public static string Reply(int code, string reason, string body, string contentType = "text/plain; charset=utf-8")
    {
        // Content-Length counts bytes, not characters: "é" is one character but two UTF-8 bytes,
        // and too small a number would cut the body short.
        int length = Encoding.UTF8.GetByteCount(body);
        return $"HTTP/1.1 {code} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n{body}";
    }

    /// <summary>A port that nothing listens on.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Read before Stop, because the assigned port belongs to the running listener.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            foreach (TcpClient c in clients)
            {
                c.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancelling the token or stopping the listener makes this throw, which is how the
                // loop ends.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }

            lock (clients)
            {
                clients.Add(client);
            }

            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            var buffer = new List<byte>();
            var chunk = new byte[4096];
            int headerEnd;
            // TCP may deliver the head in pieces of any size, so reading goes on until the blank
            // line has arrived.
            while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
            {
                int n = await stream.ReadAsync(chunk, stop.Token);
                if (n == 0)
                {
                    return;
                }

                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }

            string head = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray());
            string[] lines = head.Split("\r\n");
            string[] first = lines[0].Split(' ');
            var headers = lines.Skip(1).Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
            int length = headers.TryGetValue("Content-Length", out string? cl) ? int.Parse(cl) : 0;
            // headerEnd is the index of the first byte of the \r\n\r\n, so the body starts four
            // bytes later.
            int bodyStart = headerEnd + 4;
            while (buffer.Count < bodyStart + length)
            {
                int n = await stream.ReadAsync(chunk, stop.Token);
                if (n == 0)
                {
                    break;
                }

                buffer.AddRange(chunk.AsSpan(0, n).ToArray());
            }

            string body = Encoding.UTF8.GetString(buffer.Skip(bodyStart).Take(length).ToArray());
            var request = new Request(first[0], first[1], headers, body);
            lock (Requests)
            {
                Requests.Add(request);
            }

            string? reply = handler(request);
            if (reply == null)
            {
                // Silent: keep the connection open and never answer.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }

            byte[] bytes = Encoding.UTF8.GetBytes(reply);
            await stream.WriteAsync(bytes, stop.Token);
            await stream.FlushAsync(stop.Token);
            // Tells the client that the reply is complete; the socket itself stays open until
            // Dispose.
            client.Client.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // The test ended or the client went away.
        }
    }

    private static int IndexOfBlankLine(List<byte> b)
    {
        for (int i = 0; i + 3 < b.Count; i++)
        {
            if (b[i] == '\r' && b[i + 1] == '\n' && b[i + 2] == '\r' && b[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    internal sealed record Request(string Method, string Path, Dictionary<string, string> Headers, string Body);
}
