namespace Overtake.Platform.Http;

public enum WebRequestResult
{
    /// <summary>Not sent yet, or no answer yet.</summary>
    InProgress,

    /// <summary>The server answered with a status below 400.</summary>
    Success,

    /// <summary>No answer: refused, unreachable, name not found, time-out or aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
}
