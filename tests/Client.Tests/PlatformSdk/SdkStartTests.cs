/*
 * Starts the SDK from differing configuration texts and checks what the bridge then answers. A
 * good text sets the platform, channel and market, and the ready callback leads on to one version
 * check; a bad one logs an error, and the start stops there. Later tests vary the platform, the
 * local data that can override the channel id, and the kind of bridge. The settings are static
 * state, so each test sets up its own SdkTestEnv before touching them.
 */
using Client.PlatformServices;
using Client.Tests.Startup;
using Engine;

namespace Client.Tests.PlatformSdk;

/// <summary>The SDK start from "txt/sdkConfig": the platform number, channel, market and channel
/// id each line gives, the native calls made, and whether the ready callback moves the start on.</summary>
[Collection("Engine")]
public sealed class SdkStartTests
{
    /// <summary>
    /// Platform 0 is given both without an SDK and on failure; the channel id tells them apart, "0"
    /// against null. A channel needs a numeric market after it, but both may be missing together,
    /// as in "True play_38". The number 105 is refused even though k4471 stands for it, because
    /// only names count.
    /// </summary>
    public static TheoryData<string, string?, int, string?, string, int, bool> Configs => new()
    {
        // name, config text (null: no resource), platform, channel id, channel, market, ready
        { "no SDK", "False nosdk", 0, "0", "telmark", 0, true },
        { "channel with a market, any case", "true K4471 7 42\n", 105, "42", "7", 42, true },
        { "channel without a market", "True play_38", 180, "0", "telmark", 0, true },
        { "nosdk ignores channel and market", "True nosdk 7 42", 0, "0", "telmark", 0, true },
        { "first field is no boolean", "0 nosdk", 0, null, "telmark", 0, false },
        { "unknown platform", "True k9999 7 42", 0, null, "telmark", 0, false },
        { "a number is no platform name", "True 105 7 42", 0, null, "telmark", 0, false },
        { "market missing after the channel", "True k4471 7", 0, null, "telmark", 0, false },
        { "market not a number", "True k4471 7 x", 0, null, "telmark", 0, false },
        { "one field", "True", 0, null, "telmark", 0, false },
        { "empty resource", "", 0, null, "telmark", 0, false },
        { "no resource", null, 0, null, "telmark", 0, false },
    };

    [Theory]
    [MemberData(nameof(Configs))]
    public void The_configuration_gives_platform_channel_and_market_and_a_good_one_starts_the_version_check(
        string name, string? config, int platform, string? channelId, string channel, int market, bool ready)
    {
        using var t = new SdkTestEnv(config, dataGame: StartupEnv.DataGame(4));
        var bridge = Q4SDKInterface.Instance;
        Assert.Null(bridge.GetChannelID()); // nothing read before the start

        bridge.Init();
        bridge.Init(); // the second start does nothing

        // The native Init goes out once whatever the configuration holds, so a bad text is noticed
        // only afterwards.
        Assert.Equal(["Init"], t.NativeCalls);
        Assert.Equal(platform, bridge.GetPlatformID());
        Assert.Equal(platform, bridge.GetSDKPlatformType());
        Assert.Equal(channelId, bridge.GetChannelID());
        Assert.Equal((channel, market), (ServerConfig.m_channel, ServerConfig.m_market));
        Assert.Equal(ready ? 1 : 0, t.VersionChecks);
        Assert.Equal(ready, t.Env.Logged(LogType.Warning, "Q4SDKCallback.OnInitSuc() -------- "));
        // The ampersands on both sides keep a longer number such as 250 from matching.
        Assert.Equal(ready, t.Env.StepLinks.Any(l => l.Contains("&step=25&", StringComparison.Ordinal)));
        Assert.Equal(!ready, t.Env.Logged(LogType.Error, "SDKPlatform.Init: the SDK configuration txt/sdkConfig is"));
        // The object that receives native messages exists even after a failed start.
        Assert.NotNull(GameObject.Find(SDKInterface.ObjectName));
        // The name only labels the row in the test results; this check keeps the parameter in use.
        Assert.True(name.Length > 0);
    }

    [Fact]
    public void The_Android_edition_reads_its_own_configuration_first()
    {
        using var t = new SdkTestEnv("False nosdk");
        // The two texts disagree on purpose: had the general one been read, the platform would be
        // 0 and the channel id "0".
        StartupEnv.WriteFile(Path.Combine(t.Env.Store, "txt", "sdkConfig_android.txt"), "True tdwe1 3 9");
        SDKPlatform.Init();
        Assert.Equal((int)SDKPlatformType.tdwe1, SDKPlatform.CUR_PLATFORM);
        Assert.Equal("9", SDKPlatform.ChannelID);
    }

    [Fact]
    public void On_the_desktop_there_is_no_native_side_and_the_start_goes_on_without_an_SDK()
    {
        using var t = new SdkTestEnv("False nosdk", RuntimePlatform.Windows, StartupEnv.DataGame(7, platformMacro: 5));
        NativeBridge.Reset();
        Assert.IsType<NoNativeHost>(NativeBridge.Host);
        Q4SDKInterface.Instance.Init();
        Assert.Equal(1, t.VersionChecks);
        Assert.Equal("0", Q4SDKInterface.Instance.GetChannelID());
        // With no native side to answer, the push switch takes its default, true.
        Assert.True(SDKInterface.GetShieldPush());
    }

    /// <summary>
    /// With the external test flag the external id counts; without it, build kind 1 uses the
    /// internal id and kind 4 uses neither. A forwarding bridge falls back to the configured 42
    /// when no local value is found. The Default bridge has no such fallback: it gives null for an
    /// unsaved id and an empty text when no rule applies.
    /// </summary>
    public static TheoryData<bool, int, string?, string?, string?, string?> ChannelRules => new()
    {
        // external test, build kind, external id, internal id, forwarding result, Default result
        { true, 4, "e1", "i1", "e1", "e1" },
        { true, 4, null, "i1", "42", null },
        { false, 1, "e1", "i1", "i1", "i1" },
        { false, 1, "e1", null, "42", null },
        { false, 4, "e1", "i1", "42", "" },
    };

    [Theory]
    [MemberData(nameof(ChannelRules))]
    public void The_channel_id_takes_a_local_build_kinds_value_first(bool external, int kind, string? ext, string? intl, string? forwarding, string? standalone)
    {
        using var t = new SdkTestEnv("True k4471 7 42", dataGame: StartupEnv.DataGame(kind, external: external));
        // A null in the row leaves the key unsaved, which is a different case from saving an empty
        // text.
        if (ext != null) GameData.getInstance().Save(GameData.key_external_channel_id, ext);
        if (intl != null) GameData.getInstance().Save(GameData.key_internal_channel_id, intl);
        SDKPlatform.Init();
        Assert.Equal(forwarding, new Q4SDKInterfaceWindows().GetChannelID());
        // The shared instance is another kind of bridge than the Windows one above, and both must
        // follow the same rule.
        Assert.Equal(forwarding, Q4SDKInterface.Instance.GetChannelID());
        Assert.Equal(standalone, new Q4SDKInterfaceDefault().GetChannelID());
        // the web-service addresses carry it
        if (forwarding != null) Assert.Contains("&chid=" + forwarding, GlobalPath.ServerGroupLink);
    }

    [Fact]
    public void The_Default_bridge_only_logs_and_answers_without_an_SDK()
    {
        using var t = new SdkTestEnv("True k4471 7 42");
        SDKPlatform.Init();
        var d = new Q4SDKInterfaceDefault();
        // The record may be null here because this bridge only logs the call and sends nothing.
        d.Init(); d.Login(); d.Pay(new Q4Params()); d.UpdatePlayerInfo(null); d.QuitApplication();
        Assert.Equal(5, d.GetPlatformID());
        // The bridge's own number is 5, but the SDK platform type still comes from the
        // configuration read by SDKPlatform.Init.
        Assert.Equal(105, d.GetSDKPlatformType());
        Assert.Equal(["Init"], t.NativeCalls); // the Init of SDKPlatform.Init only
        Assert.True(t.Env.Logged(LogType.Warning, "Q4SDKInterfaceDefault.GetPlatformID() -------- without_sdk"));
        Assert.True(t.Env.Logged(LogType.Warning, "SDKInterfaceDefault.UpdatePlayerInfo() -------- "));
        Assert.False(Application.IsQuitRequested);
        Assert.Same(Q4SDKInterface.Instance, Q4SDKInterface.Instance);
        Assert.IsType<Q4SDKInterfaceAndroid>(Q4SDKInterface.Instance);
    }
}
