using System.Text.Json.Nodes;
using Gearwick.Engine;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Services;

/// <summary>Sign-in, linking and cloud documents through FirebaseManager, as Lua calls them, against the real service host.</summary>
[Collection(CoreGlobalState.Name)]
public sealed class FirebaseManagerTests : IAsyncLifetime
{
    ServiceWorld world = null!;

    public async Task InitializeAsync() => world = await ServiceWorld.StartAsync();

    public async Task DisposeAsync() => await world.DisposeAsync();

    string SignedInGuest(FirebaseManager fm)
    {
        world.Run("LuaHelper.GetFirebaseManager():Login()");
        string e = world.StepUntilEvent("firebase_authed|");
        Assert.StartsWith("firebase_authed|succeed|", e);
        world.ClearLuaEvents();
        return fm.GetUserId();
    }

    // What Login does at start for a signed-in user: "same" keeps the user without a call, "guest"
    // signs in anonymously again, a provider name signs in with that provider (a new account here).
    [Theory]
    [InlineData("firebase_auth_type_guest", false, "same")]
    [InlineData("firebase_auth_type_guest", true, "guest")]
    [InlineData("something else", false, "same")]
    [InlineData("something else", true, "guest")]
    [InlineData("firebase_auth_type_apple", false, "same")]
    [InlineData("firebase_auth_type_apple", true, "apple.com;")]
    [InlineData("firebase_auth_type_google", false, "google.com;")]
    [InlineData("firebase_auth_type_facebook", false, "facebook.com;")]
    public void Login_decides_from_the_stored_type_and_force_flag(string loginType, bool force, string expected)
    {
        var fm = world.StartSignIn();
        string before = SignedInGuest(fm);
        world.Run($"local fm = LuaHelper.GetFirebaseManager() fm:SetLoginType('{loginType}') fm:SetForceLogin({(force ? "true" : "false")}) fm:Login()");
        Assert.Equal(loginType, fm.GetLoginType());
        string e = world.StepUntilEvent("firebase_authed|");
        Assert.Equal("firebase_authed|succeed|" + fm.GetUserId(), e);
        switch (expected)
        {
            case "same":
                Assert.Equal(before, fm.GetUserId());
                break;
            case "guest":
                Assert.NotEqual(before, fm.GetUserId());
                Assert.Equal("", fm.GetUserProvider());
                break;
            default:
                Assert.NotEqual(before, fm.GetUserId());
                Assert.Equal(expected, fm.GetUserProvider());
                break;
        }
    }

    [Fact]
    public void Without_an_earlier_user_Login_signs_in_as_guest()
    {
        var fm = world.StartSignIn();
        Assert.Equal("", fm.GetUserId());
        string uid = SignedInGuest(fm);
        Assert.Equal(28, uid.Length);
        Assert.StartsWith("Guest-", fm.GetUserName());
    }

    [Theory]
    [InlineData("google", "canceled", true, "firebase_authed|canceled|LoginByFirebase canceled")]
    [InlineData("google", "error:Network error", true, "firebase_authed|failed|One or more errors occurred. (Network error)")]
    [InlineData("google", "canceled", false, "firebase_linked|canceled|LinkGoogle canceled")]
    [InlineData("google", "error:Network error", false, "firebase_linked|failed|LinkGoogle failed: One or more errors occurred. (Network error)")]
    [InlineData("facebook", "canceled", true, "firebase_authed|canceled|LoginFacebook canceled")]
    [InlineData("facebook", "error:no app", false, "firebase_linked|failed|LinkFacebook failed: no app")]
    [InlineData("apple", "canceled", false, "firebase_linked|canceled|LinkApple canceled")]
    [InlineData("apple", "error:denied", true, "firebase_authed|failed|denied")]
    public async Task Provider_outcomes_reach_Lua_with_their_texts(string provider, string script, bool isLogin, string expected)
    {
        var fm = world.StartSignIn();
        SignedInGuest(fm);
        await world.Script("idp." + provider, script);
        string call = (isLogin ? "Login" : "Link") + char.ToUpper(provider[0]) + provider[1..];
        world.Run($"LuaHelper.GetFirebaseManager():{call}()");
        Assert.Equal(expected, world.StepUntilEvent(isLogin ? "firebase_authed|" : "firebase_linked|"));
    }

    [Fact]
    public async Task Linking_keeps_the_user_and_an_identity_of_another_account_is_refused()
    {
        var fm = world.StartSignIn();
        string uid = SignedInGuest(fm);
        await world.Script("idp.google", "success:alice-google");
        fm.LinkGoogle();
        Assert.Equal("firebase_linked|succeed|" + uid, world.StepUntilEvent("firebase_linked|"));
        fm.LinkFacebook();
        world.StepUntil(() => world.LuaEvents.Count(e => e.StartsWith("firebase_linked|succeed")) == 2, "the second link");
        Assert.Equal("google.com;facebook.com;", fm.GetUserProvider());

        // Another player tries to link the same Google identity.
        using var other = world.NewClients();
        await other.Auth.SignInAnonymouslyAsync();
        var idp = await other.Identity.SignInAsync("google");
        var refused = await Assert.ThrowsAsync<Gearwick.Services.ServiceException>(() => other.Auth.LinkWithCredentialAsync(new("google.com", idp.IdToken)));
        Assert.Equal(FirebaseManager.LINK_FAIL_MSG_BY_ALREADY_LINKED, refused.Message);
    }

    [Theory]
    [InlineData("true,tok.en,non-ce", true, "tok.en", "non-ce")]
    [InlineData("false,user refused,", false, "user refused", "")]
    [InlineData("true,tok", true, "tok", "")]
    [InlineData("garbage", false, "result error: garbage", "")]
    public void The_Apple_plugin_result_is_parsed(string result, bool ok, string idOrError, string nonce)
    {
        var events = world.BuildServices();
        (bool, string, string)? got = null;
        events.appleLoginResultDelegate = (a, b, c) => got = (a, b, c);
        events.OnAppleLogin(result);
        Assert.Equal((ok, idOrError, nonce), got);
        Assert.DoesNotContain("tok.en", world.LogText);
    }

    [Fact]
    public void An_Apple_result_nobody_waits_for_fails_as_an_event()
    {
        world.StartSignIn();
        world.Events!.OnAppleLogin("true,tok,nonce");
        Assert.Equal("apple_logined|failed|no Apple sign-in is waiting for this result", world.StepUntilEvent("apple_logined|"));
    }

    [Fact]
    public async Task DeleteUser_reports_success_and_the_services_refusal()
    {
        var fm = world.StartSignIn();
        fm.DeleteUser();
        for (int i = 0; i < 5; i++) Gearwick.Engine.GameLoop.Step(1f / 60);
        Assert.DoesNotContain(world.LuaEvents, e => e.StartsWith("firebase_deleted"));

        SignedInGuest(fm);
        await world.Script("auth.delete", "error:" + FirebaseManager.DELETE_FAIL_MSG_BY_NEED_LOGIN);
        fm.DeleteUser();
        Assert.Contains(FirebaseManager.DELETE_FAIL_MSG_BY_NEED_LOGIN, world.StepUntilEvent("firebase_deleted|failed|"));
        await world.Script("auth.delete", null);
        fm.DeleteUser();
        Assert.Equal("firebase_deleted|succeed|", world.StepUntilEvent("firebase_deleted|succeed"));
        Assert.Equal("", fm.GetUserId());
    }

    [Fact]
    public void Save_and_load_round_trip_and_a_save_that_is_not_an_object_changes_nothing()
    {
        var fm = world.StartSignIn();
        string uid = SignedInGuest(fm);
        world.Run($"LuaHelper.GetFirebaseManager():LoadFromStore('{uid}')");
        Assert.Equal("firebase_store_loaded|succeed|", world.StepUntilEvent("firebase_store_loaded|"));
        world.Run($"LuaHelper.GetFirebaseManager():SaveToStore('{uid}', '{{\"gold\":12,\"bag\":[1,2]}}')");
        Assert.Equal("firebase_store_saved|succeed|", world.StepUntilEvent("firebase_store_saved|"));
        foreach (string bad in new[] { "[1,2]", "not json", "" })
        {
            world.ClearLuaEvents();
            fm.SaveToStore(uid, bad);
            Assert.StartsWith("firebase_store_saved|failed|SaveToStore: the data is not a JSON object", world.StepUntilEvent("firebase_store_saved|"));
        }
        world.ClearLuaEvents();
        fm.LoadFromStore(uid);
        Assert.Equal("firebase_store_loaded|succeed|{\"gold\":12,\"bag\":[1,2]}", world.StepUntilEvent("firebase_store_loaded|"));
        Assert.DoesNotContain("\"gold\":12", world.LogText);
    }

    [Fact]
    public async Task Editor_mode_writes_the_secret_and_a_document_without_data_loads_as_empty()
    {
        var fm = world.StartSignIn();
        string uid = SignedInGuest(fm);
        fm.isEditor = true;
        fm.editorSecret = "s3cr3t";
        fm.SaveToStore(uid, "{\"a\":1}");
        world.StepUntilEvent("firebase_store_saved|succeed");
        var doc = await fm.store!.Collection("archives").Document(uid).GetSnapshotAsync();
        Assert.Equal("s3cr3t", (string?)doc.Data!["secret"]);
        fm.isEditor = false;
        fm.WriteToCollection("archives", uid, "[1]");
        world.StepUntil(() => world.LogText.Contains("WriteToCollection succeed"), "the general write");
        doc = await fm.store.Collection("archives").Document(uid).GetSnapshotAsync();
        Assert.Null(doc.Data!["secret"]);
        Assert.Null(doc.Data["data"]);
        await fm.store.Collection("archives").Document(uid).SetAsync(new JsonObject { ["other"] = 1 });
        world.ClearLuaEvents();
        fm.LoadFromStore(uid);
        Assert.Equal("firebase_store_loaded|succeed|", world.StepUntilEvent("firebase_store_loaded|"));
    }

    [Fact]
    public async Task The_executor_channel_hands_the_users_own_script_to_Lua_once_per_change()
    {
        var fm = world.StartSignIn();
        string uid = SignedInGuest(fm);
        fm.StartListenStore("someone-else");
        fm.StartListenStore(uid);
        fm.StartListenStore(uid);
        Assert.Equal("firebase_store_execute|return 'StartListenStore Done'|", world.StepUntilEvent("firebase_store_execute|"));
        Assert.Contains("StartListenStore refused", world.LogText);

        var doc = fm.store!.Collection("executors").Document(uid);
        await doc.UpdateAsync("script", "return 1 + 1");
        world.StepUntilEvent("firebase_store_execute|return 1 + 1|");
        await doc.SetAsync(new JsonObject { ["note"] = "no script" });
        world.StepUntil(() => world.LogText.Contains("Listened empty script"), "the empty snapshot");
        Gearwick.Engine.GameLoop.Step(1f / 60);
        Assert.Equal(2, world.LuaEvents.Count(e => e.StartsWith("firebase_store_execute|")));

        // Another player cannot put a script into this user's channel.
        using var other = world.NewClients();
        await other.Auth.SignInAnonymouslyAsync();
        await Assert.ThrowsAsync<Gearwick.Services.ServiceException>(() => other.Store.Collection("executors").Document(uid).SetAsync(new JsonObject { ["script"] = "evil()" }));
    }
}
