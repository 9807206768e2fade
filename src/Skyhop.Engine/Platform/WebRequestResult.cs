namespace Skyhop.Engine.Platform;

/// <summary>How a web request ended, or that it has not yet.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No answer at all: no connection, host not found, time-out, aborted, a missing file.</summary>
    ConnectionError,

    /// <summary>The server answered with an HTTP error status; the body it sent is still there.</summary>
    ProtocolError,

    /// <summary>An answer that cannot be taken: a body over the size limit, a file that cannot be read.</summary>
    DataError,
}
