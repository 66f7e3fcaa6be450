namespace Gearwick.Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No answer: refused connection, unknown host, time-out, abort, unreadable local file.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError = 3,
}
