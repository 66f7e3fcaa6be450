/*
 * Checks the logging functions that scripts call as GameLog.Info, Warning, Error and Profile. Each
 * test registers them in a new Lua state, runs one line of Lua and reads the log file or the
 * captured console through the fixture. The fixture is created before the Lua state and disposed
 * after it.
 */
using System.Text;
using Gearwick.Engine;
using Gearwick.Lua;

namespace Gearwick.Tests.Core;

[Collection(CoreGlobalState.Name)]
public class GameLogLuaTests : IDisposable
{
    readonly LogFixture log = new();
    readonly LuaState lua = new();

    public GameLogLuaTests() => GameLogLua.Register(lua);

    public void Dispose()
    {
        lua.Dispose();
        log.Dispose();
    }

    [Theory]
    [InlineData("Info", 1, null)]   // below the default threshold
    [InlineData("Warning", 1, "[Warning][Lua] ")]
    [InlineData("Error", 1, "[Error][Lua] ")]
    [InlineData("Info", 0, "[Info][Lua] ")]
    public void LuaLinesReachTheFile(string function, int threshold, string? expectedPrefix)
    {
        GameLog.LOG_LEVEL = threshold;
        lua.DoString($"GameLog.{function}('Lua', '中文 {log.Marker}')");

        var entries = log.FileEntries();
        if (expectedPrefix is null) Assert.Empty(entries);
        else Assert.Equal(expectedPrefix + "中文 " + log.Marker, Assert.Single(entries));
    }

    [Fact]
    public void TheBytesOfALuaStringGoToTheFileAsTheyAre()
    {
        // The doubled backslashes leave the escapes to Lua, which turns them into the single bytes
        // 0 and 255. Byte 255 isn't valid UTF-8 and a zero could end a C string, so converting the
        // text on the way would change or shorten it.
        lua.DoString($"GameLog.Error('Lua', 'a\\0b\\255 {log.Marker}')");
        byte[] expected = [.. "[Error][Lua] a"u8, 0, (byte)'b', 255, .. Encoding.UTF8.GetBytes(" " + log.Marker + "\n")];
        Assert.True(log.FileBytes().AsSpan().IndexOf(expected) >= 0);
    }

    [Theory]
    [InlineData("GameLog.Info(1, 'x')", "GameLog.Info")]
    [InlineData("GameLog.Info(nil, 'x')", "GameLog.Info")]
    [InlineData("GameLog.Warning('a')", "GameLog.Warning")]
    [InlineData("GameLog.Error('a', 'b', 'c')", "GameLog.Error")]
    [InlineData("GameLog.Error({}, 'b')", "GameLog.Error")]
    [InlineData("GameLog.Profile('x', 'y')", "GameLog.Error")]
    [InlineData("GameLog.Profile(0)", "GameLog.Error")]
    public void WrongArgumentsRaiseALuaError(string call, string name)
    {
        var e = Assert.Throws<LuaException>(() => lua.DoString(call));
        // Only the end is compared, which leaves room for text ahead of it, such as a script
        // position.
        Assert.EndsWith("invalid arguments to method: " + name, e.Message);
    }

    [Fact]
    public void ProfileLinesGoToTheConsoleWithATimeStamp()
    {
        lua.DoString($"GameLog.Profile(0, 'step {log.Marker}')");
        var (message, type) = Assert.Single(log.Console);
        // After the padded time come the seconds again and the milliseconds, both unpadded, hence
        // one to two and one to three digits.
        Assert.Matches(@"^\[\d\d/\d\d/\d{4} \d\d:\d\d:\d\d\.\d{1,2}\.\d{1,3}\]step " + log.Marker + "$", message);
        Assert.Equal(LogType.Log, type);
    }
}
