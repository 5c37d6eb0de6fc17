/*
 * Checks web requests end to end against a loopback server: success, HTTP errors, timeout, refused
 * connection, bad address, form encoding and abort. Most tests start a Caller behaviour whose
 * routine yields on the request, then step frames by hand until that routine resumes. Results
 * arrive on worker threads but may become visible only when a frame starts, so the tests mix real
 * waiting with host.Frame calls. Engine state is static and is reset before and after each test.
 */
using System.Collections;
using System.Diagnostics;
using Overtake.Platform.Core;
using Overtake.Platform.Http;

namespace Overtake.Platform.Tests.Http;

public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public WebRequestTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>Waits in a routine, as the game does, and notes when the answer became visible.</summary>
    private sealed class Caller : Behaviour
    {
        /// <summary>
        /// Set by Run before its first yield. Tests read it right after Start, which relies on
        /// StartCoroutine running the routine up to that yield at once.
        /// </summary>
        public WebRequest? Request;
        public bool Resumed;
        public int ResumedFrame;
        /// <summary>
        /// Counts Completed events, so a test can tell a single notification from a repeated one.
        /// </summary>
        public int Callbacks;

        public IEnumerator Run(WebRequest request)
        {
            Request = request;
            // Subscribed before Send, so that a completion cannot be missed.
            request.Completed += _ => Callbacks++;
            yield return request.Send();
            Resumed = true;
            ResumedFrame = Time.FrameCount;
        }
    }

    private Caller Start(WebRequest request)
    {
        Caller caller = new GameObject("caller").AddComponent<Caller>();
        caller.StartCoroutine(caller.Run(request));
        return caller;
    }

    /// <summary>Steps frames in real time until the request is done.</summary>
    private TimeSpan RunUntilDone(Caller caller, double maxSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        // Network time is real time, so frames alone are not enough: the short sleep lets worker
        // threads progress, and the limit turns a hang into a failed assertion.
        while (!caller.Resumed && clock.Elapsed.TotalSeconds < maxSeconds)
        {
            host.Frame();
            Thread.Sleep(2);
        }

        Assert.True(caller.Resumed, "the request did not finish");
        return clock.Elapsed;
    }

    [Fact]
    public void GetReturnsTheTextOnTheMainThreadAtAFrameStart()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, "OK", """{"unixtime": 1700000000, "timezone": "UTC"}"""));
        Caller caller = Start(WebRequest.Get(server.Url + "/api/time"));
        Assert.False(caller.Request!.IsDone);

        // The answer arrives on a worker thread; until a frame starts nothing of it shows.
        SpinWait.SpinUntil(() => server.Requests.Count == 1, 5000);
        // The server records a request before it replies, so this pause gives the reply time to
        // reach the client. IsDone being false afterwards then shows that the result is held back,
        // not that it is still on its way.
        Thread.Sleep(200);
        Assert.False(caller.Request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, caller.Request.Result);

        RunUntilDone(caller);
        WebRequest r = caller.Request;
        Assert.Equal(WebRequestResult.Success, r.Result);
        Assert.Equal(200, r.ResponseCode);
        Assert.Equal(string.Empty, r.Error);
        Assert.Equal(1, caller.Callbacks);
        Assert.Equal("GET", server.Requests[0].Method);
        Assert.Equal("/api/time", server.Requests[0].Path);
        // The reply also has a "timezone" key with no matching field in TimeReply, so parsing has
        // to tolerate unknown keys.
        Assert.Equal(1700000000, JsonRecord.FromJson<TimeReply>(r.Text).unixtime);
    }

    [Fact]
    public void NotFoundIsAProtocolErrorWithItsStatusAndBody()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply(404, "Not Found", "no such page"));
        Caller caller = Start(WebRequest.Get(server.Url + "/missing"));
        RunUntilDone(caller);
        WebRequest r = caller.Request!;
        Assert.Equal(WebRequestResult.ProtocolError, r.Result);
        Assert.Equal(404, r.ResponseCode);
        // The body stays readable although the result is an error: a 404 is a complete answer from
        // the server, unlike a connection error, where ResponseCode is 0.
        Assert.Equal("no such page", r.Text);
        Assert.Contains("404", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HeadGivesUpAfterItsTimeOutWhenTheServerStaysSilent()
    {
        using var server = new LoopbackServer(_ => null);
        WebRequest head = WebRequest.Head(server.Url + "/");
        // In seconds: the range checked below, 4.9 to 9.0, allows for slight timer inaccuracy at
        // the low end and slow machines at the high end.
        head.Timeout = 5;
        Caller caller = Start(head);
        TimeSpan took = RunUntilDone(caller);
        Assert.Equal(WebRequestResult.ConnectionError, head.Result);
        Assert.Equal(0, head.ResponseCode);
        Assert.Equal("Request timeout", head.Error);
        Assert.InRange(took.TotalSeconds, 4.9, 9.0);
        // The request did reach the server, so the failure comes from the missing answer and not
        // from connecting.
        Assert.Equal("HEAD", server.Requests.Single().Method);
    }

    [Fact]
    public void ClosedPortIsAConnectionError()
    {
        Caller caller = Start(WebRequest.Get($"http://127.0.0.1:{LoopbackServer.ClosedPort()}/"));
        RunUntilDone(caller);
        WebRequest r = caller.Request!;
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal(0, r.ResponseCode);
        Assert.Contains("refused", r.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void UnusableAddressIsAConnectionErrorOnTheNextFrame(string url)
    {
        Caller caller = Start(WebRequest.Get(url));
        // Even an address that fails without any network traffic is not reported inside Send; the
        // caller sees it one frame later, just like other results.
        Assert.False(caller.Request!.IsDone);
        host.Frame();
        Assert.True(caller.Resumed);
        Assert.Equal(WebRequestResult.ConnectionError, caller.Request.Result);
        Assert.Contains("Invalid URL", caller.Request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void FormPostEncodesItsFields()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply(200, "OK", "https://pay.example/page?x=1"));
        Caller caller = Start(WebRequest.Post(server.Url + "/pay.php", ("id", "7"), ("userid", "42"), ("email", "a+b@x.org & co=1")));
        RunUntilDone(caller);
        Assert.Equal(WebRequestResult.Success, caller.Request!.Result);
        Assert.Equal("https://pay.example/page?x=1", caller.Request.Text);
        LoopbackServer.Request sent = server.Requests.Single();
        Assert.Equal("POST", sent.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", sent.Headers["Content-Type"], StringComparison.Ordinal);
        // Fields keep the order they were given in. Within a value, "+" becomes %2B, "@" %40, "&"
        // %26 and "=" %3D, while a space becomes "+"; an unescaped "&" would start a new field.
        Assert.Equal("id=7&userid=42&email=a%2Bb%40x.org+%26+co%3D1", sent.Body);
    }

    [Fact]
    public void EngineResetAbortsOpenRequests()
    {
        using var server = new LoopbackServer(_ => null);
        WebRequest r = WebRequest.Get(server.Url + "/").Send();
        int calls = 0;
        r.Completed += _ => calls++;
        // Lets the request get under way; the silent server guarantees that it is still open when
        // the reset comes.
        host.Frames(2);
        Engine.Reset();
        Assert.True(r.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, r.Result);
        Assert.Equal("Request aborted", r.Error);
        // An abort finishes the request without raising Completed, so callbacks from before the
        // reset do not run.
        Assert.Equal(0, calls);
        // A finished request cannot be sent again; a caller needs a new one.
        Assert.Throws<InvalidOperationException>(() => r.Send());
    }

    private sealed class TimeReply
    {
        /// <summary>
        /// Spelled exactly like the JSON key it is read from.
        /// </summary>
        public int unixtime = 0;
    }
}
