using Client.PlatformServices;
using Engine;

namespace Client.Tests.PlatformSdk;

/// <summary>The requests to the native side: their argument texts (fields escaped, so blanks and
/// separators in names keep every field in place), records refused before anything is sent, the
/// scripts' own use of the bridge, the back key and the callbacks' conditions and log lines.</summary>
[Collection("Engine")]
public sealed class SdkRequestTests
{
    /// <summary>
    /// The sample holds what could break a separated text: blanks in the id, name and time, and a
    /// comma in the server name. The power of 4000000000 is beyond a 32-bit int, whose limit is
    /// 2147483647.
    /// </summary>
    static Q4ExtraGameData Role(string? name = "Ann Lee", string? guild = null) => new()
    {
        roleID = "r 1", roleName = name, roleLevel = 12, moneyNum = 300, vip = 2, guild = guild,
        serverID = 5, serverName = "一服,老区", roleCTime = "2026-01-01 10:00", power = 4000000000,
    };

    [Fact]
    public void Role_texts_keep_eleven_fields_whatever_the_names_hold()
    {
        using var t = new SdkTestEnv("True k4471 7 42");
        SDKPlatform.Init();
        ServerConfig.m_center_server = "center:80";
        var bridge = Q4SDKInterface.Instance;
        bridge.UpdatePlayerInfo(Role());
        bridge.CreateRole(Role(name: "a;b%c", guild: "g g"));
        bridge.UpdateLevel(Role());

        // Device id queries are recorded among the requests; leaving them out keeps the indexes
        // steady, with Init at 0 and the three role calls after it.
        var sent = t.Native.Calls.Where(c => c.Method != "GetDeviceID").ToList();
        var (m1, a1) = sent[1];
        Assert.Equal("UpdatePlayerInfo", m1);
        // Splitting at blanks gives eleven fields only if the blanks inside the values were
        // escaped. The missing guild still holds its place as an empty field at index 7, and the
        // centre server stands at index 9.
        var fields = SdkArgs.Split((string)a1!, ' ');
        Assert.Equal(["r 1", "Ann Lee", "12", "5", "一服,老区", "300", "2", "", "2026-01-01 10:00", "center:80", "4000000000"], fields);
        Assert.Equal("a;b%c", SdkArgs.Split((string)sent[2].Argument!, ' ')[1]);
        Assert.Equal("g g", SdkArgs.Split((string)sent[2].Argument!, ' ')[7]);
        // The level report sends the bare number 12 and not a text of fields.
        Assert.Equal(("UpdateLevel", (object?)12), sent[3]);
        Assert.Equal("2026-01-01 10:00", SDKInterface.CreateRoleTime);
        // the comma form of the level report escapes the commas of the server name
        Assert.True(t.Env.Logged(LogType.Warning, "SDKInterfaceAndroid.UpdateLevel() -------- playerInfo=r%201,Ann%20Lee,12,5,一服%2C老区,"));

        // a pending role creation goes out with the next role report, once
        SDKInterface.IsCreateRole = true;
        bridge.UpdatePlayerInfo(Role());
        // The flag adds CreateRole right after the second UpdatePlayerInfo and is then cleared, so
        // a later report would not create the role again.
        Assert.Equal(["Init", "UpdatePlayerInfo", "CreateRole", "UpdateLevel", "UpdatePlayerInfo", "CreateRole"], t.NativeCalls);
        Assert.False(SDKInterface.IsCreateRole);
    }

    [Fact]
    public void A_payment_sends_six_fields_and_its_answer_reaches_the_scripts_but_not_the_log()
    {
        var settings = new StandInSdkSettings();
        // "$2" and "$3" are replaced by the request's fields at those indexes, counted from zero:
        // the order id and the product name.
        settings.Replies["Pay"] = [new StandInReply("callback", "OnPaySuc", "{\"orderId\":\"$2\",\"productName\":\"$3\",\"receipt\":\"rcpt-9\"}")];
        using var t = new SdkTestEnv("True k4471 7 42", settings: settings);
        SDKPlatform.Init();
        // The script's own orderID must not be used, and the quotes and blanks in the product name
        // test the escaping on the way out and back.
        t.Lua("""
            local p = Q4Params()
            p.productId = "gem 60"; p.productName = "宝石 \"大\" 包"; p.price = 6; p.coinNum = 60; p.orderType = 2
            p.orderID = "ignored"; p.balance = 123
            Q4SDKInterface.Instance:Pay(p)
            """);
        var fields = SdkArgs.Split((string)t.Native.Calls[^1].Argument!, ' ');
        Assert.Equal(6, fields.Length);
        Assert.Equal(("6", "60", "宝石 \"大\" 包", "gem 60", "2"), (fields[0], fields[1], fields[3], fields[4], fields[5]));
        // The order id is made on sending: the product id, 13 digits and a last digit from 1 to 9,
        // here 6 + 13 + 1 = 20 characters.
        Assert.Matches("^gem 60[0-9]{13}[1-9]$", fields[2]);
        Assert.True(t.Env.Logged(LogType.Warning, "SDKInterfaceAndroid.Pay() -------- param=6 gem%2060 60"));

        t.Env.Driver.Step();
        var answer = Assert.Single(t.Calls);
        // The quotes of the product name come back escaped, so the answer is still well-formed
        // JSON after the replacement.
        Assert.Equal("OnPaySuc({\"orderId\":\"" + fields[2] + "\",\"productName\":\"宝石 \\\"大\\\" 包\",\"receipt\":\"rcpt-9\"})", answer);
        // The order id is searched for by its actual value, as it differs from run to run.
        Assert.DoesNotContain(t.Env.Log, l => l.Message.Contains("rcpt-9", StringComparison.Ordinal) || l.Message.Contains(fields[2], StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_record_is_refused_with_a_log_before_anything_is_sent()
    {
        using var t = new SdkTestEnv();
        SDKPlatform.Init();
        // A Lua nil arrives as a null record. Each of the four calls must log and return, since a
        // raised error would stop the script before the next one.
        t.Lua("""
            local b = Q4SDKInterface.Instance
            b:Pay(nil) b:CreateRole(nil) b:UpdatePlayerInfo(nil) b:UpdateLevel(nil)
            """);
        // Init comes from the start above, so none of the refused calls got through.
        Assert.Equal(["Init"], t.NativeCalls);
        foreach (var op in new[] { "Pay", "CreateRole", "UpdatePlayerInfo", "UpdateLevel" })
            Assert.True(t.Env.Logged(LogType.Error, "SDKInterfaceAndroid." + op + "() -------- no record given"), op);
    }

    [Fact]
    public void Scripts_make_bridges_of_every_variant_and_quitting_asks_the_engine_to_close()
    {
        using var t = new SdkTestEnv("True k4471 7 42");
        SDKPlatform.Init();
        var r = t.Lua("""
            local ios = Q4SDKInterfaceIOS()
            ios:Login() ios:ShowCenter() ios:Logout()
            return ios:GetPlatformID(), Q4SDKInterfaceDefault():GetPlatformID(), Q4SDKInterface.Instance:GetChannelID()
            """);
        // The iOS bridge gives the configured platform, 105, and the Default bridge its own 5. Lua
        // integers come back as long, while the channel id is a text.
        Assert.Equal(new object?[] { 105L, 5L, "42" }, r);
        // Logout goes out under the native name LoginOut.
        Assert.Equal(["Init", "Login", "ShowCenter", "LoginOut"], t.NativeCalls);
        Assert.True(t.Env.Logged(LogType.Warning, "SDKInterfaceIOS.ShowCenter() -------- "));

        bool asked = false;
        // Returning false vetoes the quit, so the test sees that the engine asked while no quit
        // request remains.
        Application.WantsToQuit += () => { asked = true; return false; };
        Q4SDKInterface.Instance.QuitApplication();
        Assert.True(asked);
        Assert.False(Application.IsQuitRequested);
    }

    [Fact]
    public void A_failing_native_method_reaches_the_caller()
    {
        using var t = new SdkTestEnv();
        // The bridge must not swallow the native exception; a caller relies on it to notice the
        // failure.
        Assert.Throws<InvalidOperationException>(() => SDKInterface.CallSDKInterface("NoSuchMethod", null));
    }

    [Fact]
    public void Escape_down_reaches_the_back_handler_and_the_native_exit_in_the_same_frame()
    {
        using var t = new SdkTestEnv();
        SDKPlatform.Init();
        InputFeed.SetKey(KeyCode.Escape, true);
        t.Env.Driver.Step();
        Assert.Equal(["OnBackPressed()"], t.Calls);
        Assert.Equal("Exit", t.NativeCalls[^1]);
        // The key is released before the second step, which must not add another back call.
        InputFeed.SetKey(KeyCode.Escape, false);
        t.Env.Driver.Step();
        Assert.Single(t.Calls);
    }

    [Fact]
    public void Callbacks_reach_the_scripts_under_their_conditions()
    {
        using var t = new SdkTestEnv();
        var cb = Q4SDKCallback.getInstance();
        Assert.Same(cb, Q4SDKCallback.getInstance());
        // On Wi-Fi the mobile level 3 is dropped and the Wi-Fi level 4 passes; after the change to
        // the carrier network the mobile level 2 passes.
        Platform.Device = Platform.Device with { NetworkReachability = NetworkReachability.ReachableViaLocalAreaNetwork };
        cb.OnMobileSignalChanged(3);
        cb.OnWifiSignalChanged(4);
        // A null and an empty token each log an error and never reach the scripts, which gives the
        // count of 2 below.
        cb.OnLoginSuc(null);
        cb.OnLoginSuc("");
        Platform.Device = Platform.Device with { NetworkReachability = NetworkReachability.ReachableViaCarrierDataNetwork };
        cb.OnMobileSignalChanged(2);
        cb.OnBatteryChanged(57);
        Assert.Equal(["OnWifiSignalChanged(4)", "OnMobileSignalChanged(2)", "OnBatteryChanged(57)"], t.Calls);
        Assert.Equal(2, t.Env.Count("Q4SDKCallback.OnLoginSuc() error -------- token="));
        Assert.True(t.Env.Logged(LogType.Warning, "Q4SDKCallback.OnBatteryChanged() -------- level57"));
        // The level dropped on Wi-Fi leaves no log line either, so only one is counted.
        Assert.Equal(1, t.Env.Count("Q4SDKCallback.OnMobileSignalChanged() -------- level"));
    }

    [Fact]
    public void Role_queries_ask_the_scripts_and_give_empty_texts_and_zeros_when_they_do_not_answer()
    {
        using var t = new SdkTestEnv();
        // The script tables do not exist yet, and every query must still return a value instead of
        // raising.
        Assert.Equal(("", "", 0, 0, 0, ""), (RoleData.roleId, RoleData.nickname, RoleData.level, RoleData.gold, RoleData.vip, RoleData.factionName));
        t.Lua("""
            ava_myself = { GetUid = function() return 1234567 end, GetNameMain = function() return "侠客" end,
              GetTrueLevel = function() return 33 end, GetVIP = function() return "x" end, GetGuildName = function() return nil end }
            biz_money = { getMoney = function(kind) return kind * 500 end }
            """);
        // The gold of 500 shows that money kind 1 was asked for, as the script returns kind times
        // 500. The vip text "x" is no number and gives 0, and the nil guild name gives an empty
        // text.
        Assert.Equal(("1234567", "侠客", 33, 500, 0, ""), (RoleData.roleId, RoleData.nickname, RoleData.level, RoleData.gold, RoleData.vip, RoleData.factionName));
    }
}
