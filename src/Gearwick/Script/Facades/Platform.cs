using Gearwick.Engine;

/// <summary>
/// The platform the program runs on and the one content is built for. The Linux desktop program
/// reports the desktop player, so it gets <see cref="PlatformWin"/>.
/// </summary>
public abstract class Platform
{
    static Platform? m_Instance;

    public abstract string RunningPlatform { get; }

    public abstract string BuildPlatform { get; }

    /// <summary>The bundle output folder; only the editor has one.</summary>
    public abstract string BundleRoot { get; }

    public bool IsEditor =>
        Application.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    /// <summary>The instance for the current runtime platform; null (and tried again next time) on others.</summary>
    public static Platform? Instance
    {
        get
        {
            if (m_Instance is null) CreateInstance();
            return m_Instance;
        }
    }

    public static void CreateInstance()
    {
        Platform? created = Application.Platform switch
        {
            RuntimePlatform.OSXEditor or RuntimePlatform.WindowsEditor => new PlatformEditor(),
            RuntimePlatform.OSXPlayer or RuntimePlatform.WindowsPlayer => new PlatformWin(),
            RuntimePlatform.IPhonePlayer => new PlatformiOS(),
            RuntimePlatform.Android => new PlatformAndroid(),
            _ => null,
        };
        if (created is not null) m_Instance = created;
    }

    /// <summary>Forgets the instance, so the next access follows the current runtime platform (tests).</summary>
    internal static void ResetInstance() => m_Instance = null;
}

public sealed class PlatformEditor : Platform
{
    public override string RunningPlatform => AppConst.editor;
    public override string BuildPlatform => AppConst.android;
    public override string BundleRoot => string.Format("{0}/../{1}/bundle/", Application.DataPath, BuildPlatform);
}

public sealed class PlatformWin : Platform
{
    public override string RunningPlatform => AppConst.win;
    public override string BuildPlatform => AppConst.win;
    public override string BundleRoot => throw new NotImplementedException();
}

public sealed class PlatformiOS : Platform
{
    public override string RunningPlatform => AppConst.ios;
    public override string BuildPlatform => AppConst.ios;
    public override string BundleRoot => throw new NotImplementedException();
}

public sealed class PlatformAndroid : Platform
{
    public override string RunningPlatform => AppConst.android;
    public override string BuildPlatform => AppConst.android;
    public override string BundleRoot => throw new NotImplementedException();
}
