using System.Net.Http.Headers;
using System.Net.Sockets;
using Overtake.Platform.Core;

namespace Overtake.Platform.Http;

/// <summary>
/// One HTTP request. Send it, then yield it from a routine (or poll <see cref="IsDone"/>): the answer is
/// carried out on a worker thread but becomes visible only at the start of an engine frame, on the main
/// thread, so game code never sees a half-finished request. Dispose releases it and aborts it when it is
/// still running.
/// </summary>
public sealed class WebRequest : IAwaitable, IDisposable
{
    private readonly KeyValuePair<string, string>[]? form;
    private readonly string? json;
    private readonly List<KeyValuePair<string, string>> headers = new();
    private CancellationTokenSource? abort;
    private bool sent;

    private WebRequest(HttpMethod method, string url, KeyValuePair<string, string>[]? form, string? json = null)
    {
        Method = method;
        Url = url;
        this.form = form;
        this.json = json;
    }

    /// <summary>Raised on the main thread when the answer arrives (or the request fails).</summary>
    public event Action<WebRequest>? Completed;

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>Seconds until the request gives up with a connection error; 0 waits as long as it takes.</summary>
    public int Timeout { get; set; }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; }

    /// <summary>HTTP status of the answer; 0 when there was none.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>Body of the answer (also of an error status); empty for HEAD and when there was no answer.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>What went wrong; empty on success.</summary>
    public string Error { get; private set; } = string.Empty;

    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    public static WebRequest Head(string url) => new(HttpMethod.Head, url, null);

    /// <summary>A POST of the fields as an application/x-www-form-urlencoded form.</summary>
    public static WebRequest Post(string url, IEnumerable<KeyValuePair<string, string>> fields) =>
        new(HttpMethod.Post, url, fields.ToArray());

    public static WebRequest Post(string url, params (string Name, string Value)[] fields) =>
        Post(url, fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));

    /// <summary>A POST of a JSON text (application/json).</summary>
    public static WebRequest PostJson(string url, string json) => new(HttpMethod.Post, url, null, json);

    /// <summary>Adds a request header; before <see cref="Send"/> only.</summary>
    public WebRequest SetRequestHeader(string name, string value)
    {
        if (sent)
        {
            throw new InvalidOperationException($"the request to {Url} was already sent");
        }

        headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>Starts the request; returns it so a routine can write <c>yield return request.Send();</c>.</summary>
    public WebRequest Send()
    {
        if (sent)
        {
            throw new InvalidOperationException($"the request to {Url} was already sent");
        }

        sent = true;
        HttpService service = Engine.Service<HttpService>();
        if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            service.Deliver(this, Outcome.Failed($"Invalid URL: '{Url}'"));
            return this;
        }

        abort = new CancellationTokenSource();
        service.Track(this);
        CancellationToken token = abort.Token;
        _ = Task.Run(() => RunAsync(uri, service, token));
        return this;
    }

    public void Dispose()
    {
        if (abort != null && !IsDone)
        {
            abort.Cancel();
        }

        Completed = null;
    }

    /// <summary>Makes the outcome visible; main thread only (the service calls it at frame start).</summary>
    internal void Apply(Outcome outcome)
    {
        if (IsDone)
        {
            return;
        }

        Result = outcome.Result;
        ResponseCode = outcome.Code;
        Text = outcome.Text;
        Error = outcome.Error;
        IsDone = true;
        abort = null;
        Action<WebRequest>? callbacks = Completed;
        Completed = null;
        try
        {
            callbacks?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in web request callback: {e}");
        }
    }

    private async Task RunAsync(Uri uri, HttpService service, CancellationToken aborted)
    {
        Outcome outcome;
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        if (Timeout > 0)
        {
            limit.CancelAfter(TimeSpan.FromSeconds(Timeout));
        }

        try
        {
            using var message = new HttpRequestMessage(Method, uri);
            if (form != null)
            {
                message.Content = new FormUrlEncodedContent(form);
            }
            else if (json != null)
            {
                message.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
            }

            foreach (KeyValuePair<string, string> header in headers)
            {
                message.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }

            using HttpResponseMessage response = await HttpService.Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, limit.Token).ConfigureAwait(false);
            string text = Method == HttpMethod.Head ? string.Empty : await response.Content.ReadAsStringAsync(limit.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            outcome = code >= 400
                ? new Outcome(WebRequestResult.ProtocolError, code, text, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd())
                : new Outcome(WebRequestResult.Success, code, text, string.Empty);
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            outcome = Outcome.Failed("Request aborted");
        }
        catch (OperationCanceledException)
        {
            outcome = Outcome.Failed("Request timeout");
        }
        catch (HttpRequestException e)
        {
            outcome = Outcome.Failed(Describe(e));
        }
        catch (Exception e)
        {
            outcome = Outcome.Failed(e.Message);
        }

        service.Deliver(this, outcome);
    }

    private static string Describe(HttpRequestException e) => (e.InnerException as SocketException)?.SocketErrorCode switch
    {
        SocketError.ConnectionRefused => "Cannot connect to destination host (connection refused)",
        SocketError.HostNotFound or SocketError.NoData or SocketError.TryAgain => "Cannot resolve destination host",
        SocketError.NetworkUnreachable or SocketError.HostUnreachable => "Cannot connect to destination host (unreachable)",
        _ => e.Message,
    };

    internal readonly record struct Outcome(WebRequestResult Result, int Code, string Text, string Error)
    {
        public static Outcome Failed(string error) => new(WebRequestResult.ConnectionError, 0, string.Empty, error);
    }
}
