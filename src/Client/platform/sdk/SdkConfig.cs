// The SDK configuration line of the built-in text "txt/sdkConfig": fields separated by single
// blanks, the whole-package flag, the platform name or "nosdk", and optionally the channel and
// the market number ("True k4471 12 3"). The line is checked whole before anything is applied.
using System.Globalization;

namespace Client.PlatformServices;

public sealed record SdkConfig(bool IsPackageAll, int Platform, string? Channel, int? Market)
{
    public const string Resource = "txt/sdkConfig";

    /// <summary>The configuration text: the Android edition's own ("txt/sdkConfig_android") when
    /// it ships one, else the shared one; null when there is none.</summary>
    public static string? LoadText() =>
        (Engine.Platform.Current == Engine.RuntimePlatform.Android ? Engine.Resources.LoadText(Resource + "_android") : null)
        ?? Engine.Resources.LoadText(Resource);

    /// <summary>Parses the line; null and a reason when it is malformed.</summary>
    public static SdkConfig? Parse(string text, out string? problem)
    {
        problem = null;
        var fields = text.Trim().Split(' ');
        if (fields.Length < 2) { problem = "it has fewer than two fields"; return null; }
        if (!bool.TryParse(fields[0], out bool all)) { problem = "the first field is not True or False"; return null; }
        if (fields[1].Equals("nosdk", StringComparison.OrdinalIgnoreCase)) return new SdkConfig(all, 0, null, null);
        if (!Enum.TryParse(fields[1], ignoreCase: true, out SDKPlatformType platform) || !Enum.IsDefined(platform)
            || int.TryParse(fields[1], out _))
        { problem = "the platform name is not a known SDK platform"; return null; }
        if (fields.Length == 2) return new SdkConfig(all, (int)platform, null, null);
        if (fields.Length < 4) { problem = "the market number is missing after the channel"; return null; }
        if (!int.TryParse(fields[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int market))
        { problem = "the market is not a number"; return null; }
        return new SdkConfig(all, (int)platform, fields[2], market);
    }
}
