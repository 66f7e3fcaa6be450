using System.Security.Cryptography;
using System.Text;
using Gearwick.Engine;
using Gearwick.Lua;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class UtilWebTests : IDisposable
{
    const string FormType = "application/x-www-form-urlencoded;charset=utf-8";

    readonly ScriptTestHost host = new();
    readonly int savedTimeout = UtilSettings.PostTimeoutMilliseconds;

    public UtilWebTests()
    {
        UtilSettings.PostTimeoutMilliseconds = 400;
        host.Lua.DoString("LoginController = { answers = {} } function LoginController.loginCallback(t) table.insert(LoginController.answers, t) end");
    }

    public void Dispose()
    {
        UtilSettings.PostTimeoutMilliseconds = savedTimeout;
        host.Dispose();
    }

    static Task<(int, string)> Answer(int status, string body) => Task.FromResult((status, body));

    static string Md5Upper(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    object? Answers(int i) => host.Eval($"LoginController.answers[{i}]");

    [Fact]
    public void VerifySidPostsTheSignedBodyAndHandsTheAnswerToLua()
    {
        using var server = new LoopbackHttpServer(_ => Answer(200, "ok 登录"));
        var lines = new List<string>();
        void Record(string m, string s, LogType t) => lines.Add(m + s);
        EngineLog.MessageLogged += Record;
        try
        {
            host.Lua.DoString($"Util.VerifySid('ann', 's3cret', '{server.Address}')");
        }
        finally { EngineLog.MessageLogged -= Record; }

        var request = Assert.Single(server.Seen);
        string expectedBody = "TESSARO,ann:s3cret," + Md5Upper("ann:s3cret" + UtilSettings.VerifySalt);
        Assert.Equal(new SeenRequest("POST", FormType, Encoding.UTF8.GetByteCount(expectedBody), expectedBody), request);
        Assert.Equal(21, UtilSettings.VerifySalt.Length);
        Assert.Equal("ok 登录", Answers(1));
        Assert.DoesNotContain(lines, l => l.Contains("s3cret"));
    }

    [Theory]
    [InlineData("status")]
    [InlineData("timeout")]
    [InlineData("refused")]
    [InlineData("address")]
    public void VerifySidFailuresReachLuaAndSkipTheCallback(string fault)
    {
        using var server = new LoopbackHttpServer(async _ =>
        {
            if (fault == "timeout") await Task.Delay(2000);
            return (fault == "status" ? 500 : 200, "late");
        });
        string address = fault switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/",
            "address" => "not a url",
            _ => server.Address,
        };
        var started = DateTime.UtcNow;
        var e = Assert.Throws<LuaException>(() => host.Lua.DoString($"Util.VerifySid('u', 'p', '{address}')"));
        Assert.NotEmpty(e.Message);
        Assert.Null(Answers(1));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1.5), "the time-out bounds the wait");
    }

    [Fact]
    public void SendSauthJsonCallsBackWithTheAnswer()
    {
        using var server = new LoopbackHttpServer(_ => Answer(200, "{\"ok\":true}"));
        var r = host.Lua.DoString($@"
            local got = {{}}
            Util.SendSauthJson('{server.Address}', '{{""a"":1}}', function(text, failed) got[#got + 1] = {{ text, failed }} end)
            return #got, got[1][1], got[1][2]");
        Assert.Equal(new object?[] { 1.0, "{\"ok\":true}", false }, r);
        var request = Assert.Single(server.Seen);
        Assert.Equal(new SeenRequest("POST", FormType, 7, "{\"a\":1}"), request);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("timeout")]
    [InlineData("status")]
    public void SendSauthJsonTurnsFailuresIntoOneFailedCallback(string fault)
    {
        using var server = new LoopbackHttpServer(async _ =>
        {
            if (fault == "timeout") await Task.Delay(2000);
            return (fault == "status" ? 404 : 200, "x");
        });
        string address = fault == "refused" ? $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/" : server.Address;
        var r = host.Lua.DoString($@"
            local got = {{}}
            Util.SendSauthJson('{address}', '{{}}', function(text, failed) got[#got + 1] = {{ text, failed }} end)
            return #got, got[1][2], #got[1][1] > 0");
        Assert.Equal(new object?[] { 1.0, true, true }, r);
        Util.SendSauthJson(address, "{}", null);
    }
}
