// The types of the native side's messages ("type;info").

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
