namespace Overtake.Backend;

/// <summary>A request the backend refuses: the status (4xx) and a reason the client can show or log.</summary>
public sealed class ClientError : Exception
{
    public ClientError(int status, string reason)
        : base(reason)
    {
        Status = status;
    }

    public int Status { get; }
}
