namespace TW;

/// <summary>Start and shutdown of the framework library.</summary>
public static class NativeFramework
{
    // First use of this class starts the library with the write and table paths.
    static NativeFramework() => LibFrameworkInit(FrameworkConst.WRITEPATH, FrameworkConst.TABLE_PATH);

    public static void LibFrameworkInit(string rootPath, string tablePath) => LibFramework.Init(rootPath, tablePath);

    public static void LibFrameworkDestroy() => LibFramework.Destroy();

    /// <summary>Starts the library (on first use of this class) and creates or finds the life-cycle component.</summary>
    public static void InitFramework() => _ = LifeCycleHandle.Instance;

    public static void InitNoLifeCycle()
    {
    }

    public static void Destroy()
    {
        GameLog.Destroy();
        LibFrameworkDestroy();
    }
}
