/// <summary>Folder and file names of the content root shared by the updater and the resource manager.</summary>
public static class PatcherConst
{
    public static readonly string CODE = "code";
    public static readonly string INSTALL = "install";
    public static readonly string BUNDLE = "bundle";
    public static readonly string ASSETINFO = "assetinfo";
    public static readonly string SCRIPT = "script";
    public static readonly string BUNDLELIST = "bundlelist.binary";
    public static readonly string AUDIO = "audio";
    public static readonly string META = "meta";

    /// <summary>Hash text of a listed file that is fetched on every update that has no marker for it.</summary>
    public static readonly string MANIFEST_HASH = "00000000000000000000000000000000";
}
