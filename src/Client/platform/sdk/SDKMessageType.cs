// The types of the native side's messages ("type;info").
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Cameras;
using Client.Startup;
using Client.Net;

namespace Client.PlatformServices;

public enum SDKMessageType
{
    ON_NOTIFICATION = 0,
    ON_CHANGE_NET_STATE = 1,
    ON_LOGIN = 2,
    ON_GET_PHONE_INFO = 3,
    ON_LOGOUT = 4,
    ON_CLICK_RETRY = 5,
    ON_CHANGE_USER = 6,
}
