using Gearwick.Engine;
using Gearwick.Engine.Video;

/// <summary>
/// Finds a video by name, preferring a downloaded copy under the content root over the packaged one,
/// and hands it to the video player of its object; plays it when created (with auto-play) or when Lua
/// asks. Names that would leave the content folders are refused. Main thread only.
/// </summary>
public sealed class VideoHelper : Behaviour
{
    public const string VIDEO_DIR = "Video/";

    public string m_VideoName = "";
    public bool m_AutoPlay = true;
    VideoPlayer? m_Player;
    string m_url = "";

    public string Url => m_url;

    VideoPlayer? Player => Alive(m_Player) ? m_Player : m_Player = GetComponent<VideoPlayer>();

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(m_VideoName)) return;
        Resolve();
        if (!string.IsNullOrEmpty(m_url) && m_AutoPlay) Player?.Play();
    }

    public void SetVideoName(string name)
    {
        m_VideoName = name ?? "";
        Resolve();
    }

    public void Play()
    {
        if (!string.IsNullOrEmpty(m_url)) Player?.Play();
    }

    void Resolve()
    {
        string relative = VIDEO_DIR.ToLowerInvariant() + m_VideoName;
        string? data = ResUtils.GetDataFilePath(relative);
        m_url = data is not null && File.Exists(data) ? data : ResUtils.GetStreamingFilePath(relative) ?? "";
        if (m_url.Length == 0) EngineLog.LogError("VideoHelper: no place for the video " + m_VideoName, this);
        if (Player is { } player) player.url = m_url;
    }
}
