namespace Engine.Requests;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not done yet.</summary>
    InProgress,

    /// <summary>A reply with a success status (or a local file) arrived whole.</summary>
    Success,

    /// <summary>No reply: the host could not be reached, the connection broke, the time-out passed or the request was aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status; its body is still there.</summary>
    ProtocolError,

    /// <summary>The reply arrived but could not be made into what was asked for (a texture, a clip), or was larger than allowed.</summary>
    DataProcessingError,
}
