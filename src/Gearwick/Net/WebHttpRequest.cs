using System.Collections;
using Gearwick.Engine;

/// <summary>
/// Single HTTP requests for main-thread callers: each runs as a frame-stepped task on a hidden scene
/// object that survives scene loads, and its finished request goes to the callback. Nothing is retried.
/// Every request is released once its callback returned (or threw), so the request is valid only
/// inside the callback.
/// </summary>
public sealed class WebHttpRequest
{
    public const string RunnerObjectName = "WebRequest";

    static WebHttpRequest? m_instance;

    readonly WebRequestRunner m_RequestMono;

    WebHttpRequest()
    {
        var runnerObject = new SceneObject(RunnerObjectName) { SurvivesSceneLoad = true };
        m_RequestMono = runnerObject.AddComponent<WebRequestRunner>();
    }

    /// <summary>The single instance; made again when its runner object was destroyed.</summary>
    public static WebHttpRequest Instance
    {
        get
        {
            if (m_instance is null || !EngineObject.Alive(m_instance.m_RequestMono)) m_instance = new WebHttpRequest();
            return m_instance;
        }
    }

    public void Get(string url, Action<WebRequest>? callback) => Run(WebRequest.Get(url), callback);

    /// <summary>POST with a multipart/form-data body built from the sections.</summary>
    public void Post(string url, List<MultipartSection> sections, Action<WebRequest>? callback) =>
        Run(WebRequest.Post(url, sections), callback);

    /// <summary>POST of the form's fields (form-encoded, or multipart once it holds binary parts).</summary>
    public void Post(string url, WebForm form, Action<WebRequest>? callback) => Run(WebRequest.Post(url, form), callback);

    /// <summary>GET with the body streamed into the file, which is replaced only when the whole body arrived.</summary>
    public void DownloadFile(string url, string filePath, Action<WebRequest>? callback) =>
        Run(WebRequest.Download(url, filePath), callback);

    /// <summary>Sends the bytes as a raw POST body without a content type; the callback hears whether it succeeded.</summary>
    public void Upload(string url, byte[] content, Action<bool>? callback) =>
        Run(WebRequest.Upload(url, content, ""), callback is null ? null : r => callback(r.Error is null && !r.IsNetworkError && !r.IsHttpError));

    void Run(WebRequest request, Action<WebRequest>? callback) => m_RequestMono.StartTask(Send(request, callback));

    static IEnumerator Send(WebRequest request, Action<WebRequest>? callback)
    {
        request.Send();
        yield return request;
        try { callback?.Invoke(request); }
        finally { request.Dispose(); }
    }

    /// <summary>Runs the request tasks; it has no state of its own.</summary>
    public sealed class WebRequestRunner : Behaviour
    {
    }
}
