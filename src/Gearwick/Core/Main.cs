using System.Collections;
using Gearwick.Engine;

/// <summary>
/// The start component of the scene "Launcher": it starts the framework library and the logger, sets
/// the platform string and sends the start-up message, all in its first step.
/// </summary>
public class Main : Behaviour
{
    public const string CopyFailedText = "客户端初始化拷贝文件失败!";

    protected override void OnStart() => StartTask(StartHandle());

    IEnumerator StartHandle()
    {
        TW.NativeFramework.InitFramework();
        GameLog.InitGameLog();
        SetRuntimePlatformString();
        EngineLog.Log("Gearwick start: release " + (AppConst.Release ? "True" : "False") + ", pointer size " + Application.PointerSize);
        if (Application.PointerSize == 8) AppConst.Is64 = true;
        AppFacade.Instance.Startup();
        yield break;
    }

    /// <summary>Android and the Windows editor and desktop player (the Linux desktop program) use "android"; iPhone "ios".</summary>
    public static void SetRuntimePlatformString()
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.Android:
            case RuntimePlatform.WindowsEditor:
            case RuntimePlatform.WindowsPlayer:
                AppConst.Platform = AppConst.android;
                break;
            case RuntimePlatform.IPhonePlayer:
                AppConst.Platform = AppConst.ios;
                break;
        }
    }

    /// <summary>Fetches a file with a GET request into the destination file.</summary>
    public IEnumerator copyFile(string source, string destination)
    {
        using var request = WebRequest.Download(source, destination);
        request.Send();
        yield return request;
        if (!request.IsDone) EngineLog.LogError(CopyFailedText);
    }
}
