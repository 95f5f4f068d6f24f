// The crash-report service's settings: the application id and key per phone platform, read
// from one JSON object. Only the ids are used; the keys are deployment secrets and never shown.
using System.Text.Json.Nodes;

namespace Client.Core.Logging;

public sealed class KPVornelData
{
    public sealed class AndroidData
    {
        public string androidId = "";
        public string androidKey = "";
        public string appID => androidId;
    }

    public sealed class IOSData
    {
        public string iOSId = "";
        public string iOSKey = "";
        public string appID => iOSId;
    }

    public AndroidData android = new();
    public IOSData iOS = new();

    /// <summary>The field names whose values are secrets.</summary>
    internal static readonly string[] SecretFields = ["androidKey", "iOSKey"];

    /// <summary>Parses the settings object; null (with the reason) when the text is not one.</summary>
    public static KPVornelData? Parse(string text, out string? error)
    {
        error = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj)
            {
                error = "not a JSON object";
                return null;
            }
            return new KPVornelData
            {
                android = new AndroidData { androidId = Text(obj, "androidId"), androidKey = Text(obj, "androidKey") },
                iOS = new IOSData { iOSId = Text(obj, "iOSId"), iOSKey = Text(obj, "iOSKey") },
            };
        }
        catch (Exception e)
        {
            error = e.GetType().Name;
            return null;
        }
    }

    /// <summary>The settings text with every secret value replaced by "***", for the log.</summary>
    public static string Masked(string text)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) return "(not a JSON object)";
            foreach (var name in SecretFields)
                if (obj.ContainsKey(name)) obj[name] = "***";
            return obj.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        }
        catch
        {
            return "(unreadable)";
        }
    }

    static string Text(JsonObject obj, string name) =>
        obj[name] is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : obj[name]?.ToString() ?? "";
}
