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
}

/// <summary>
/// One injected fault: applies to requests whose path (below the service root, without the query)
/// equals <see cref="Path"/>, or to every path when it is "*", for the next <see cref="Times"/>
/// requests (-1: always). Set through the admin endpoint or the command line.
/// </summary>
public sealed record Fault(string Path, FaultKind Kind, int Status = 500, int CutAt = 0, int DelayMs = 0, int Times = -1)
{
    public bool Matches(string path) => Path == "*" || string.Equals(Path.TrimStart('/'), path.TrimStart('/'), StringComparison.Ordinal);
}
