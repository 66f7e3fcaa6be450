using System.Globalization;
using Gearwick.Engine;
using Gearwick.Engine.Input;
using Gearwick.Engine.Profiling;
using Gearwick.Engine.UI;

/// <summary>
/// Records the engine profiler's data to files in chunks of <see cref="frameFragmentCount"/> frames,
/// driven from a small draggable window "TWProfiler" with one start/stop button. Per chunk N of a
/// recording named by its start time: "{savefolder}/{name}_{N}.raw" (the profiler's binary log) and
/// "{savefolder}/{name}_{N}.frame" (first frame, last frame, the chunk's profiled areas and seconds, one a
/// line); names and folders carry the time on a 24-hour clock.
/// Nothing shows until <see cref="InitPath"/> has set the folder; in the editor and in release builds
/// the component removes itself. State is static (one recorder). Main thread only.
/// </summary>
public sealed class TWProfilerSDK : Behaviour
{
    public bool profileGPU = true;
    public bool profileUI = true;
    public bool profileMemory = true;
    public Rect rect;

    public static bool useable;
    public static bool pathInited;
    public static bool isSampleing;
    public static string savefolder = "";
    public static string currentFileName = "";
    public static string preSaveSize = "";
    public static string oprations = "";
    public static int part;
    public static int totalFramws;
    public static int frameFragmentCount = 250;
    public static int startFrame;
    public static float startSampleTime;
    public static bool s_profileGPU;
    public static bool s_profileUI;
    public static bool s_profileMemory;

    /// <summary>The local time recordings and their folder are named by (tests set it).</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;

    /// <summary>The path of the current chunk's files without their extension.</summary>
    static string ChunkPath => savefolder + "/" + currentFileName + "_" + part;

    protected override void OnCreated()
    {
        if (Application.IsEditor || !Application.IsDevelopmentBuild)
        {
            useable = false;
            EngineLog.Log("[TWProfiler]Profiler无法在Release版本上工作，删除自身");
            DestroyImmediate(SceneObject);
            return;
        }
        s_profileGPU = profileGPU;
        s_profileUI = profileUI;
        s_profileMemory = profileMemory;
        rect = new Rect(Screen.Width * 0.5f, Screen.Height * 0.5f, Screen.Width * 0.1f, Screen.Height * 0.2f);
        useable = true;
        SceneObject.SurvivesSceneLoad = true;
    }

    /// <summary>Sets the output folder (made when missing); the window shows from now on.</summary>
    public static void InitPath(string path)
    {
        savefolder = path;
        if (!Directory.Exists(path)) Directory.CreateDirectory(path);
        pathInited = true;
    }

    /// <summary>Starts the chunk <see cref="part"/>: the profiler logs into its ".raw" file.</summary>
    public static void StartSample()
    {
        if (isSampleing || !useable || !pathInited) return;
        startSampleTime = Time.RealtimeSinceStartup;
        startFrame = Time.FrameCount;
        // The areas of this chunk alone: each chunk's file lists them once.
        oprations = "";
        if (s_profileGPU) oprations += "|gpu|";
        if (s_profileUI) oprations += "|ui|";
        if (s_profileMemory) oprations += "|memory|";
        Profiler.LogFile = ChunkPath;
        Profiler.Enabled = true;
        Profiler.EnableBinaryLog = true;
        isSampleing = true;
    }

    /// <summary>Ends the chunk: the profiler stops, the ".frame" file is written and the log's size noted.</summary>
    public static void EndSample()
    {
        if (!isSampleing || !useable || !pathInited) return;
        Profiler.Enabled = false;
        Profiler.EnableBinaryLog = false;
        isSampleing = false;
        string path = ChunkPath;
        float seconds = Time.RealtimeSinceStartup - startSampleTime;
        File.WriteAllText(path + ".frame", string.Format(CultureInfo.InvariantCulture, "{0}\n{1}\n{2}\n{3}", startFrame, Time.FrameCount, oprations, seconds));
        var raw = new FileInfo(path + ProfilerLogFile.Extension);
        double mebibytes = raw.Exists ? raw.Length / (double)(1 << 20) : 0;
        preSaveSize = mebibytes.ToString("0.00", CultureInfo.InvariantCulture) + "MB";
    }

    protected override void OnFrame()
    {
        if (!isSampleing) return;
        totalFramws++;
        if (Time.FrameCount - startFrame > frameFragmentCount)
        {
            EndSample();
            part++;
            StartSample();
        }
    }

    /// <summary>A recording still running when the program ends is closed, so its chunk is complete on disk.</summary>
    protected override void OnQuitting() => EndSample();

    protected override void OnGui()
    {
        if (!pathInited) return;
        rect = DevGui.Window(0, rect, DoTWProfilerWindow, "TWProfiler");
    }

    /// <summary>The window's content: the start/stop button and the frame count or last log size.</summary>
    public void DoTWProfilerWindow(int windowID)
    {
        float buttonHeight = Screen.Height * 0.1f;
        if (DevGui.Button(new Rect(4, 4, rect.Width - 8, buttonHeight), isSampleing ? "停止采样" : "开始采样"))
        {
            if (isSampleing)
            {
                EndSample();
                totalFramws++;
            }
            else
            {
                part = 0;
                totalFramws = 0;
                currentFileName = LocalNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                StartSample();
            }
        }
        var label = new Rect(4, buttonHeight + 8, Screen.Width * 0.09f, 24);
        if (isSampleing) DevGui.Label(label, string.Format(CultureInfo.InvariantCulture, "已采样{0}帧", totalFramws), 14);
        else if (!string.IsNullOrEmpty(preSaveSize)) DevGui.Label(label, string.Format(CultureInfo.InvariantCulture, "log {0}", preSaveSize), 14);
    }

    /// <summary>For tests: the recorder as at start.</summary>
    internal static void ResetState()
    {
        if (isSampleing) Profiler.Enabled = false;
        useable = pathInited = isSampleing = false;
        savefolder = currentFileName = preSaveSize = oprations = "";
        part = totalFramws = startFrame = 0;
        startSampleTime = 0;
        frameFragmentCount = 250;
        LocalNow = () => DateTime.Now;
    }
}
