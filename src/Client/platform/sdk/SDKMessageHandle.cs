// Parses the native side's messages: a decimal type, ";" and an information text (which may
// itself hold ";", and is kept whole). Unknown types, a missing ";" or a type that is not a
// number are logged and dropped; nothing of a dropped message is stored.
using Client.Core.Logging;
using System.Globalization;

namespace Client.PlatformServices;

public static class SDKMessageHandle
{
    /// <summary>Handles one message; true when it was of a known form.</summary>
    public static bool HandleMessage(string? msg)
    {
        if (string.IsNullOrEmpty(msg)) return false;
        int semi = msg.IndexOf(';');
        if (semi < 0)
        {
            DB.LogWarning("SDKMessageHandle: a message without \";\" is dropped");
            return false;
        }
        DB.Log("HandleMessage=" + Loggable(msg));
        string typeText = msg[..semi], info = msg[(semi + 1)..];
        if (!int.TryParse(typeText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int type))
        {
            DB.LogError("SDKMessageHandle: the message type is not a number; the message is dropped");
            return false;
        }
        if (type < 0 || type > 6)
        {
            DB.LogWarning("SDKMessageHandle: unknown message type " + type + "; dropped");
            return false;
        }
        switch ((SDKMessageType)type)
        {
            case SDKMessageType.ON_NOTIFICATION:
            case SDKMessageType.ON_CLICK_RETRY:
                break;
            case SDKMessageType.ON_CHANGE_NET_STATE:
                SDKInfo.NetState = info;
                break;
            case SDKMessageType.ON_LOGIN:
            case SDKMessageType.ON_CHANGE_USER:
                SDKPlatform.analytical(info);
                Q4SDKCallback.getInstance().OnLoginSuc(info);
                break;
            case SDKMessageType.ON_GET_PHONE_INFO:
                if (!SDKInfo.SetPhoneInfo(info)) return false;
                Q4SDKCallback.getInstance().OnBatteryChanged(SDKInfo.BatteryLevel);
                break;
            case SDKMessageType.ON_LOGOUT:
                Q4SDKCallback.getInstance().OnLogout();
                break;
        }
        return true;
    }

    /// <summary>The message as the log may show it: login and phone-information messages (types
    /// 2, 3 and 6) and messages of no readable type show their type part only.</summary>
    public static string Loggable(string? msg)
    {
        if (string.IsNullOrEmpty(msg)) return msg ?? "";
        int semi = msg.IndexOf(';');
        string type = semi < 0 ? msg : msg[..semi];
        bool numeric = int.TryParse(type, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int t);
        if (numeric && t is not (2 or 3 or 6)) return msg;
        int withheld = numeric ? msg.Length - semi - 1 : msg.Length;
        return (numeric ? type : "?") + ";(" + withheld + " characters withheld)";
    }
}
