/*
 * Checks that Lua extension modules open in a state and work from scripts. The constructor opens
 * lpeg, bit and both cjson variants and adds preload entries for the socket and mime cores, so
 * each test starts with them available. The theory evaluates one expression per module feature,
 * and the last test covers lookup of openers by name.
 */
using Gearwick.Lua.Modules;

namespace Gearwick.Lua.Tests;

[Collection("lua-global")]
public class ModuleTests : LuaTestBase
{
    public ModuleTests()
    {
        // Open reports success as a bool, so a module that fails to open fails each test here at
        // construction.
        foreach (var name in new[] { "lpeg", "bit" }) Assert.True(LuaModules.Open(Lua, name));
        Assert.True(Lua.OpenSystemModule("cjson"));
        Assert.True(Lua.OpenSystemModule("cjson.safe"));
        unsafe
        {
            Lua.AddPreload("socket.core", Native.SystemModules.Opener("socket.core"));
            Lua.AddPreload("mime.core", Native.SystemModules.Opener("mime.core"));
        }
    }

    [Theory]
    [InlineData("require('cjson').encode({ 1, 2, 3 })", "[1,2,3]")]
    [InlineData("require('cjson').decode('{\"a\":[1,{\"b\":true}]}').a[2].b", true)]
    [InlineData("require('cjson') ~= require('cjson.safe')", true)]
    [InlineData("require('cjson.safe').decode('{bad') == nil", true)]
    [InlineData("select(2, require('cjson.safe').decode('{bad')) ~= nil", true)]
    [InlineData("pcall(require('cjson').decode, '{bad')", false)]
    [InlineData("lpeg.match(lpeg.C(lpeg.R('az') ^ 1) * lpeg.P('=') * lpeg.C(lpeg.R('09') ^ 1), 'key=42')", "key")]
    [InlineData("bit.band(0xFF0, 0x0FF)", 240.0)]
    [InlineData("bit.bxor(5, 3)", 6.0)]
    [InlineData("type(require('socket.core').tcp)", "function")]
    [InlineData("type(require('mime.core').b64)", "function")]
    [InlineData("(require('mime.core').b64('hi'))", "aGk=")]
    public void System_modules_work_through_their_openers(string expression, object expected)
    {
        // Eval keeps only the first result, hence select(2, ...) for the error message. Numbers
        // arrive as doubles: 0xFF0 and 0x0FF share 0x0F0, which is 240.0.
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void Managed_module_openers_are_found_by_name()
    {
        unsafe
        {
            Assert.True(LuaModules.Opener("pb") != null);
            Assert.True(LuaModules.Opener("nosuch") == null);
        }
        Assert.True(LuaModules.Open(Lua, "pb"));
        Assert.Equal("table", Eval("type(require('pb'))"));
    }
}
