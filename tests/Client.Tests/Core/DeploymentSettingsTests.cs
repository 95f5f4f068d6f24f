/*
 * Checks the order in which DeploymentSettings resolves a value: the built-in default gives way to
 * the JSON file, the file to an environment variable, and that to a value set in code. Bad numbers
 * and unreadable files must fall back to defaults with a logged error. The settings are static, so
 * the tests call Reload after changing the file or the variables.
 */
using Engine;

namespace Client.Tests.Core;

[Collection("CoreServices")]
public sealed class DeploymentSettingsTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    string SettingsFile => Path.Combine(_env.Root, "deployment.json");

    public void Dispose()
    {
        // Environment variables belong to the whole process; setting null removes them, so later
        // tests do not pick up this file or host.
        Environment.SetEnvironmentVariable(DeploymentSettings.FileVariable, null);
        Environment.SetEnvironmentVariable("GAMECLIENT_CDNHOST", null);
        _env.Dispose();
    }

    [Fact]
    public void TheFileOverridesTheDefaultsAndTheEnvironmentOverridesTheFile()
    {
        File.WriteAllText(SettingsFile, "{\"TestHost\":\"10.0.0.1:81\",\"CdnHost\":\"from.file\",\"LuaZipPassword\":\"pw-from-file\"}");
        Environment.SetEnvironmentVariable(DeploymentSettings.FileVariable, SettingsFile);
        Environment.SetEnvironmentVariable("GAMECLIENT_CDNHOST", "from.env");
        DeploymentSettings.Reload();

        Assert.Equal("10.0.0.1:81", DeploymentSettings.TestHost);
        Assert.Equal("from.env", DeploymentSettings.CdnHost);
        Assert.Equal("pw-from-file", DeploymentSettings.LuaZipPassword);
        // The file does not name Scheme, so its default still applies beside the overridden
        // values.
        Assert.Equal("http://", DeploymentSettings.Scheme);
        Assert.Equal("", DeploymentSettings.Get("NoSuchKey"));

        DeploymentSettings.Set(DeploymentSettings.KeyCdnHost, "set.in.code");
        Assert.Equal("set.in.code", DeploymentSettings.CdnHost);
    }

    [Theory]
    [InlineData("1000", 1000L, false)]
    [InlineData(" 1000 ", 1000L, false)]
    [InlineData("0", 67108864L, true)]
    [InlineData("-5", 67108864L, true)]
    [InlineData("lots", 67108864L, true)]
    [InlineData("99999999999999999999", 67108864L, true)]
    public void ABoundThatIsNotAPositiveWholeNumberFallsBackToItsDefault(string value, long expected, bool logged)
    {
        // Spaces around the digits are accepted. The twenty-digit case exceeds the range of a long
        // (about 9.2e18) and must fall back like "lots", not wrap round.
        DeploymentSettings.Set(DeploymentSettings.KeyHttpMaxBodyBytes, value);
        Assert.Equal(expected, DeploymentSettings.HttpMaxBodyBytes);
        Assert.Equal(logged, _env.Logged(LogType.Error, "Deployment setting HttpMaxBodyBytes is not a positive whole number; 67108864 is used."));
    }

    [Fact]
    public void AnUnreadableFileFallsBackToTheDefaultsWithoutLoggingItsContent()
    {
        File.WriteAllText(SettingsFile, "{\"ServerKey\":\"secret-value-123\", broken");
        Environment.SetEnvironmentVariable(DeploymentSettings.FileVariable, SettingsFile);
        DeploymentSettings.Reload();

        // The value in the broken file has 16 characters, so a length of 32 shows that nothing
        // read before the syntax error was kept.
        Assert.Equal(32, DeploymentSettings.ServerKey.Length);
        Assert.True(_env.Logged(LogType.Error, "Deployment settings \"" + SettingsFile + "\" cannot be read"));
        Assert.DoesNotContain(_env.Log, l => l.Message.Contains("secret-value-123", StringComparison.Ordinal));
        Assert.True(DeploymentSettings.IsSecret(DeploymentSettings.KeyServerKey));
        Assert.True(DeploymentSettings.IsSecret(DeploymentSettings.KeyLuaZipPassword));
    }
}
