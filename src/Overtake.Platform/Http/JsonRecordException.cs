namespace Overtake.Platform.Http;

/// <summary>The text could not be read as the record asked for (not JSON, or a member of the wrong kind).</summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
