// The settings file of the stand-in native side (JSON): the text answers of activity methods,
// the messages it sends back after each method, and the Android system facts it reports.
//
//   { "answers":  { "GetDeviceID": "...", "GetPushOpen": "true" },
//     "replies":  { "Login": [ { "to": "message", "text": "2;uid=1&name=..." } ],
//                   "Pay":   [ { "to": "callback", "method": "OnPaySuc", "text": "{...$2...}" } ] },
//     "device":   { "batteryLevel": 57, "batteryScale": 100, "lightSensor": true, ... },
//     "profile":  { "model": "...", "processorType": "...", "systemMemoryMB": 8192, ... } }
//
// A reply goes to "message" (SDKInterface.OnMessage), "shop" (SDKInterface.OnMessageShop) or
// "callback" (a method of Q4SDKCallback). "$0".."$9" in a reply's text stand for the fields of the
// call's argument (split at blanks, unescaped); "$*" for the whole argument.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Client.PlatformServices;

public sealed class StandInSdkSettings
{
    public Dictionary<string, string?> Answers { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, List<StandInReply>> Replies { get; } = new(StringComparer.Ordinal);

    public int? BatteryLevel { get; set; }
    public int? BatteryScale { get; set; }
    public bool? LightSensor { get; set; }
    public int? WifiRssi { get; set; }
    public long? AvailableMemory { get; set; }
    public string PackageName { get; set; } = "com.example.game";
    public long? ProcessPssKb { get; set; }
    public int VersionCode { get; set; }
    public string MemInfoPath { get; set; } = "/proc/meminfo";

    /// <summary>Device facts that the Android profile takes over from this file (null keeps the measured value).</summary>
    public string? Model, OperatingSystem, ProcessorType, DeviceName;
    public int? SystemMemoryMB, GraphicsMemoryMB, ProcessorFrequencyMHz;

    /// <summary>The activity methods the stand-in knows; any other one fails as on a real activity.</summary>
    public static readonly string[] KnownMethods =
    [
        "Init", "Login", "LoginOut", "ShowCenter", "Exit", "Pay", "CreateRole", "UpdatePlayerInfo", "UpdateLevel",
        "GetPushOpen", "ShieldPush", "PopupDialog", "setClipboard", "GetChannelID", "GetDeviceID",
    ];

    /// <summary>Reads the settings; a malformed file is an error naming what is wrong.</summary>
    public static StandInSdkSettings Parse(string json)
    {
        var s = new StandInSdkSettings();
        if (JsonNode.Parse(json) is not JsonObject root) throw new FormatException("the settings are not a JSON object");
        if (root["answers"] is JsonObject answers)
            foreach (var (k, v) in answers) s.Answers[k] = v?.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v?.ToJsonString();
        if (root["replies"] is JsonObject replies)
            foreach (var (method, list) in replies)
            {
                var items = new List<StandInReply>();
                foreach (var item in list as JsonArray ?? throw new FormatException("replies of " + method + " are not a list"))
                {
                    string to = (string?)item?["to"] ?? "message";
                    if (to is not ("message" or "shop" or "callback")) throw new FormatException("a reply of " + method + " goes to an unknown place " + to);
                    items.Add(new StandInReply(to, (string?)item?["method"] ?? "", (string?)item?["text"] ?? ""));
                }
                s.Replies[method] = items;
            }
        if (root["device"] is JsonObject d)
        {
            s.BatteryLevel = (int?)d["batteryLevel"];
            s.BatteryScale = (int?)d["batteryScale"];
            s.LightSensor = (bool?)d["lightSensor"];
            s.WifiRssi = (int?)d["wifiRssi"];
            s.AvailableMemory = (long?)d["availMem"];
            s.PackageName = (string?)d["packageName"] ?? s.PackageName;
            s.ProcessPssKb = (long?)d["processPssKb"];
            s.VersionCode = (int?)d["versionCode"] ?? 0;
            s.MemInfoPath = (string?)d["memInfoPath"] ?? s.MemInfoPath;
        }
        if (root["profile"] is JsonObject p)
        {
            s.Model = (string?)p["model"];
            s.DeviceName = (string?)p["name"];
            s.OperatingSystem = (string?)p["operatingSystem"];
            s.ProcessorType = (string?)p["processorType"];
            s.SystemMemoryMB = (int?)p["systemMemoryMB"];
            s.GraphicsMemoryMB = (int?)p["graphicsMemoryMB"];
            s.ProcessorFrequencyMHz = (int?)p["processorFrequencyMHz"];
        }
        return s;
    }
}
