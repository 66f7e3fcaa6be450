using System.Diagnostics;
using System.Net.Http.Json;

namespace Gearwick.ContentService;

/// <summary>
/// The content service as a child process on a free loopback port, serving a folder; faults are injected
/// and the request log read through its admin endpoints. Tests and benchmarks start it this way (the
/// program's dll must sit beside the caller's). Any one thread at a time.
/// </summary>
public sealed class ContentServiceProcess : IDisposable
{
    static readonly HttpClient Admin = new() { Timeout = TimeSpan.FromSeconds(10) };
    readonly Process _process;

    public ContentServiceProcess(string root)
    {
        Root = root;
        Directory.CreateDirectory(root);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Gearwick.ContentService.dll"), "--root", root, "--port", "0",
                     "--parent", Environment.ProcessId.ToString() })
            start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        var line = _process.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || line.Result is not { } text || !text.StartsWith("listening on 127.0.0.1:", StringComparison.Ordinal))
        {
            Dispose();
            throw new InvalidOperationException("the content service did not start: " + _process.StandardError.ReadToEnd());
        }
        Port = int.Parse(text["listening on 127.0.0.1:".Length..]);
    }

    public string Root { get; }
    public int Port { get; }
    public string Url => "http://127.0.0.1:" + Port;

    /// <summary>A fault for a path below the root ("*": every path) for the next <paramref name="times"/> requests (-1: always).</summary>
    public void Fault(string path, string kind, int status = 500, int cutAt = 0, int delayMs = 0, int times = -1, int rate = 0, int extra = 0) =>
        Post("fault", JsonContent.Create(new { path, kind, status, cutAt, delayMs, times, rate, extra }));

    /// <summary>Closes the next <paramref name="count"/> connections as soon as they are accepted.</summary>
    public void Refuse(int count) => Post("refuse?count=" + count, null);

    /// <summary>Drops the faults and the request log.</summary>
    public void Clear() => Post("clear", null);

    /// <summary>The paths served since the start or the last <see cref="Clear"/>.</summary>
    public string[] Requests() => Lines("requests");

    /// <summary>The requests with a Range header since the start or the last <see cref="Clear"/>, as "PATH bytes=N-".</summary>
    public string[] Ranges() => Lines("ranges");

    string[] Lines(string action)
    {
        string text = Admin.GetStringAsync(Url + "/_admin/" + action).GetAwaiter().GetResult();
        return text.Length == 0 ? [] : text.Split('\n');
    }

    void Post(string action, HttpContent? body)
    {
        using var response = Admin.PostAsync(Url + "/_admin/" + action, body).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
