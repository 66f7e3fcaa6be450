using System.Text.Json.Nodes;
using Gearwick.Lua;
using Gearwick.ServiceHost;
using Gearwick.Services;

namespace Gearwick.Tests.Services;

/// <summary>The sample game's receipt check on what the host's "verify_receipt" answers for each kind of receipt.</summary>
public sealed class SampleReceiptTests
{
    [Fact]
    public async Task Only_the_players_own_open_purchase_is_granted()
    {
        string root = Path.Combine(Path.GetTempPath(), "gw-receipts-" + Guid.NewGuid().ToString("N"));
        await using var host = await ServiceHost.ServiceHost.StartAsync(0, root, new HostSettings());
        using var alice = new ServiceClients(new Uri(host.Address));
        using var bob = new ServiceClients(new Uri(host.Address));
        await alice.Auth.SignInAnonymouslyAsync();
        await bob.Auth.SignInAnonymouslyAsync();
        using var lua = new LuaState();
        lua.Start();
        lua.OpenSystemModule("cjson");
        string module = File.ReadAllText(Path.Combine(Repository.Root, "content/script/Assets/Lua64Stream/app/SampleReceipts.lua.bytes"));
        lua.DoString("SampleReceipts = (function() " + module + " end)()");

        async Task<string> Check(ServiceClients who, string receipt)
        {
            var answer = await who.Functions.InvokeAsync("verify_receipt", new JsonObject { ["receipt"] = receipt }.ToJsonString());
            lua.DoString("code, answer = " + (answer.StatusCode == 200 ? 0 : -1) + ", [==[" + answer.Payload + "]==]");
            var r = lua.DoString("local ok, why = SampleReceipts.Grantable(code, answer) return tostring(ok) .. ' ' .. why");
            return (string)r[0]!;
        }

        var purchase = (await alice.Billing.PurchaseAsync("gems_small")).Purchase!;
        Assert.Equal("true ", await Check(alice, purchase.Receipt));
        Assert.Equal("false receipt of another player", await Check(bob, purchase.Receipt));
        Assert.Equal("false receipt not valid", await Check(alice, purchase.Receipt[..^4] + "AAAA"));
        await alice.Billing.ConfirmAsync(purchase.PurchaseId);
        Assert.Equal("false receipt already used", await Check(alice, purchase.Receipt));
        try { Directory.Delete(root, true); } catch (IOException) { }
    }
}
