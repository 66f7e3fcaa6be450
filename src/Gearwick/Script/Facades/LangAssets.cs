/*
 * Serves as LuaHelper's default LangTextReader, which loadLangPackage calls for the language file
 * and then the key file.
 */
using Gearwick.Engine;

/// <summary>Reads the language tables through the resource manager's synchronous load.</summary>
internal static class LangAssets
{
    public static string ReadThroughResourceManager(string path)
    {
        var manager = LuaHelper.GetResManager() ?? throw new InvalidOperationException("no resource manager is registered to load " + path);
        var request = manager.SyncLoadAsset(path);
        // A null or non-text asset fails the pattern and throws, so loadLangPackage stops before
        // replacing its current tables.
        return request.m_oAssetObject is TextAsset text
            ? text.Text
            : throw new FileNotFoundException("the text asset " + path + " did not load", path);
    }
}
