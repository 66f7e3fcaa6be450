/*
 * Loads LuaHelper's language tables from an asset bundle through a registered ResManager, then
 * looks texts up by name and by index.
 */
using Gearwick.Engine;
using Gearwick.Tests.Core;
using Gearwick.Tests.Resources;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class LuaHelperLangBundleTests : IDisposable
{
    readonly ResourceWorld world = new();

    public LuaHelperLangBundleTests()
    {
        world.Bundle("lang.ab", Array.Empty<string>(),
            ("en.txt", AssetTypeTag.Text, ResourceWorld.Text("Play\r\nLevel {1}\r\n")),
            ("StringEnums.txt", AssetTypeTag.Text, ResourceWorld.Text("PLAY\nLEVEL\n")));
        world.Start();
        Facade.ResetRegistry();
        AppFacade.Instance.AddManager(ManagerName.Resource, new SceneObject("Managers").AddComponent<ResManager>());
    }

    public void Dispose()
    {
        // The registry and LuaHelper's tables are static, so they are cleared here or they would
        // leak into later tests.
        Facade.ResetRegistry();
        LuaHelper.langArray = null;
        LuaHelper.strDict = new Dictionary<string, int>(StringComparer.Ordinal);
        world.Dispose();
    }

    [Fact]
    public void TheTablesLoadThroughTheResourceManager()
    {
        LuaHelper.loadLangPackage("en");
        // Names pair with texts by line, PLAY with "Play", and lookup ignores case.
        Assert.Equal("Play", LuaHelper.getTextStr("play"));
        Assert.Equal("Level 7", LuaHelper.replaceStr(LuaHelper.getTextStr("LEVEL"), "{1}", 7));

        Assert.Throws<FileNotFoundException>(() => LuaHelper.loadLangPackage("de"));
        // The failed load leaves the English texts in place.
        Assert.Equal("Play", LuaHelper.getTextStr(0));
    }
}
