namespace Gearwick.ContentService;

/// <summary>What an injected fault does to a request.</summary>
public enum FaultKind
{
    /// <summary>Answer with <see cref="Fault.Status"/> and an empty body.</summary>
    Status,
    /// <summary>Close the connection before answering (the client sees a reset).</summary>
    Reset,
    /// <summary>Send the headers with the full length but only <see cref="Fault.CutAt"/> bytes of the body, then close.</summary>
    Cut,
    /// <summary>Wait <see cref="Fault.DelayMs"/> milliseconds, then answer normally.</summary>
    Delay,
    /// <summary>Accept the request and never answer (until the client gives up).</summary>
    Hang,
    /// <summary>Send the headers and <see cref="Fault.CutAt"/> bytes of the body, then nothing more (until the client gives up).</summary>
    Stall,
    /// <summary>Send the body steadily at <see cref="Fault.Rate"/> bytes a second, in twentieths of a second.</summary>
    Slow,
    /// <summary>Declare and send the file followed by <see cref="Fault.Extra"/> more bytes.</summary>
    Oversize,
    /// <summary>Send the file and then zeros without end, with no declared length (until the client gives up).</summary>
    Endless,
    /// <summary>Ignore a Range header: answer 200 with the whole file.</summary>
    NoRange,
    /// <summary>Answer 200 with the whole file gzip-encoded (Content-Encoding: gzip), as a static server's gzip does.</summary>
    Gzip,
}

/// <summary>
/// One injected fault: applies to requests whose path (below the service root, without the query)
/// equals <see cref="Path"/>, or to every path when it is "*", for the next <see cref="Times"/>
/// requests (-1: always). Set through the admin endpoint or the command line.
/// </summary>
public sealed record Fault(string Path, FaultKind Kind, int Status = 500, int CutAt = 0, int DelayMs = 0, int Times = -1, int Rate = 0, int Extra = 0)
{
    public bool Matches(string path) => Path == "*" || string.Equals(Path.TrimStart('/'), path.TrimStart('/'), StringComparison.Ordinal);
}
