/*
 * Checks how ServerConfig fills its static fields for a local test and how it asks the scripts for
 * the server's id and name. The environment supplies settings, log and services; the scripts are
 * played by a fake whose Answer a test can swap halfway.
 */
using Engine;

namespace Client.Tests.Core;

[Collection("CoreServices")]
public sealed class ServerConfigTests : IDisposable
{
    readonly CoreTestEnv _env = new();

    public void Dispose()
    {
        // The remembered user name is a stored preference, so it is deleted here to keep it from
        // reaching another test.
        Preferences.DeleteKey(ServerConfig.PrefLoginUserName);
        _env.Dispose();
    }

    [Fact]
    public void LocalTestValuesComeFromTheDeploymentSettings()
    {
        DeploymentSettings.Set(DeploymentSettings.KeyLocalTestCenterServer, "center:9");
        DeploymentSettings.Set(DeploymentSettings.KeyServerKey, "0123456789abcdef0123456789abcdef");
        // Without a stored name the default user is taken; the second half stores one and expects
        // it to win.
        Preferences.DeleteKey(ServerConfig.PrefLoginUserName);

        ServerConfig.initLocalTest();

        Assert.Equal(DeploymentSettings.LocalTestUserName, ServerConfig.userID);
        Assert.Equal("center:9", ServerConfig.center_server);
        Assert.Equal("0123456789abcdef0123456789abcdef", ServerConfig.key);
        // Only the host is filled in; {0} to {6} stay as places for a later format call.
        Assert.Equal("http://center:9/vrdo/api/check_session.php?r=telmark&platform={0}&channel={1}&timestamp={2}&openid={3}&sign={4}&flag={5}&v={6}",
            ServerConfig.serverURL);
        Assert.Equal(("telmark", 0, 8080, "", "hi", "1234214"),
            (ServerConfig.channel, ServerConfig.market, ServerConfig.single_port, ServerConfig.sId, ServerConfig.flag, ServerConfig.time));

        Preferences.SetString(ServerConfig.PrefLoginUserName, "remembered");
        ServerConfig.initLocalTest();
        Assert.Equal("remembered", ServerConfig.m_userID);
    }

    [Fact]
    public void ServerIdAndNameAskTheScripts()
    {
        // No script state: the host's warning, then 0 and "".
        Assert.Equal(0, ServerConfig.serverId);
        Assert.Equal("", ServerConfig.serverName);
        Assert.True(_env.Logged(LogType.Warning, CLuaManager.NoStateWarning));

        var asked = new List<(string, object?)>();
        var scripts = new ScriptGateFake();
        ClientServices.Current.Scripts = scripts;
        scripts.Answer = (name, arg) =>
        {
            asked.Add((name, arg));
            return name.EndsWith("GetSerId", StringComparison.Ordinal) ? 12L : "风云一区";
        };
        // The script answers with a long, which is narrowed to int.
        Assert.Equal(12, ServerConfig.serverId);
        Assert.Equal("风云一区", ServerConfig.serverName);
        Assert.Equal([("biz_createRole_mgr.GetSerId", null), ("biz_createRole_mgr.GetSerNickName", (object?)null)], asked);

        scripts.Answer = (_, _) => "not a number";
        // An answer that is no number counts as 0 instead of throwing.
        Assert.Equal(0, ServerConfig.serverId);
    }
}
