/// <summary>Puts every static part of the resource system back to its start state (tests).</summary>
internal static class ResourceSystem
{
    internal static void ResetForTests()
    {
        ResBundleCache.ResetForTests();
        ResAssetCache.ResetForTests();
        ResBundleLoad.ResetForTests();
        ResLoaderImp.ResetForTests();
        ResLoad.ResetForTests();
        ResManifest.ResetForTests();
        AsyncLoadResult.s_oPool.Clear();
        // From here on GetBundlePath gives null, until Initialize runs in bundle mode again.
        ResConst.UseAssetBundle = false;
        ResConst.s_isEditor = false;
        ResConst.s_binaryVersion = "1.0";
        // The platform folder name is cached on first use, so a test that switches platform needs
        // it forgotten before it builds paths.
        ResUtils.ResetPlatform();
        PatcherUtils.ResetPlatform();
        vfs.Refresh();
        DBHelper.Close();
        DBHelper.db_values_cache.Clear();
        DBHelper.QueryCount = 0;
    }
}
