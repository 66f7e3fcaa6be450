using Gearwick.Engine;

namespace Gearwick.Core.PendingManagers;

/// <summary>
/// Stand-in for the resource paths until the resource classes land: a downloaded copy under the data
/// root wins over the packaged one under the streaming root. The desktop program takes the Windows
/// player's row: data root "{data folder}/..", platform folder "win".
/// </summary>
public static class ResUtils
{
    const string BinaryVersion = "1.0";

    public static string GetRuntimePlatformString() => Application.Platform switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhonePlayer => "ios",
        RuntimePlatform.WindowsEditor or RuntimePlatform.WindowsPlayer => "win",
        var other => other.ToString().ToLowerInvariant(),
    };

    public static string GetDataFilePath(string fileName) => Application.Platform switch
    {
        RuntimePlatform.Android or RuntimePlatform.IPhonePlayer =>
            string.Format("{0}/{1}/{2}/{3}", Application.PersistentDataPath, GetRuntimePlatformString(), BinaryVersion, fileName),
        _ => string.Format("{0}/../{1}/{2}/{3}", Application.DataPath, GetRuntimePlatformString(), BinaryVersion, fileName),
    };

    public static string GetStreamingFilePath(string fileName) =>
        string.Format("{0}/{1}/{2}", Application.StreamingAssetsPath, GetRuntimePlatformString(), fileName);

    public static string GetRealPath(string fileName)
    {
        string data = GetDataFilePath(fileName);
        return File.Exists(data) ? data : GetStreamingFilePath(fileName);
    }
}
