/*
 * Feeds "type;info" texts to SDKMessageHandle and follows them into SDKInfo, ServerConfig and the
 * recorded script calls. SdkTestEnv supplies the configuration text, the scripted native side and
 * the log; SDKPlatform.Init reads the configuration, on which the login address depends. A login
 * travels from the bridge to the native side, comes back as a message in the next frame, and ends
 * in a script callback and an account check address.
 */
using Client.PlatformServices;
using Engine;

namespace Client.Tests.PlatformSdk;

/// <summary>The native side's "type;info" messages, well-formed and not: what each stores, which
/// script callback it reaches, and that login and phone information never reach the log.</summary>
[Collection("Engine")]
public sealed class SdkMessageTests
{
    /// <summary>
    /// Only the first semicolon separates, so the name "A b;c" arrives whole. Types 2 and 6 both
    /// lead to the login callback, but an empty "2;" is handled without one, so true does not mean
    /// that a script was called. Phone information needs four fields with a number in the fourth;
    /// "lots" is dropped.
    /// </summary>
    public static TheoryData<string, bool, string> Messages => new()
    {
        // message, handled, script calls it leads to
        { "0;note", true, "" },
        { "5;retry", true, "" },
        { "1;4g", true, "" },
        { "2;uid=7&name=A b;c&token=tok-1", true, "OnLoginSuc(uid=7&name=A b;c&token=tok-1)" },
        { "6;uid=8&token=tok-2", true, "OnLoginSuc(uid=8&token=tok-2)" },
        { "2;", true, "" },
        { "3;M1~10~aa:bb~512", true, "OnBatteryChanged(0)" },
        { "4;", true, "OnLogout()" },
        { "7;x", false, "" },
        { "-1;x", false, "" },
        { "abc;tok-3", false, "" },
        { ";x", false, "" },
        { "no separator tok-4", false, "" },
        { "3;M1~10~aa:bb", false, "" },
        { "3;M1~10~aa:bb~lots", false, "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Each_message_is_handled_or_dropped_without_raising(string message, bool handled, string calls)
    {
        using var t = new SdkTestEnv("True k4471 7 42");
        SDKPlatform.Init();
        Assert.Equal(handled, SDKMessageHandle.HandleMessage(message));
        Assert.Equal(calls, string.Join(" ", t.Calls));
        // These fragments are searched for on every row, because a dropped message such as
        // "abc;tok-3" could leak through its own error line.
        foreach (var secret in new[] { "tok-1", "tok-2", "tok-3", "tok-4", "name=A" })
            Assert.DoesNotContain(t.Env.Log, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Network_and_phone_information_are_stored_whole_or_not_at_all()
    {
        using var t = new SdkTestEnv();
        // Total memory comes from the device record and not from the message, so 3072 has to be
        // set before the phone message is handled.
        Platform.Device = Platform.Device with { SystemMemoryMB = 3072 };
        SDKMessageHandle.HandleMessage("1;null");
        Assert.False(SDKInfo.isWifi());
        SDKMessageHandle.HandleMessage("1;wifi");
        Assert.True(SDKInfo.isWifi());

        SDKMessageHandle.HandleMessage("3;M1~10~aa:bb~512");
        Assert.Equal(("M1", "10", "aa:bb", 512, 3072), (SDKInfo.PhoneModel, SDKInfo.SystemVersion, SDKInfo.MACAddress, SDKInfo.AvailMemory, SDKInfo.TotalMemory));
        // Four fields carry no IMEI and leave it null; the next message supplies it as the fifth,
        // and its sixth field is ignored.
        Assert.Null(ServerConfig.IMEI);
        SDKMessageHandle.HandleMessage("3;M2~11~cc~600~860000~extra");
        Assert.Equal(("M2", 600, "860000"), (SDKInfo.PhoneModel, SDKInfo.AvailMemory, ServerConfig.IMEI));

        // short or malformed: logged, nothing changes, no battery report
        int before = t.Calls.Count;
        Assert.False(SDKMessageHandle.HandleMessage("3;M3~12~dd"));
        // The fourth field is no number, so the acceptable fields around it, M3 and 999, must not
        // be stored either.
        Assert.False(SDKMessageHandle.HandleMessage("3;M3~12~dd~many~999"));
        Assert.Equal(("M2", 600, "860000"), (SDKInfo.PhoneModel, SDKInfo.AvailMemory, ServerConfig.IMEI));
        Assert.Equal(before, t.Calls.Count);
        Assert.True(t.Env.Logged(LogType.Error, "SDKInfo.SetPhoneInfo: the phone information has 3 fields"));
        Assert.DoesNotContain(t.Env.Log, l => l.Message.Contains("860000", StringComparison.Ordinal));
    }

    [Fact]
    public void A_login_builds_the_account_check_with_the_information_encoded_and_without_an_SDK_the_local_user()
    {
        using (var t = new SdkTestEnv("True k4471 7 42"))
        {
            SDKPlatform.Init();
            ServerConfig.m_center_server = "center.test:81";
            // The sid holds a blank and a hash, and x holds a percent sign and a semicolon:
            // characters that would damage an address if copied as they are.
            t.Native.Settings.Replies["Login"] = [new StandInReply("message", "", "2;r=k4471&sid=a b#c&x=%zz;d")];
            Q4SDKInterface.Instance.Login();
            Assert.Empty(t.Calls);            // the answer comes in the next frame
            t.Env.Driver.Step();
            Assert.Equal(["OnLoginSuc(r=k4471&sid=a b#c&x=%zz;d)"], t.Calls);
            // Only the values are encoded, while the ampersands and equals signs between them
            // stay: "a b#c" becomes a%20b%23c and "%zz;d" becomes %25zz%3Bd. The package is the
            // market, 42, from the configuration.
            Assert.Equal("http://center.test:81/vrdo/api/check_session.php?r=k4471&sid=a%20b%23c&x=%25zz%3Bd&package=42&v=1", ServerConfig.m_serverURL);
            Assert.DoesNotContain(t.Env.Log, l => l.Message.Contains("sid=", StringComparison.Ordinal));
        }
        using (var t = new SdkTestEnv("False nosdk"))
        {
            SDKPlatform.Init();
            ServerConfig.m_userID = "local user&1";
            SDKMessageHandle.HandleMessage("2;sid=whatever");
            // Without an SDK the text of the message is ignored: sid is the encoded local user id,
            // and r and package are the default channel and market.
            Assert.EndsWith("/vrdo/api/check_session.php?r=telmark&sid=local%20user%261&package=0&v=1", ServerConfig.m_serverURL);
        }
    }

    [Fact]
    public void Shop_messages_and_the_push_switch_pass_through()
    {
        using var t = new SdkTestEnv();
        SDKPlatform.Init();
        // The object is found by name and exists only after SDKPlatform.Init; the text passes to
        // the scripts whole, semicolon included.
        GameObject.Find(SDKInterface.ObjectName)!.SendMessage("OnMessageShop", "item;1 2");
        Assert.Equal(["OnMessageShop(item;1 2)"], t.Calls);
        // Only the exact lower-case "false" switches it off. "False" and a missing answer both
        // count as true.
        foreach (var (answer, push) in new (string?, bool)[] { ("false", false), ("true", true), ("False", true), (null, true) })
        {
            t.Native.Settings.Answers["GetPushOpen"] = answer;
            Assert.Equal(push, SDKInterface.GetShieldPush());
        }
    }
}
