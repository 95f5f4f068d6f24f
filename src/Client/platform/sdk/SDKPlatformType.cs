// The SDK platforms a build can be configured for; 0 (no member) means no SDK.

namespace Client.PlatformServices;

public enum SDKPlatformType
{
    without_sdk = 5,
    k4471 = 105,
    play_38 = 180,
    VOR48217 = 106,
    tdwe1 = 401,
    tdkq1 = 501,
    tdsn2 = 402,
    prumvel = 403,
}
